using Korvine.Engine;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Core;

public sealed partial class ToastMessage
{
    Text? label;
    Node? pill;

    static ToastMessage Create()
    {
        var root = CoreLayout.Canvas("ToastMessage", 1100, persistent: true);
        return root.AddComponent<ToastMessage>(t =>
        {
            t.pill = ToastPill(" ").Named("toast");
            root.Add(t.pill.Pin(0.5f, 0, 0, P(130)));
            t.label = t.pill.GetComponentInChildren<Text>(true);
            t.pill.SetActive(false);
        });
    }

    partial void Display(string? text)
    {
        if (label != null) label.text = text ?? "";
        pill?.SetActive(text != null);
        CoreLayout.Settle();
    }
}

public sealed partial class Toast
{
    /// <summary>A scene's fixed toast: a pill with its own words, shown for <paramref name="aliveTime"/> seconds.</summary>
    public static Toast Create(string content, float aliveTime = 2)
    {
        var root = CoreLayout.Canvas("Toast", 1090, persistent: false);
        return root.AddComponent<Toast>(t =>
        {
            t.toast = ToastPill(content).Named("toast");
            root.Add(t.toast.Pin(0.5f, 0, 0, P(130)));
            t.toast.SetActive(false);
            t.aliveTime = aliveTime;
        });
    }
}
