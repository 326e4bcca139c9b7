namespace Korvine.Engine;

/// <summary>
/// Fades a node and everything under it as one, and can take its controls out of use or let presses pass through it
/// (a dialog fading in or out).
/// </summary>
public sealed class CanvasGroup : Component
{
    float opacity = 1;

    public float alpha { get => opacity; set { value = Math.Clamp(value, 0, 1); if (opacity != value) { opacity = value; Runtime.MarkDirty(); } } }
    /// <summary>Off: the controls under it do not respond.</summary>
    public bool interactable = true;
    /// <summary>Off: presses go through it to whatever lies beneath.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Whether controls under a node may respond, as far as groups above it say.</summary>
    public static bool AllowsInteraction(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.GetComponent<CanvasGroup>() is { isActiveAndEnabled: true, interactable: false }) return false;
        return true;
    }
}
