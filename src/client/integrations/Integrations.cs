using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Integrations;

public sealed class AppsFlyerData
{
    public string loginType = "";
    public string registerType = "";
    public string updateType = "";
    public string referralCode = "";
    public string roomCode = "";
    public string revanue = "";
    public string Content_Type = "";
}

/// <summary>Attribution events: local only, written to the log.</summary>
public sealed class AppsFlyerEventController : Component
{
    public static AppsFlyerEventController? Instance { get; private set; }
    public static Action<AppsFlyerData> LoginCompleted = _ => { };
    public static Action<AppsFlyerData> SignUpCompleted = _ => { };
    public static Action<AppsFlyerData> UpdateComplate = _ => { };
    public static Action<AppsFlyerData> InviteComplete = _ => { };
    public static Action<AppsFlyerData> ShareComplete = _ => { };
    public static Action<AppsFlyerData> PurchaseComplete = _ => { };

    /// <summary>A stable id of this installation.</summary>
    public static string DeviceId { get; set; } = "";

    public static string getAppsFlyerId() => DeviceId;
}

/// <summary>The social-login manager. Outside the sandbox no social service is reachable, so a login never succeeds.</summary>
public sealed class FaceBookManager : Component
{
    static FaceBookManager? instance;
    public delegate void OnComplateFBLogin(object result);
    public OnComplateFBLogin? onComplateLogin;
    public static string MyId = "";
    public static string UserName = "";
    public static bool IsLoggedIn;

    public static FaceBookManager Instance
    {
        get
        {
            if (instance) return instance!;
            var holder = new Node("FaceBookManager");
            DontDestroyOnLoad(holder);
            instance = holder.AddComponent<FaceBookManager>();
            return instance;
        }
    }

    public void Init() { }

    public void FBLogin() => KVRHud.Instance?.HudHide();

    public void LogOut()
    {
        if (IsLoggedIn) IsLoggedIn = false;
    }
}

public sealed class PushManager
{
    public static PushManager Instance { get; } = new();
    public string Token { get; set; } = "";
    public string GetPushID() => Token;
}

public static class InAppUpdate
{
    /// <summary>There is no update plugin on the desktop; the links only reach the log.</summary>
    public static void UpdateApp(string Apk_Link, string Json_Link) => GameDefaults.MyLog("in-app update: " + Apk_Link + " " + Json_Link);
}
