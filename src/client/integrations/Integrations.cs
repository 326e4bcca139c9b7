using System.Security.Cryptography;
using System.Text;
using Korvine.Client.Core;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Client.Integrations;

/// <summary>The one payload of the attribution hooks; a screen fills it, then raises a hook.</summary>
public sealed class AppsFlyerData
{
    public string registerType = "";
    public string loginType = "";
    public string roomCode = "";
    public string referralCode = "";
    public string updateType = "";
    public string revanue = "";
    public string Content_Type = "";
}

/// <summary>
/// The attribution service as this build has it: a stable id of this installation, and events written to the log.
/// Nothing leaves the machine.
/// </summary>
public static class AttributionSdk
{
    static bool started;
    static string devKey = "", appId = "";
    static AppsFlyerEventController? listener;

    /// <summary>Every event sent, in order: the log line is its record; tests listen here.</summary>
    public static event Action<string, IReadOnlyDictionary<string, string>>? Sent;

    public static bool IsStarted => started;
    public static bool IsDebug { get; private set; }
    /// <summary>The app id it was set up with; the developer key is kept, never shown.</summary>
    public static string AppId => appId;
    public static bool HasDevKey => devKey.Length > 0;
    /// <summary>Where conversion data would be reported; nothing reaches this build.</summary>
    public static AppsFlyerEventController? Listener => listener;
    /// <summary>The push token kept for measuring uninstalls; never logged.</summary>
    public static string UninstallToken { get; private set; } = "";

    public static void InitSDK(string key, string id, AppsFlyerEventController conversionListener)
    {
        devKey = key;
        appId = id;
        listener = conversionListener;
    }

    public static void Start() => started = true;

    /// <summary>As in a fresh process: not set up, not started.</summary>
    internal static void Forget()
    {
        started = IsDebug = false;
        devKey = appId = UninstallToken = "";
        listener = null;
    }

    public static void SetIsDebug(bool on) => IsDebug = on;

    public static void UpdateServerUninstallToken(string token) => UninstallToken = token;

    /// <summary>The same text for the same installation, and nothing that names the device itself.</summary>
    public static string GetDeviceId() => StableId("attribution", 19);

    /// <summary>The service's own log, which it writes beside the game's while its debug logging is on.</summary>
    public static void Log(string text)
    {
        if (IsDebug) Debug.Log("[attribution] " + text);
    }

    public static void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        GameDefaults.MyLog("attribution event " + name + " " + string.Join(", ", values.Select(v => v.Key + "=" + v.Value)));
        Sent?.Invoke(name, values);
    }

    internal static string StableId(string purpose, int digits)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(purpose + ":" + SystemInfo.deviceUniqueIdentifier));
        var number = new StringBuilder();
        foreach (var b in hash)
        {
            if (number.Length == digits) break;
            number.Append((char)('0' + b % 10));
        }
        return number.ToString();
    }
}

/// <summary>Turns the account, lobby and deposit screens' hooks into attribution events.</summary>
public sealed class AppsFlyerEventController : Component
{
    public static AppsFlyerEventController? Instance { get; private set; }
    public static Action<AppsFlyerData> LoginCompleted = _ => { };
    public static Action<AppsFlyerData> SignUpCompleted = _ => { };
    public static Action<AppsFlyerData> UpdateComplate = _ => { };
    public static Action<AppsFlyerData> InviteComplete = _ => { };
    public static Action<AppsFlyerData> ShareComplete = _ => { };
    public static Action<AppsFlyerData> PurchaseComplete = _ => { };

    /// <summary>The service's developer key; it comes from the settings and is never logged.</summary>
    public string devKey = "";
    public string appsflyer_Id = "";
    public string appID = "";
    public bool isDebug, getConversionData;

    public static string getAppsFlyerId() => AttributionSdk.GetDeviceId();

