using System.Text.Json;
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Integrations;

/// <summary>The service's answer to an operation: an error, a cancel, or the result.</summary>
public class SocialResult
{
    public string? Error { get; init; }
    public bool Cancelled { get; init; }
    /// <summary>The whole answer; it carries the access token, so it is never logged.</summary>
    public string RawResult { get; init; } = "";
    public IReadOnlyDictionary<string, string> ResultDictionary { get; init; } = new Dictionary<string, string>();
}

/// <summary>The answer to a social login: an error, a cancel, or the result with its "user_id".</summary>
public sealed class SocialLoginResult : SocialResult;

/// <summary>A login's whole answer, read by field name. It holds the access token: kept in memory only, never logged.</summary>
public sealed class FBLOGINCLASS
{
    public string permissions { get; set; } = "";
    public string expiration_timestamp { get; set; } = "";
    public string access_token { get; set; } = "";
    public string user_id { get; set; } = "";
    public string last_refresh { get; set; } = "";
    public List<string> granted_permissions { get; set; } = [];
    public List<string> declined_permissions { get; set; } = [];
    public string callback_id { get; set; } = "";

    /// <summary>Each text field from the answer's member of its name; numbers are taken as their digits.</summary>
    public static FBLOGINCLASS Parse(string raw)
    {
        var record = new FBLOGINCLASS();
        JsonObject? answer;
        try { answer = JsonNode.Parse(raw) as JsonObject; }
        catch (JsonException) { return record; }
        if (answer == null) return record;
        static string Text(JsonNode? n) => n is JsonValue v ? v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : v.ToJsonString() : "";
        static List<string> List(JsonNode? n) => n is JsonArray a ? [.. a.Select(Text)] : [];
        record.permissions = Text(answer["permissions"]);
        record.expiration_timestamp = Text(answer["expiration_timestamp"]);
        record.access_token = Text(answer["access_token"]);
        record.user_id = Text(answer["user_id"]);
        record.last_refresh = Text(answer["last_refresh"]);
        record.granted_permissions = List(answer["granted_permissions"]);
        record.declined_permissions = List(answer["declined_permissions"]);
        record.callback_id = Text(answer["callback_id"]);
        return record;
    }
}

/// <summary>The answer to a profile request: an error, or the JSON object, or the picture's bytes.</summary>
public sealed class GraphResult
{
    public string? Error { get; init; }
    public JsonObject? Json { get; init; }
    public byte[]? Picture { get; init; }
}

/// <summary>What the social-login service offers. Every callback arrives on the main thread.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    /// <summary><paramref name="onHide"/> says false while the service's own screen covers the game, true when it is gone.</summary>
    void Init(Action onInitComplete, Action<bool> onHide);
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback);
    void GraphGet(string query, Action<GraphResult> callback);
    void LogOut();
}

/// <summary>A build without a social service: every login fails at once.</summary>
public sealed class NoSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => false;

    public void Init(Action onInitComplete, Action<bool> onHide)
    {
        IsInitialized = true;
        MainThread.Post(onInitComplete);
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback) =>
        MainThread.Post(() => callback(new SocialLoginResult { Error = "Social login is unavailable in this build." }));

    public void GraphGet(string query, Action<GraphResult> callback) =>
        MainThread.Post(() => callback(new GraphResult { Error = "not logged in" }));

    public void LogOut() { }
}

/// <summary>
/// The social-login manager: logs in with the public profile, fetches the display name and a 128 px picture, and tells
/// the title screen. Made on first use; it lives as long as the process.
/// </summary>
public sealed class FaceBookManager : Component
{
    public const string ProfileQuery = "/me?fields=first_name,last_name,name,email";
    public const string PictureQuery = "/me/picture?type=square&height=128&width=128";
    public static readonly IReadOnlyList<string> ReadPermissions = ["public_profile"];

    /// <summary>The platform's service; the desktop puts its sandbox sheet here.</summary>
    public static ISocialSdk Sdk { get; set; } = new NoSocialSdk();

    static FaceBookManager? instance;
    public delegate void OnComplateFBLogin(SocialLoginResult result);
    public delegate void OnComplateFBShare(SocialResult result);
    public delegate void OnInviteResult(SocialResult result);
    /// <summary>Takes the result of an app request.</summary>
    public delegate void OnChallangeResult(SocialResult result);
    public delegate void OnSubmitedScore(SocialResult result);
    public OnComplateFBLogin? onComplateLogin;
    // Raised only by a share, an invite, a challenge or a score post, which no screen offers yet.
    public OnComplateFBShare? onComplateFBShare;
    public OnInviteResult? onInviteResult;
    public OnChallangeResult? onChallangeResult;
    public OnSubmitedScore? onSubmitedScore;

