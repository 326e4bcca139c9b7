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
        catch (DataFolderException e) { throw new SettingsException(e.Message.ReplaceLineEndings(" "), e); }

        FilePreferenceStore prefs;
        try
        {
            prefs = new FilePreferenceStore(Path.Combine(folder, "preferences.json"));
            Permission.Store = new FilePreferenceStore(Path.Combine(folder, "permissions.json"));
            SystemInfo.Device = new ProfileDeviceInfo(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"data folder {folder} cannot be used: {e.Message.ReplaceLineEndings(" ")}", e);
        }
        PlayerPrefs.Store = prefs;
        KVR.PlayerPrefsX.Reset();
        if (prefs.SetAsidePath != null) Debug.LogWarning($"preferences were damaged; kept as {prefs.SetAsidePath}, starting signed out");

        Application.persistentDataPath = folder;
        Application.identifier = settings.PackageId;
        Application.version = settings.VersionName;
        if (settings.Server.Length > 0 && Application.Reachability is SystemReachability r) r.Server = new Uri(settings.Server);
        GameDefaults.Configure(settings);
    }
}
