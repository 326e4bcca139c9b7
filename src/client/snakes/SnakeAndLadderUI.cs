/*
 * Keeps the latest availability and note broadcast through isSNLButtonAvailable while enabled, and
 * on a click either shows that note or loads the mode's scene.
 */
using Korvine.Client.Core;
using Korvine.Engine;

/// <summary>The lobby's entry to the mode: open, or the server's note why not.</summary>
public sealed class SnakeAndLadderUI : Component
{
    public static Action<bool, string> isSNLButtonAvailable = (_, _) => { };

    public bool IsAvailable;
    public string Message = "";

    protected override void OnEnable() => isSNLButtonAvailable += IsSNLButtonAvailable;
    /// <summary>
    /// Taking the last handler off a delegate gives null, so the fallback puts an empty one back
    /// and the field stays callable.
    /// </summary>
    protected override void OnDisable() => isSNLButtonAvailable = (isSNLButtonAvailable - IsSNLButtonAvailable) ?? ((_, _) => { });

    public void IsSNLButtonAvailable(bool isAvalable, string message)
    {
        IsAvailable = isAvalable;
        Message = message ?? "";
    }

    public void OnClickSNL()
    {
        SoundManager.Instance?.PlayTapSound();
        if (!IsAvailable)
        {
            WarningScreen.instance?.Show("Snake & Ladder", Message);
            return;
        }
        KVRHud.Instance?.ShowHud("Loading...");
        SceneManager.LoadScene(Brisklane.SceneType.SnakeAndLaderUI);
    }
}