    protected override void Awake()
    {
        if (Instance && Instance != this)
        {
            // A later copy takes no part: no start, no handlers on the hooks.
            enabled = false;
            Destroy(node);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(node);
    }

    protected override void OnEnable()
    {
        if (Instance != this) return;
        LoginCompleted += OnLoginComplate;
        SignUpCompleted += OnSignUpComplate;
        UpdateComplate += OnUpdateComplate;
        InviteComplete += OnInviteComplete;
        ShareComplete += OnShareComplete;
        PurchaseComplete += OnPurchaseComplete;
    }

    protected override void OnDisable()
    {
        // Removing a handler never added leaves the hook as it was; an emptied hook goes back to doing nothing.
        LoginCompleted = (LoginCompleted - OnLoginComplate) ?? (_ => { });
        SignUpCompleted = (SignUpCompleted - OnSignUpComplate) ?? (_ => { });
        UpdateComplate = (UpdateComplate - OnUpdateComplate) ?? (_ => { });
        InviteComplete = (InviteComplete - OnInviteComplete) ?? (_ => { });
        ShareComplete = (ShareComplete - OnShareComplete) ?? (_ => { });
        PurchaseComplete = (PurchaseComplete - OnPurchaseComplete) ?? (_ => { });
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        if (Instance != this || AttributionSdk.IsStarted) return;
        AttributionSdk.InitSDK(devKey, appID, this);
        AttributionSdk.Start();
        AttributionSdk.SetIsDebug(true);
        appsflyer_Id = AttributionSdk.GetDeviceId();
        GameDefaults.MyLog("HELLO : WELCOME : ");
    }

    static void Send(string handler, string name, params (string Key, string Value)[] values)
    {
        AttributionSdk.SendEvent(name, values.ToDictionary(v => v.Key, v => v.Value));
        GameDefaults.MyLog(handler);
    }

    public void OnLoginComplate(AppsFlyerData data) => Send(nameof(OnLoginComplate), "af_login", ("af_login", data.loginType));
    public void OnSignUpComplate(AppsFlyerData data) => Send(nameof(OnSignUpComplate), "af_complete_registration", ("af_registration_method", data.registerType));
    public void OnUpdateComplate(AppsFlyerData data) => Send(nameof(OnUpdateComplate), "af_purchase", ("af_update", data.updateType));
    public void OnInviteComplete(AppsFlyerData data) => Send(nameof(OnInviteComplete), "af_invite", ("af_description", data.referralCode));
    public void OnShareComplete(AppsFlyerData data) => Send(nameof(OnShareComplete), "af_share", ("af_description", data.roomCode), ("platform", "Ludo Korvine"));

    /// <summary>A completed deposit is not an attribution event.</summary>
    public void OnPurchaseComplete(AppsFlyerData data) { }

    /// <summary>A push token for measuring uninstalls; nothing subscribes it in this build.</summary>
    public void OnTokenReceived(object? sender, string token) => AttributionSdk.UpdateServerUninstallToken(token);

    public void onConversionDataSuccess(string data) => Report(nameof(onConversionDataSuccess), data);
    public void onConversionDataFail(string error) => Report(nameof(onConversionDataFail), error);
    public void onAppOpenAttribution(string data) => Report(nameof(onAppOpenAttribution), data);
    public void onAppOpenAttributionFailure(string error) => Report(nameof(onAppOpenAttributionFailure), error);

    static void Report(string callback, string text)
    {
        GameDefaults.MyLog(callback + " " + text);
        AttributionSdk.Log(callback + " " + text);
    }
}

/// <summary>The payload of the deep-link hooks.</summary>
public sealed class BranchIoData
{
    public string userName = "";
    public int addedAmount;
    public string affiliation = "";
    public string transactionMessage = "";
}

/// <summary>
/// The deep-link service as this build has it: a session starts with the link that opened the app (none on a
/// desktop), and what it is told is written to the log. Nothing leaves the machine.
/// </summary>
public static class DeepLinkSdk
{
    static readonly IReadOnlyDictionary<string, string> none = new Dictionary<string, string>();