    public static string MyId = "";
    /// <summary>The service's proof of <see cref="MyId"/>, for the server alone; never logged.</summary>
    public static string AccessToken = "";
    public static string UserName = "", FirstName = "", LastName = "";
    public static bool IsLoggedIn;
    /// <summary>The picture of the last successful picture request, as encoded bytes.</summary>
    public static byte[]? ProfilePic;
    /// <summary>Not asked for: the login reads the public profile only.</summary>
    public string MyEmail = "";
    public Sprite? UserPic;
    public string AppLinkURL = "", USERPICURL = "";
    public List<string> ScoreList = [];
    /// <summary>The last login's answer; the access token is taken from it.</summary>
    public FBLOGINCLASS? FBLOG;

    float heldScale = 1;
    bool hidden;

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

    public void Init()
    {
        if (!Sdk.IsInitialized) Sdk.Init(SetInit, SetOnHide);
        else IsLoggedIn = Sdk.IsLoggedIn;
    }

    void SetInit()
    {
        if (Sdk.IsLoggedIn) GetProfile();
        IsLoggedIn = Sdk.IsLoggedIn;
    }

    /// <summary>Game time stands still while the service's screen is up, and runs again once the game is shown.</summary>
    public void SetOnHide(bool isGameShown)
    {
        if (!isGameShown)
        {
            if (!hidden) heldScale = Time.timeScale;
            hidden = true;
            Time.timeScale = 0;
        }
        else if (hidden)
        {
            hidden = false;
            Time.timeScale = heldScale;
        }
    }

    public void FBLogin() => Sdk.LogInWithReadPermissions(ReadPermissions, FBLoginCallBack);

    void FBLoginCallBack(SocialLoginResult result)
    {
        GameDefaults.MyLog("social login result arrived");
        if (result.Error != null || result.Cancelled)
        {
            if (result.Error != null) GameDefaults.MyLog("social login: " + result.Error);
            KVRHud.Instance?.HudHide();
            return;
        }
        MyId = result.ResultDictionary.GetValueOrDefault("user_id", "");
        FBLOG = FBLOGINCLASS.Parse(result.RawResult);
        AccessToken = FBLOG.access_token;
        LogRedaction.AddSecret(AccessToken);
        if (Sdk.IsLoggedIn)
        {
            IsLoggedIn = true;
            GetProfile();
        }
        else KVRHud.Instance?.HudHide();
        onComplateLogin?.Invoke(result);
    }

    void GetProfile()
    {
        Sdk.GraphGet(ProfileQuery, DisplayUserName);
        Sdk.GraphGet(PictureQuery, GetProfilePicURL);
    }

    static void DisplayUserName(GraphResult result)
    {
        if (result.Error != null || result.Json is not { } answer)
        {
            GameDefaults.MyLog("social profile: " + (result.Error ?? "no answer"));
            return;
        }
        // Read in this order; a key that is missing ends the reading there.
        foreach (var (key, store) in new (string, Action<string>)[] { ("name", v => UserName = v), ("first_name", v => FirstName = v), ("last_name", v => LastName = v) })
        {
            if (answer[key] is not JsonValue value) return;
            store(value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : value.ToJsonString());
        }
        GameDefaults.MyLog(answer.ContainsKey("email") ? "Email Added" : "Email Not Added");
    }

    static void GetProfilePicURL(GraphResult result)
    {
        // A failed request keeps the picture there is: a later sign-up still has one to upload.
        if (result.Error != null || result.Picture is not { Length: > 0 } picture)
        {
            GameDefaults.MyLog("social picture: " + (result.Error ?? "empty"));
            return;
        }
        // The sign-up uploads it as it is kept, and the server takes only a whole PNG of sane size.
        if (Lobby.TitleScreen.UploadablePicture(picture) is not { } usable)
        {
            GameDefaults.MyLog("social picture: not a whole picture");
            return;
        }
        ProfilePic = usable;
        Lobby.TitleScreen.Instance?.SetFBPic(usable);
    }

    /// <summary>Ends the social session, and forgets its id, name and picture so they cannot fill another player's sign-up.</summary>
    public void LogOut()
    {
        if (Sdk.IsLoggedIn) Sdk.LogOut();
        IsLoggedIn = Sdk.IsLoggedIn;
        MyId = AccessToken = UserName = FirstName = LastName = "";
        ProfilePic = null;
        FBLOG = null;
    }
}
