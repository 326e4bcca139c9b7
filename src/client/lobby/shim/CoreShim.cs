// Stand-ins for services that are being written elsewhere; removed once those land.
using System.Globalization;
using Korvine.Engine;

namespace Korvine.Client.Core
{
    public static class PlayerPrefs
    {
        static readonly Dictionary<string, string> values = [];
        public static string GetString(string key, string def = "") => values.TryGetValue(key, out var v) ? v : def;
        public static void SetString(string key, string value) => values[key] = value;
        public static int GetInt(string key, int def = 0) => values.TryGetValue(key, out var v) && int.TryParse(v, CultureInfo.InvariantCulture, out var i) ? i : def;
        public static void SetInt(string key, int value) => values[key] = value.ToString(CultureInfo.InvariantCulture);
        public static bool HasKey(string key) => values.ContainsKey(key);
        public static void DeleteAll() => values.Clear();
        public static void Save() { }
    }

    public static class GameDefaults
    {
        public const int VERSION = 33;
        public static string APIURL { get; set; } = "http://127.0.0.1:5080/";
        public static string SOCKETURL { get; set; } = "";
        public static string SESSION_DATA { get; set; } = "";
        public static string PackageName { get; set; } = "com.korvine.ludo";
        public static string VersionName { get; set; } = "1.0.33";
        public static string myIPAddress = "0.0.0.0";
        public static bool isInsuranceFeature;
        public static Action<string> LogSink { get; set; } = _ => { };
        public static void MyLog(string s) => LogSink(s);

        static string S(string k) { KVR.PlayerPrefsX.GetString(k, out var v); return v; }
        static void S(string k, string v) { KVR.PlayerPrefsX.SetString(k, v); KVR.PlayerPrefsX.Save(); }
        static int I(string k) { KVR.PlayerPrefsX.GetInt(k, out var v); return v; }
        static void I(string k, int v) { KVR.PlayerPrefsX.SetInt(k, v); KVR.PlayerPrefsX.Save(); }
        static float F(string k) => float.TryParse(S(k), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0;
        static void F(string k, float v) => S(k, v.ToString(CultureInfo.InvariantCulture));

        public static string AUTH_KEY { get => S("auth_key"); set => S("auth_key", value); }
        public static string MYUSERID { get => S("my_user_id"); set => S("my_user_id", value); }
        public static string USERID { get => S("userid"); set => S("userid", value); }
        public static string USERNAME { get => S("username"); set => S("username", value); }
        public static string FULLNAME { get => S("fullname"); set => S("fullname", value); }
        public static string EMAIL { get => S("email"); set => S("email", value); }
        public static string PHONE { get => S("phone"); set => S("phone", value); }
        public static string REFCODE { get => S("refcode"); set => S("refcode", value); }
        public static string PROFILEPIC { get => S("profilepic"); set => S("profilepic", value); }
        public static string PUSHID { get => S("pushid"); set => S("pushid", value); }
        public static string KYC { get => S("kyc"); set => S("kyc", value); }
        public static string WHATSUPNO { get => S("whatsupno"); set => S("whatsupno", value); }
        public static string CONTACTEMAIL { get => S("contactemail"); set => S("contactemail", value); }
        public static float WALLET { get => F("wallet"); set => F("wallet", value); }
        public static float WINAMOUNT { get => F("_winamount"); set => F("_winamount", value); }
        public static int LASTCOLOR { get => I("lastcolor"); set => I("lastcolor", value); }
        public static int TOTALMATCH { get => I("total_match"); set => I("total_match", value); }
        public static int TOTALWINMATCH { get => I("total_win"); set => I("total_win", value); }
        public static bool EMAIL_VERIFIED { get => I("email_verified") != 0; set => I("email_verified", value ? 1 : 0); }
        public static bool MOBILE_VERIFIED { get => I("mobile_verified") != 0; set => I("mobile_verified", value ? 1 : 0); }
        public static bool IsNameValid { get => I("isNameValid") != 0; set => I("isNameValid", value ? 1 : 0); }
        public static bool VIBRATION { get => I("_vibration") != 0; set => I("_vibration", value ? 1 : 0); }
        public static bool NOTIFICATION { get => I("_notification") != 0; set => I("_notification", value ? 1 : 0); }
        public static string AvatarLink { get => PlayerPrefs.GetString("AVATAR_LINK"); set => PlayerPrefs.SetString("AVATAR_LINK", value); }
        public static string customerSupportToken { get => PlayerPrefs.GetString("WEB_TOKEN"); set => PlayerPrefs.SetString("WEB_TOKEN", value); }
        public static string CelebritySplashScreenServerFileUrl { get => PlayerPrefs.GetString("CELEBRITY_SPLASH_SCREEN_SERVER_FILE_URL"); set => PlayerPrefs.SetString("CELEBRITY_SPLASH_SCREEN_SERVER_FILE_URL", value); }
        public static string CelebritySplashScreenLocalFileUrl { get => PlayerPrefs.GetString("CELEBRITY_SPLASH_SCREEN_LOCAL_FILE_URL"); set => PlayerPrefs.SetString("CELEBRITY_SPLASH_SCREEN_LOCAL_FILE_URL", value); }
    }