    /// <summary>The service's own setting: take each start for a fresh install, to try out first-open links.</summary>
    public static bool SimulateFreshInstalls { get; set; }
    public static bool IsDebug { get; private set; }
    public static bool IsTracking { get; private set; }
    public static int SessionsStarted { get; private set; }
    public static string Identity { get; private set; } = "";

    /// <summary>The link that opened the app, as its content and its link properties.</summary>
    public static Func<(IReadOnlyDictionary<string, string> Content, IReadOnlyDictionary<string, string> Properties)?> OpeningLink { get; set; } = () => null;

    /// <summary>Every standard event sent, in order; tests listen here.</summary>
    public static event Action<string, IReadOnlyDictionary<string, string>>? Sent;

    public static void SetDebug() => IsDebug = true;
    public static void SetTracking(bool on) => IsTracking = on;

    public static void InitSession(Action<IReadOnlyDictionary<string, string>, IReadOnlyDictionary<string, string>, string?> callback)
    {
        SessionsStarted++;
        var link = OpeningLink();
        callback(link?.Content ?? none, link?.Properties ?? none, null);
    }

    /// <summary>Names the player to the service; the answer is an error text, or null.</summary>
    public static void SetIdentity(string userId, Action<string?> done)
    {
        if (string.IsNullOrEmpty(userId))
        {
            done("no user id");
            return;
        }
        Identity = userId;
        done(null);
    }

    public static void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        GameDefaults.MyLog("deep link event " + name + " " + string.Join(", ", values.Select(v => v.Key + "=" + v.Value)));
        Sent?.Invoke(name, values);
    }

    /// <summary>As in a fresh process.</summary>
    internal static void Forget()
    {
        IsDebug = IsTracking = SimulateFreshInstalls = false;
        SessionsStarted = 0;
        Identity = "";
    }
}

/// <summary>
/// The deep-link session: each copy starts one on its first frame and logs what the opening link carried. The hooks
/// keep their handlers for the screens that will raise them.
/// </summary>
public sealed class BranchIO_EventsController : Component
{
    public static Action<BranchIoData> LoginCompleted = _ => { };
    public static Action<BranchIoData> SignUpCompleted = _ => { };
    public static Action<BranchIoData> AddMoneyCompleted = _ => { };
    public static Action<BranchIoData> SetUserID = _ => { };

    /// <summary>Slots for a link's content and its link properties; a build with links fills them.</summary>
    public IReadOnlyDictionary<string, string>? universalObject, linkProperties;

    protected override void Start()
    {
        if (DeepLinkSdk.SimulateFreshInstalls) DeepLinkSdk.SetDebug();
        DeepLinkSdk.SetTracking(true);
        DeepLinkSdk.InitSession(OnSessionStarted);
    }

    /// <summary>The session's start: what the opening link carried is logged, and nothing else follows from it.</summary>
    public void OnSessionStarted(IReadOnlyDictionary<string, string> content, IReadOnlyDictionary<string, string> properties, string? error)
    {
        if (error != null)
        {
            Debug.LogError("deep link: " + error);
            return;
        }
        GameDefaults.MyLog("deep link session initialised");
        GameDefaults.MyLog("deep link content " + System.Text.Json.JsonSerializer.Serialize(content));
        GameDefaults.MyLog("deep link properties " + System.Text.Json.JsonSerializer.Serialize(properties));
    }

    protected override void OnEnable()
    {
        LoginCompleted += OnLoginComplate;
        SignUpCompleted += OnSignUpComplate;
        AddMoneyCompleted += OnAddMoneyComplate;
        SetUserID += OnSetUserID;
    }

    protected override void OnDisable()
    {
        LoginCompleted = (LoginCompleted - OnLoginComplate) ?? (_ => { });
        SignUpCompleted = (SignUpCompleted - OnSignUpComplate) ?? (_ => { });
        AddMoneyCompleted = (AddMoneyCompleted - OnAddMoneyComplate) ?? (_ => { });
        SetUserID = (SetUserID - OnSetUserID) ?? (_ => { });
    }

