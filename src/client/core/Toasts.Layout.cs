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
            if (Application.platform == RuntimePlatform.Android)
            {
                // The window's toast needs no context of its own: the activity stands for both.
                t.currentActivity = Wallet.JavaBridge.CurrentActivity;
                t.context = t.currentActivity;
            }
            t.pill = ToastPill(" ").Named("toast");
            root.Add(t.pill.Pin(0.5f, 0, 0, P(130)));
            t.label = t.pill.GetComponentInChildren<Text>(true);
            t.pill.SetActive(false);
        });
    }

    const float MaxWidthPx = 500;

    partial void Display(string? text)
    {
        if (label != null && pill != null && text != null)
        {
            label.text = text;
            // A long text shrinks inside the widest pill rather than run off the screen.
            var fit = pill.GetComponent<FitToText>();
            var tooWide = label.PreferredSize().X + P(74) > P(MaxWidthPx);
            if (fit != null) fit.enabled = !tooWide;
            label.bestFit = tooWide;
            label.wrap = tooWide;
            if (tooWide) pill.Size = new(P(MaxWidthPx), P(56));
            else pill.Size = new(pill.Size.X, P(44));
        }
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
