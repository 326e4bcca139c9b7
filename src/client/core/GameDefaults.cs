/*
 * Keeps the player's session, profile, balances and preferences in the device's preference store,
 * and serves the build's addresses and keys from one shared settings object. Configure swaps that
 * object in and registers its secrets with the log filter; until then the defaults answer. Most
 * properties go through small typed helpers over PlayerPrefsX, which save after each write, while
 * the plain preferences use PlayerPrefs directly. Tokens are registered for masking as they are
 * read or written, and a module initializer adds the sensitive field names before other code of
 * the module runs. Small helper classes hold reply key names, account lookups and an in-memory
 * text map.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Korvine.Engine;
using KVR;

namespace Korvine.Client.Core;

/// <summary>
/// The signed-in player's stored session and settings, one property per stored value: each getter reads the store,
/// each setter writes it at once. Build values come from the settings.
/// </summary>
public static class GameDefaults
{
    public const int VERSION = 33;
    /// <summary>
    /// Asks for Engine.IO protocol 4 and connects by WebSocket at once, without the HTTP
    /// long-polling start.
    /// </summary>
    const string SocketPath = "/socket.io/?EIO=4&transport=websocket";

    /// <summary>
    /// Starts as the defaults, so the properties below can be read before Configure has run.
    /// </summary>
    static ClientSettings settings = ClientSettings.Defaults;

    /// <summary>The settings of this run; set once at start-up.</summary>
    public static ClientSettings Settings => settings;

    /// <summary>
    /// Call it before anything reads an address or key: the properties look at the settings on each
    /// read, but a value a caller took earlier does not change.
    /// </summary>
    public static void Configure(ClientSettings value)
    {
        settings = value;
        // These four come from the build and hold for the whole run, so they are registered as
        // lasting, unlike the session tokens further down.
        LogRedaction.AddSecret(value.DeveloperValue, lasting: true);
        LogRedaction.AddSecret(value.CipherKey, lasting: true);
        LogRedaction.AddSecret(value.CipherIv, lasting: true);
        LogRedaction.AddSecret(value.AttributionDevKey, lasting: true);
    }

    /// <summary>The REST base, ending in "/": paths are appended without a separator.</summary>
    public static string APIURL => settings.Server;
    /// <summary>
    /// Trailing slashes are trimmed because the path brings its own: "host//" gives
    /// "host/socket.io/...". With no server the result is empty, not a bare path, so a caller can
    /// test for it.
    /// </summary>
    public static string SOCKETURL => settings.SocketServer.Length == 0 ? "" : settings.SocketServer.TrimEnd('/') + SocketPath;
    public static string SESSION_DATA => settings.DeveloperValue;
    public static string encKey => settings.CipherKey;
    public static string encIv => settings.CipherIv;

    // Process-wide values, not stored.
    public static string myIPAddress = "0.0.0.0";
    public static bool isInsuranceFeature;

    public static void MyLog(string s) => Debug.Log(s);
    public static void MyLog(int s) => Debug.Log(s.ToString(CultureInfo.InvariantCulture));

    // ----- scrambled texts

    /// <summary>The session token. Setting it empty removes it, so that a refused token is not sent again.</summary>
    public static string AUTH_KEY
    {
        get
        {
            // A token saved by an earlier run never went through the setter in this process, so
            // reading it must also register it, before the caller can log it.
            var v = GetText("auth_key");
            LogRedaction.AddSecret(v);
            return v;
        }
        set
        {
            // Null counts as empty here. The removal is saved at once, so the old token does not
            // return after a restart.
            if (string.IsNullOrEmpty(value))
            {
                PlayerPrefs.DeleteKey("auth_key");
                PlayerPrefsX.Save();
                return;
            }
            // Registered before it is stored, so the filter already knows the token while the
            // store works on it.
            LogRedaction.AddSecret(value);
            SetText("auth_key", value);
        }
    }

    /// <summary>
    /// Separate from USERID: the two have their own keys, and writing one leaves the other as it
    /// was. AccountRepository.GetUserId returns this one.
    /// </summary>
    public static string MYUSERID { get => GetText("my_user_id"); set => SetText("my_user_id", value); }
    public static string USERID { get => GetText("userid"); set => SetText("userid", value); }
    public static string USERNAME { get => GetText("username"); set => SetText("username", value); }
    public static string FULLNAME { get => GetText("fullname"); set => SetText("fullname", value); }
    public static string EMAIL { get => GetText("email"); set => SetText("email", value); }
    public static string PHONE { get => GetText("phone"); set => SetText("phone", value); }
    public static string REFCODE { get => GetText("refcode"); set => SetText("refcode", value); }
    public static string PROFILEPIC { get => GetText("profilepic"); set => SetText("profilepic", value); }
    public static string PUSHID { get => GetText("pushid"); set => SetText("pushid", value); }
    public static string KYC { get => GetText("kyc"); set => SetText("kyc", value); }
    public static string WHATSUPNO { get => GetText("whatsupno"); set => SetText("whatsupno", value); }
    public static string CONTACTEMAIL { get => GetText("contactemail"); set => SetText("contactemail", value); }

    /// <summary>The support web token: a secret, so it is scrambled like the session token and kept out of the log.</summary>
    public static string customerSupportToken
    {
        get
        {
            var v = GetText("WEB_TOKEN");
            LogRedaction.AddSecret(v);
            return v;
        }
        set
        {
            // Unlike AUTH_KEY, an empty value is not turned into a removal: it is passed to the
            // store like any other.
            LogRedaction.AddSecret(value);
            SetText("WEB_TOKEN", value);
        }
    }

    // ----- balances: stored as text; absent or damaged reads as 0

    public static float WALLET { get => GetBalance("wallet"); set => SetBalance("wallet", value); }
    /// <summary>
    /// The key text is the value's identity in the store, leading underscore included; renaming it
    /// would leave players' saved amounts unread.
    /// </summary>
    public static float WINAMOUNT { get => GetBalance("_winamount"); set => SetBalance("_winamount", value); }

    // ----- ints: 0 when absent, -1 when damaged

    public static int LASTCOLOR { get => GetInt("lastcolor"); set => SetInt("lastcolor", value); }
    public static int TOTALMATCH { get => GetInt("total_match"); set => SetInt("total_match", value); }
    public static int TOTALWINMATCH { get => GetInt("total_win"); set => SetInt("total_win", value); }
    /// <summary>
    /// A damaged entry reads as -1, so a test for "not 0" alone would take it for a real id.
    /// </summary>
    public static int PLAYERID { get => GetInt("playerid"); set => SetInt("playerid", value); }

    // ----- flags: true only for a stored value that passes its check and is not 0

    public static bool EMAIL_VERIFIED { get => GetFlag("email_verified"); set => SetInt("email_verified", value ? 1 : 0); }
    public static bool MOBILE_VERIFIED { get => GetFlag("mobile_verified"); set => SetInt("mobile_verified", value ? 1 : 0); }
    public static bool IsNameValid { get => GetFlag("isNameValid"); set => SetInt("isNameValid", value ? 1 : 0); }
    /// <summary>
    /// An absent entry reads as false, so this setting and the two below are off until something
    /// writes them.
    /// </summary>
    public static bool VIBRATION { get => GetFlag("_vibration"); set => SetInt("_vibration", value ? 1 : 0); }
    public static bool NOTIFICATION { get => GetFlag("_notification"); set => SetInt("_notification", value ? 1 : 0); }
    public static bool ANIMATION { get => GetFlag("_animation"); set => SetInt("_animation", value ? 1 : 0); }

    // ----- plain preferences: written without a flush

    public static string AvatarLink { get => PlayerPrefs.GetString("AVATAR_LINK", ""); set => PlayerPrefs.SetString("AVATAR_LINK", value); }
    public static string CelebritySplashScreenServerFileUrl
    {
        get => PlayerPrefs.GetString("CELEBRITY_SPLASH_SCREEN_SERVER_FILE_URL", "");
        set => PlayerPrefs.SetString("CELEBRITY_SPLASH_SCREEN_SERVER_FILE_URL", value);
    }
    public static string CelebritySplashScreenLocalFileUrl
    {
        get => PlayerPrefs.GetString("CELEBRITY_SPLASH_SCREEN_LOCAL_FILE_URL", "");
        set => PlayerPrefs.SetString("CELEBRITY_SPLASH_SCREEN_LOCAL_FILE_URL", value);
    }
    /// <summary>
    /// Kept as text, not as a flag: absent reads as "", and the caller has to interpret whatever
    /// was stored.
    /// </summary>
    public static string CelebritySplashScreenEnabled
    {
        get => PlayerPrefs.GetString("CELEBRITY_SPLASH_SCREEN_ENABLED", "");
        set => PlayerPrefs.SetString("CELEBRITY_SPLASH_SCREEN_ENABLED", value);
    }
    public static string PrivateRoomCode { get => PlayerPrefs.GetString("PRIVATE_ROOM_CODE", ""); set => PlayerPrefs.SetString("PRIVATE_ROOM_CODE", value); }

    // ----- helpers

    static string GetText(string key)
    {
        // The success result is dropped, so callers get only the text and cannot tell from it why
        // a read failed.
        PlayerPrefsX.GetString(key, out var v);
        return v;
    }

    /// <summary>
    /// Saves on each call, so filling in a whole profile of ten fields means ten saves.
    /// </summary>
    static void SetText(string key, string value)
    {
        PlayerPrefsX.SetString(key, value);
        PlayerPrefsX.Save();
    }

    /// <summary>
    /// Two checks must pass: the store's own, then the parse. The invariant culture reads "12.5"
    /// alike on every device, and a text with thousands separators, such as "1,250.5", fails and
    /// gives 0.
    /// </summary>
    static float GetBalance(string key) =>
        PlayerPrefsX.GetString(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0;

    static void SetBalance(string key, float value)
    {
        // Written in the same culture GetBalance parses with. A device culture with a decimal
        // comma would write "12,5", which would then read back as 0. Should a large amount come
        // out with an exponent, NumberStyles.Float accepts it.
        PlayerPrefsX.SetString(key, value.ToString(CultureInfo.InvariantCulture));
        PlayerPrefsX.Save();
    }

    static int GetInt(string key)
    {
        // The result is ignored on purpose of the -1 rule: damage reaches the caller as a number.
        // Flags use GetFlag instead, where -1 would otherwise count as true.
        PlayerPrefsX.GetInt(key, out var v);
        return v;
    }

    static void SetInt(string key, int value)
    {
        PlayerPrefsX.SetInt(key, value);
        PlayerPrefsX.Save();
    }

    // Damage must not turn a flag on: a number, an e-mail or a name is verified only by a value that passed its check.
    static bool GetFlag(string key) => PlayerPrefsX.GetInt(key, out var v) && v != 0;

    /// <summary>The game's own secret field names, masked wherever they are logged.</summary>
#pragma warning disable CA2255 // the filter must hold before any game code can log
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void InstallLogFilter() => LogRedaction.AddSensitiveKeys(
        "auth_key", "AUTH_KEY", "session-data", "session_data", "SESSION_DATA", "WEB_TOKEN", "web_token",
        "customerSupportToken", "support_token", "encKey", "encIv", "CipherKey", "CipherIv", "DeveloperValue",
        "emailOtp", "email_otp", "otp_code", "mobile_otp", "kycOtp", "cftoken", "signature", "hash", "key", "merchantKey", "salt", "encs",
        "pan", "pan_no", "pan_number", "panNumber", "pan_card",
        "account_no", "accountNo", "account_number", "accountNumber", "acc_no", "bankAccount", "bank_account", "bank_account_no", "ifsc", "ifsc_code",
        "upi", "upi_id", "upiId", "vpa", "beneficiary_account");
}

/// <summary>The reply key names shared by the list screens, and the empty-reply text.</summary>
public static class Constant
{
    /// <summary>
    /// These are readonly fields, not constants, so they cannot serve as case labels or attribute
    /// arguments.
    /// </summary>
    public static readonly string data = "data";
    public static readonly string weekly = "weekly";
    public static readonly string monthly = "monthly";
    public static readonly string daily = "daily";
    public static readonly string name = "name";
    public static readonly string username = "username";
    public static readonly string games = "games";
    public static readonly string message = "message";
    public static readonly string status = "status";
    public static readonly string leaderboard = "leaderboard";
    public static readonly string somethingWentWrong = "Somthing went wrong!!!";
    public static readonly string winWallet = "win_wallet";
    public static readonly string token = "token";
    /// <summary>
    /// One space, not the empty text: string.IsNullOrEmpty is false for it,
    /// string.IsNullOrWhiteSpace is true.
    /// </summary>
    public static readonly string otherUser = " ";
    public static readonly string amount = "amount";
    /// <summary>
    /// The value must match the reply's spelling, underscores included; the C# name is free to
    /// differ.
    /// </summary>
    public static readonly string numberOfGames = "number_of_games";
    public static readonly string bonus = "bonus";
    public static readonly string note = "note";
    public static readonly string date = "date";
}

/// <summary>
/// Holds no state: each call reads the store again, so a token that was replaced or removed is seen
/// at once.
/// </summary>
public static class AccountRepository
{
    /// <summary>
    /// Goes through the AUTH_KEY getter, so the token is also registered for masking.
    /// </summary>
    public static string GetToken() => GameDefaults.AUTH_KEY;
    public static string GetUserId() => GameDefaults.MYUSERID;
}

/// <summary>An in-memory map of texts for the process.</summary>
public static class Session
{
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Token" and "token" are two entries. There is
    /// no locking, so calls must not overlap on several threads.
    /// </summary>
    static readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    /// <summary>
    /// A missing key reads as "", the same as a stored empty text; a null key throws.
    /// </summary>
    public static string Get(string key) => values.TryGetValue(key, out var v) ? v : "";
    /// <summary>
    /// Adds or overwrites. No method removes an entry, so a value lasts until it is replaced or the
    /// process ends.
    /// </summary>
    public static void Set(string key, string value) => values[key] = value;
}
