using System.Globalization;
using Korvine.Client.Core;
using Korvine.Client.Look;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Wallet;

/// <summary>The small habits every wallet screen shares.</summary>
static class WalletUi
{
    public const string Loading = "Loading...";
    public const string SomethingWentWrong = "Somthing went wrong!!!";

    public static void Tap() => SoundManager.Instance?.PlayTapSound();
    public static void ShowHud() => KVRHud.Instance?.ShowHud(Loading);
    public static void HudHide() => KVRHud.Instance?.HudHide();
    public static void Toast(string text) => ToastMessage.Instance.showToastOnUiThread(text);
    public static void Log(string text) => GameDefaults.MyLog(text);
    public static void Set(Text? label, string text) { if (label != null) label.text = text; }
    public static void Set(InputField? input, string text) { if (input != null) input.text = text; }
    public static string Of(InputField? input) => input?.text ?? "";

    /// <summary>A signed amount as the lists show it: a gain with "+" in green, a loss as received in red.</summary>
    public static void Signed(Text? label, string amount, SKColor? zero = null)
    {
        if (label == null) return;
        var value = decimal.TryParse(amount, NumberStyles.Number, CultureInfo.InvariantCulture, out var v) ? v : 0;
        label.text = value < 0 ? amount : "+" + amount;
        label.color = value < 0 ? Palette.Loss : value == 0 && zero is { } z ? z : Palette.Gain;
    }

    /// <summary>A date from the server (milliseconds since 1970 UTC) in local time.</summary>
    public static TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;

    /// <summary>A server time in milliseconds as the lists show it; "--" for one that is not a time, so that its row still fills.</summary>
    public static string Date(string millis) =>
        long.TryParse(millis, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ms) && ms is >= -62_135_596_800_000 and <= 253_402_300_799_999
            ? ExtensionMethods_Ludo.FromUnixTime(ms, Zone).ToString("dd/MM/yyyy hh:mm tt", CultureInfo.InvariantCulture)
            : "--";

    public static void ShowInfo(string title, string message, params Action[] actions) => InfoScreen.Instance?.Show(title, message, actions);
    public static void HideInfo() => InfoScreen.Instance?.Hide();
}
