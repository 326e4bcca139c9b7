using Korvine.Client.Core;
using Korvine.Engine;

/// <summary>The lobby's entry to the room-based Snake and Ladder mode.</summary>
public sealed class SnakeAndLadderUI : Component
{
    public static Action<bool, string> isSNLButtonAvailable = (_, _) => { };
    public bool available;
    public string note = "";

    protected override void OnEnable() => isSNLButtonAvailable += IsSNLButtonAvailable;
    protected override void OnDisable() => isSNLButtonAvailable = (isSNLButtonAvailable - IsSNLButtonAvailable) ?? ((_, _) => { });

    public void IsSNLButtonAvailable(bool isAvailable, string text)
    {
        available = isAvailable;
        note = text;
    }
}