    /// <summary>Would log a link's parameters; the session above reports links instead.</summary>
    public void CallbackWithParams(IReadOnlyDictionary<string, string> parameters, string? error)
    {
        if (error != null)
        {
            Debug.LogError("deep link: " + error);
            return;
        }
        foreach (var (key, value) in parameters) GameDefaults.MyLog("deep link " + key + " = " + value);
    }

    public void OnSetUserID(BranchIoData data) => DeepLinkSdk.SetIdentity(data.userName, error =>
        GameDefaults.MyLog(error == null ? "deep link identity set" : "deep link identity not set: " + error));

    public void OnLoginComplate(BranchIoData data) =>
        DeepLinkSdk.SendEvent("LOGIN", new Dictionary<string, string> { ["alias"] = data.userName, ["affiliation"] = data.affiliation });

    public void OnSignUpComplate(BranchIoData data) =>
        DeepLinkSdk.SendEvent("COMPLETE_REGISTRATION", new Dictionary<string, string> { ["alias"] = data.userName });

    public void OnAddMoneyComplate(BranchIoData data)
    {
        var amount = data.addedAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        DeepLinkSdk.SendEvent("PURCHASE", new Dictionary<string, string>
        {
            ["alias"] = data.userName,
            ["affiliation"] = data.affiliation,
            ["currency"] = "USD",
            ["tax"] = "0",
            ["revenue"] = amount,
            ["shipping"] = amount,
            ["description"] = data.transactionMessage,
        });
    }
}

/// <summary>What the push service's check of what it needs on the device found.</summary>
public enum PushDependencyStatus { Available, Missing, Disabled, UpdateRequired, Other }

/// <summary>What the push-messaging service offers: a check, a token and its refreshes, and messages.</summary>
public interface IPushSdk
{
    Task<PushDependencyStatus> CheckDependencies();
    /// <summary>Makes the service's default app if there is none yet; nothing else works before it.</summary>
    void EnsureDefaultApp();
    Task<string> GetToken();
    /// <summary>Raised on any thread, by the service, with the new token.</summary>
    event Action<object?, string>? TokenReceived;
    /// <summary>Raised on any thread, by the service, with the message.</summary>
    event Action<object?, PushMessage>? MessageReceived;
}

/// <summary>A received push message: who sent it, its id and its data pairs.</summary>
public sealed record PushMessage(string From, string MessageId, IReadOnlyDictionary<string, string> Data);

/// <summary>A push service on this machine alone: a stable token, and no messages ever arrive.</summary>
public sealed class LocalPushSdk : IPushSdk
{
    public Task<PushDependencyStatus> CheckDependencies() => Task.FromResult(PushDependencyStatus.Available);
    public void EnsureDefaultApp() { }
    public Task<string> GetToken() => Task.Run(() => "local-" + AttributionSdk.StableId("push", 24));
#pragma warning disable CS0067 // nothing is ever pushed to a desktop
    public event Action<object?, string>? TokenReceived;
    public event Action<object?, PushMessage>? MessageReceived;
#pragma warning restore CS0067
}

/// <summary>The push-token provider's base: the token sent as "onesignal_id".</summary>
public abstract class PushManager : Component
{
    public static PushManager? Instance { get; protected set; }

    public virtual string GetPushID() => "";
}

/// <summary>Registers with the push service and holds the device's token; messages are only logged.</summary>
public sealed class PushNotificationController : PushManager
{
    public static Func<IPushSdk> Sdk { get; set; } = () => new LocalPushSdk();

    public string tokenGet = "";
    IPushSdk? sdk;

    public override string GetPushID() => tokenGet;

    protected override void Awake()
    {
        if (Instance && Instance != this)
        {
            enabled = false;
            Destroy(node);
        }
        else
        {
            Instance = this;
            DontDestroyOnLoad(node);
        }
        ToastMessage.Instance.Init();
        GameDefaults.MyLog("awake");
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        GameDefaults.MyLog("PushNotificationController start");
        sdk = Sdk();
        StartCoroutine(Register(sdk));
    }

