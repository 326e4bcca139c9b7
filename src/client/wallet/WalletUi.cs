using System.Globalization;
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Client.Look;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Wallet;

/// <summary>The small habits every wallet screen shares.</summary>
static class WalletUi
{
    public const string Loading = "Loading...";
    public static string SomethingWentWrong => Constant.somethingWentWrong;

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

    /// <summary>A server time in milliseconds as the lists show it; "--" for one that is not a time, so that its row still fills.</summary>
    public static string Date(string millis) =>
        long.TryParse(millis, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ms) && ms is >= -62_135_596_800_000 and <= 253_402_300_799_999
            ? ExtensionMethods_Ludo.FromUnixTime(ms, Zone).ToString("dd/MM/yyyy hh:mm tt", CultureInfo.InvariantCulture)
            : "--";

    /// <summary>
    /// A list screen's reply: status 1 hands it on; an empty reply or status 0 shows a toast and closes the screen;
    /// any other status ends the session. <paramref name="parsed"/> then sees every reply that could be read.
    /// </summary>
    public static void ListReply(RestCall call, Action<JsonObject> loaded, Action close, Action<JsonObject>? parsed = null)
    {
        if (call.Text.Length == 0)
        {
            Toast(SomethingWentWrong);
            close();
            return;
        }
        var reply = RestReply.Parse(call.Text);
        switch (reply.Status())
        {
            case 1: loaded(reply); break;
            case 0:
                Toast(reply.Message());
                close();
                break;
            default:
                TitleScreen.Instance?.DeleteSession();
                HudHide();
                break;
        }
        parsed?.Invoke(reply);
    }

    /// <summary>Makes a screen the source of its recycling list and shows the rows from the first; an empty list says so.</summary>
    public static void Reload(RecyclingList? list, IRecyclingListSource source, Node? emptyLine)
    {
        if (list == null) return;
        emptyLine?.SetActive(source.GetNumberOfCells(list) == 0);
        list.dataSource = source;
    }

    /// <summary>A list row's height given on a layout of 1920 to the window's height, in the title canvas's units.</summary>
    public static float RowUnits(float units) => Look.Look.P(units * 960 / 1920);

    /// <summary>
    /// A caption the look wants before a value ("₹", "ID"), in a node of its own: the caption, then the value
    /// after it, together in the value's place. The value's text stays exactly what the server sent.
    /// </summary>
    public static Node Captioned(string caption, Text value, TextStyle? style = null)
    {
        var vertical = (int)value.alignment / 3;
        var holder = new Node(value.node.name + "Caption") { Size = value.node.Size };
        var sign = Look.Look.Label(caption, style ?? new TextStyle(value.font, value.fontSize / Look.Look.P(1), value.bold, value.color), (TextAnchor)(vertical * 3));
        sign.node.name = "caption";
        sign.bestFit = false;
        var width = sign.node.Size.X;
        holder.Add(sign.node, value.node);
        sign.node.AddComponent<Anchors>(a =>
        {
            a.min = new(0, 0);
            a.max = new(0, 1);
            a.offsetMin = new(width * sign.node.Pivot.X, 0);
        });
        value.alignment = (TextAnchor)(vertical * 3);
        value.node.Stretch(width + Look.Look.P(4), 0, 0, 0);
        return holder;
    }

    /// <summary>A recycled cell: a list row of the dialog's width with its parts from the left.</summary>
    public static Node Cell(Node parent, params Node[] parts)
    {
        var row = Look.Look.ListRow([.. parts]);
        row.name = "cell";
        row.Size = Look.Look.P(460, 54);
        row.SetParent(parent);
        return row;
    }

    /// <summary>Fills pooled rows in order, making a row only when the pool is short, and hides the rows left over.</summary>
    public static void FillPool<T>(List<T> pool, int count, Func<int, T> make, Action<T, int> fill, Func<T, Node?> parentOf)
    {
        for (var i = 0; i < count; i++)
        {
            if (i == pool.Count) pool.Add(make(i));
            parentOf(pool[i])?.SetActive(true);
            fill(pool[i], i);
        }
        for (var i = count; i < pool.Count; i++) parentOf(pool[i])?.SetActive(false);
    }

    /// <summary>An amount form: the field, its message line, a note, and the button that goes on.</summary>
    public static Node AmountForm(string title, Action close, InputField amount, Text message, string note, Button proceed) =>
        Look.Look.Dialog(title, close,
            Look.Look.Label("Amount", Look.Look.FieldLabel), amount.node, message.node,
            Look.Look.Label(note, Look.Look.Secondary), proceed.node);

    public static void ShowInfo(string title, string message, params Action[] actions) => InfoScreen.Instance?.Show(title, message, actions);
    public static void HideInfo() => InfoScreen.Instance?.Hide();
}