    public static class Constant
    {
        public static readonly string somethingWentWrong = "Somthing went wrong!!!";
    }

    public sealed class KVRHud : Component
    {
        public static KVRHud Instance { get; set; } = null!;
        public static bool Shown;
        public static string HudMessage = "";
        public void ShowHud(string msg) { Shown = true; HudMessage = msg; }
        public void HudHide() => Shown = false;
        public void HudHideSuccess() { HudMessage = "Sccuess"; Shown = false; }
        public void HudHideFailed() { HudMessage = "Failed"; Shown = false; }
    }

    public sealed class ToastMessage
    {
        public static ToastMessage Instance { get; } = new();
        public static readonly List<string> Shown = [];
        public void showToastOnUiThread(string msg) => Shown.Add(msg);
    }

    public sealed class SoundManager
    {
        public static bool SoundStateMusic = true;
        public static int Taps;
        public static void PlayTapSound() => Taps++;
        public static void TimerSoundoff() { }
        public static void SetSoundStateMusic(bool v) { SoundStateMusic = v; PlayerPrefs.SetInt("SoundStateMusic", v ? 1 : 0); }
        public static float MasterVolume = 1;
    }

    public static class PlaystoreBuild
    {
        public static Action<bool> isAddmoneyButtonAvailable = _ => { };
        public static Action<bool> isWithdrawalButtonAvailable = _ => { };
        public static Action<bool> isRealMoneyGames = _ => { };
        public static Action<bool> ispracticeMatch = _ => { };
        public static Action<bool> issettingButtonButtonAvailable = _ => { };
        public static Action<bool> isprofileButtonButtonAvailable = _ => { };
    }

    public static class DevicePermission
    {
        public static bool Granted = true;
        public static bool isPhoneStatePermissionGranted() => Granted;
    }

    public sealed class CheckInternet
    {
        public static CheckInternet Instance { get; } = new();
        public Node VersionUI = new("VersionUI");
        public Node UnderMaintanceUI = new("UnderMaintanceUI");
        public string txtUnderMaintMesssage = "";
    }

    public sealed class NotificationMessage
    {
        public static NotificationMessage Instance { get; } = new();
        public readonly List<string> Shown = [];
        public void Show(string title, string m1, string m2, List<Action> actions) => Shown.Add(title + "|" + m1 + "|" + m2);
    }
}

namespace KVR
{
    public static class PlayerPrefsX
    {
        public static bool GetString(string key, out string data) { data = Korvine.Client.Core.PlayerPrefs.GetString("x_" + key); return true; }
        public static void SetString(string key, string data) { if (!string.IsNullOrEmpty(data)) Korvine.Client.Core.PlayerPrefs.SetString("x_" + key, data); }
        public static bool GetInt(string key, out int data) { data = Korvine.Client.Core.PlayerPrefs.GetInt("x_" + key); return true; }
        public static void SetInt(string key, int data) => Korvine.Client.Core.PlayerPrefs.SetInt("x_" + key, data);
        public static void Save() { }
    }
}

namespace Korvine.Client.Core
{
    public static class ExtensionMethods_Ludo
    {
        public static DateTime FromUnixTime(long ms) => TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(ms), TimeZoneInfo.Local).DateTime;
    }
}