    System.Collections.IEnumerator Register(IPushSdk push)
    {
        var check = push.CheckDependencies();
        yield return null;
        while (!check.IsCompleted)
        {
            GameDefaults.MyLog("push notification");
            yield return null;
        }
        GameDefaults.MyLog("PushNotificationController completed");
        var status = check.IsCompletedSuccessfully ? check.Result : PushDependencyStatus.Other;
        if (status != PushDependencyStatus.Available)
        {
            // No token is asked for in this process; the push id stays empty.
            Debug.LogError("push notification: could not resolve all dependencies: " + status);
            yield break;
        }
        GameDefaults.MyLog("push notification register event");
        push.EnsureDefaultApp();
        push.TokenReceived += OnTokenReceived;
        push.MessageReceived += OnMessageReceived;
        yield return GetFCMToken(push);
    }

    System.Collections.IEnumerator GetFCMToken(IPushSdk push)
    {
        GameDefaults.MyLog("GetFCMToken start");
        var request = push.GetToken();
        while (!request.IsCompleted)
        {
            GameDefaults.MyLog("GetFCMToken is not completed");
            yield return null;
        }
        // A failed request is not retried: a later token event still brings one.
        if (!request.IsCompletedSuccessfully || request.Result.Length == 0) yield break;
        Keep(request.Result);
        GameDefaults.MyLog("GetFCMToken end");
    }

    // The service's own thread: the token reaches the main thread before it is stored.
    public void OnTokenReceived(object? sender, string token) => MainThread.Post(() =>
    {
        GameDefaults.MyLog("OnTokenReceived start");
        Keep(token);
        GameDefaults.MyLog("OnTokenReceived end");
    });

    /// <summary>The token is the device's address for pushes: wherever it turns up, the log masks it.</summary>
    void Keep(string token)
    {
        LogRedaction.AddSecret(token);
        tokenGet = token;
    }

    public void OnMessageReceived(object? sender, PushMessage e) => MainThread.Post(() =>
    {
        GameDefaults.MyLog("OnMessageReceived start");
        GameDefaults.MyLog("From: " + e.From);
        GameDefaults.MyLog("Message ID: " + e.MessageId);
        foreach (var (key, value) in e.Data) GameDefaults.MyLog(key + ": " + value);
        GameDefaults.MyLog("OnMessageReceived end");
    });
}

/// <summary>Hands the update links to the in-app update plugin.</summary>
public static class InAppUpdate
{
    public const string PluginClass = "com.brkandroidd.inappupdate.CheckInAppUpdate";

    public static void UpdateApp(string Apk_Link, string Json_Link)
    {
        try
        {
            var plugin = JavaBridge.New(PluginClass);
            plugin.Call("checkInAppUpdate", JavaBridge.CurrentActivity, Apk_Link, Json_Link);
        }
        catch (JavaException e)
        {
            // Without the plugin the button does nothing more; nothing is shown.
            GameDefaults.MyLog("in-app update: " + e.Message);
        }
    }
}

/// <summary>The process-wide services of this area, made once in the boot scene; each later copy removes itself.</summary>
public static class PlatformServices
{
    public static void Create()
    {
        if (!AppsFlyerEventController.Instance)
            new Node("AppsFlyerEventController").AddComponent<AppsFlyerEventController>(c =>
            {
                c.devKey = GameDefaults.Settings.AttributionDevKey;
                c.appID = GameDefaults.Settings.AttributionAppId;
                c.isDebug = true;
                c.getConversionData = true;
            });
        if (!PushManager.Instance) new Node("PushNotificationController").AddComponent<PushNotificationController>();
        // Each load of the boot scene starts a deep-link session of its own.
        new Node("BranchIO_EventsController").AddComponent<BranchIO_EventsController>();
    }
}
