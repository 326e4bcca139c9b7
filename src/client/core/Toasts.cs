using System.Collections;
using Korvine.Engine;

namespace Korvine.Client.Core;

/// <summary>
/// The phone's short toast, drawn in the window above every scene. Toasts queue and each shows its own text for two
/// seconds of real time, as the phone's do.
/// </summary>
public sealed partial class ToastMessage : Component
{
    public const float ShortSeconds = 2f;

    static ToastMessage? instance;
    readonly Queue<string> pending = new();
    Routine? showing;

    /// <summary>The text of the toast on screen now, if any.</summary>
    public string toastString { get; private set; } = "";

    /// <summary>The current activity and its application context, taken from the platform bridge before any toast.</summary>
    public object? currentActivity, context;

    public static ToastMessage Instance
    {
        get
        {
            if (!instance) instance = Create();
            return instance!;
        }
    }

    public bool IsShown => showing is { IsDone: false };

    public void Init() { }

    /// <summary>Shows a short toast; other platforms than the phone have none.</summary>
    public void showToastOnUiThread(string msg)
    {
        if (Application.platform != RuntimePlatform.Android) return;
        pending.Enqueue(msg ?? "");
        if (!IsShown) showing = StartCoroutine(Run());
    }

    IEnumerator Run()
    {
        while (pending.Count > 0)
        {
            toastString = pending.Dequeue();
            Display(toastString);
            yield return new WaitForSecondsRealtime(ShortSeconds);
        }
        toastString = "";
        Display(null);
    }

    partial void Display(string? text);
}

/// <summary>A fixed toast node of a scene, shown for a set time. It carries its own content, not the given text.</summary>
public sealed partial class Toast : Component
{
    public static Toast? instance { get; private set; }

    public Node? toast;
    public float aliveTime = 2;

    protected override void Awake()
    {
        if (!instance) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowToast(string message)
    {
        toast?.SetActive(true);
        CancelInvoke(nameof(HideToast));
        Invoke(nameof(HideToast), aliveTime);
    }

    public void HideToast() => toast?.SetActive(false);
}
