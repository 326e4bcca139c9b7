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

    /// <summary>Room at the top of a dialog whose first row would otherwise run under its close button.</summary>
    public static Node UnderClose() => new("UnderClose") { Size = Look.Look.P(460, 0) };

    /// <summary>A form's info line: good news in green without the warning mark, anything else as an error.</summary>
    public static void Say(Text? line, string text, bool good = false)
    {
        if (line == null) return;
        line.text = text;
        line.color = good ? Palette.Gain : Palette.Error;
        if (line.node.Parent?.GetComponentInChildren<ErrorMark>() is { } mark) mark.enabled = !good;
    }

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

    public static string Date(string millis) => ExtensionMethods_Ludo.FromUnixTime(millis, Zone).ToString("dd/MM/yyyy hh:mm tt", CultureInfo.InvariantCulture);

    public static void ShowInfo(string title, string message, params Action[] actions) => InfoScreen.Instance?.Show(title, message, actions);
    public static void HideInfo() => InfoScreen.Instance?.Hide();
}
