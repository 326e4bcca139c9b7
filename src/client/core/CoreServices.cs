using Korvine.Engine;

namespace Korvine.Client.Core;

/// <summary>Puts the platform stand-ins of one profile in place: its folder, preferences, device id and grants.</summary>
public static class CoreServices
{
    /// <summary>
    /// Checks the data folder and opens the profile's stores. A damaged preference file is set aside and the game
    /// starts signed out. Fails with a <see cref="SettingsException"/> whose message is one line.
    /// </summary>
    public static void Install(ClientSettings settings)
    {
        var folder = settings.ProfileFolder;
        try { DataFolder.EnsureWritable(folder); }
        catch (DataFolderException e) { throw new SettingsException(e.Message.ReplaceLineEndings(" ")); }

        FilePreferenceStore prefs;
        try
        {
            prefs = new FilePreferenceStore(Path.Combine(folder, "preferences.json"));
            Permission.Store = new FilePreferenceStore(Path.Combine(folder, "permissions.json"));
            SystemInfo.Device = new ProfileDeviceInfo(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"data folder {folder} cannot be used: {e.Message.ReplaceLineEndings(" ")}");
        }
        PlayerPrefs.Store = prefs;
        KVR.PlayerPrefsX.Reset();
        if (prefs.SetAsidePath != null) Debug.LogWarning($"preferences were damaged; kept as {prefs.SetAsidePath}, starting signed out");

        Application.persistentDataPath = folder;
        Application.identifier = settings.PackageId;
        Application.version = settings.VersionName;
        if (settings.Server.Length > 0 && Application.Reachability is SystemReachability r) r.Server = new Uri(settings.Server);
        GameDefaults.Configure(settings);
        // Errors of routines and handlers reach the same sink as the log, through the same filter, even when the
        // log is switched off.
        Runtime.ErrorSink = line => Debug.Sink(LogType.Error, LogRedaction.Redact(line));
    }

    /// <summary>
    /// The services that live for the whole process, made once by the boot scene: the sound player, the loading
    /// overlay, the connectivity watchdog with its panels, the address lookups and the permission prompt.
    /// </summary>
    public static void CreateBootServices()
    {
        if (!SoundManager.Instance) SoundManager.Create();
        if (!KVRHud.Instance) KVRHud.Create();
        var panel = NetworkLatency.Instance ? NetworkLatency.Instance : NetworkLatency.Create();
        if (!CheckInternet.Instance) CheckInternet.Create(panel);
        if (!NetworkController.Instance) NetworkController.Create();
        PermissionPrompt.Create();
        if (!Runtime.FindFirst<PreferenceSaver>()) Node.DontDestroyOnLoad(new Node("PreferenceSaver").AddComponent<PreferenceSaver>().node);
        var lookups = new Node("AddressLookups");
        lookups.AddComponent<GetExternalIPAddress>();
        lookups.AddComponent<IPManager>();
    }

    /// <summary>The dialogs a scene shows: one of each, gone with the scene.</summary>
    public static void CreateSceneDialogs()
    {
        WarningScreen.Create();
        InfoScreen.Create();
        NotificationMessage.Create();
    }

    /// <summary>Writes the preferences out when the app goes to the background or quits, as a phone does.</summary>
    sealed class PreferenceSaver : Component
    {
        protected override void OnApplicationPause(bool paused)
        {
            if (paused) Save();
        }

        protected override void OnApplicationQuit() => Save();

        static void Save()
        {
            try { PlayerPrefs.Save(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogError($"preferences not saved: {e.Message}"); }
        }
    }
}
