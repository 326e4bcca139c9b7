/*
 * Sets up the local board once a colour has been picked on the title screen. StartX does the work
 * in a fixed order: it reduces the colour to 0 to 3, turns the skin list so that colour leads,
 * paints images and panels, turns the board, then shifts the seat records and panels and renumbers
 * them. The lists are rotated in place, so a second call turns them again from where the first
 * left them. Without a GameManager the skins and board are still set, but the seats keep their
 * order.
 */
using Korvine.Client.Lobby;
using Korvine.Client.Ludo;
using Korvine.Client.Ludo.Ui;
using Korvine.Engine;

namespace Korvine.Client.Decor;

/// <summary>
/// Another way to seat the local board: the chosen colour's skins first, the board turned to face it, and each seat's
/// records, panels and die renumbered to match.
/// </summary>
public sealed class PlayerSelection : Component
{
    public static PlayerSelection? Instance { get; private set; }
    public static int MYCOLORID;

    public Face? PlayerSprite;
    public Node? GameBoard;
    public List<PlayerUI> UIPlayer = [];
    public List<PlayerColor> playerscolors = [];
    public List<PlayerImage> playerImages = [];
    public int LOCALPLAYERID;

    protected override void OnEnable() => Instance = this;

    protected override void OnDisable() { if (Instance == this) Instance = null; }

    public void StartX()
    {
        // Brings a negative or large colour into 0 to 3; C# keeps the sign in %, so -1 gives -1,
        // then 3.
        MYCOLORID = ((TitleScreen.LocalColor % 4) + 4) % 4;
        LOCALPLAYERID = 1;
        var gm = GameManager.Instance;
        // Runs before the records are shifted, so 1 and 3 are places in the incoming order.
        if (gm != null && TitleScreen.NoOfPlayer != 4)
            foreach (var seat in new[] { 1, 3 })
                if (seat < gm.Game.Count)
                    foreach (var t in gm.Game[seat].Player) t.node.SetActive(false);
        Debug.Log("Seat call");
        // Moves the first skin to the end once per colour step: with colour 2, A B C D becomes C D
        // A B.
        for (var i = 0; i < MYCOLORID && playerscolors.Count > 0; i++)
        {
            playerscolors.Add(playerscolors[0]);
            playerscolors.RemoveAt(0);
        }
        for (var s = 0; s < playerscolors.Count; s++)
        {
            var skin = playerscolors[s];
            if (s < playerImages.Count)
                foreach (var img in playerImages[s].image.Take(4)) img.sprite = skin.PlayerCoucki;
            if (s < UIPlayer.Count)
            {
                // Painted before UIPlayer is shifted below, so a panel carries its skin along to
                // its new index.
                UIPlayer[s].profilebg.sprite = skin.PlayerBG;
                UIPlayer[s].Scorebg.sprite = skin.PlayerTimerBg;
            }
        }
        if (GameBoard != null) GameBoard.LocalRotation = 90 * MYCOLORID;
        if (gm == null) return;
        for (var i = 0; i < LOCALPLAYERID; i++)
        {
            MoveLastToFront(gm.Game);
            MoveLastToFront(UIPlayer);
        }
        for (var s = 0; s < gm.Game.Count; s++)
        {
            foreach (var t in gm.Game[s].Player) t.PlayerID = s;
            if (s < UIPlayer.Count) UIPlayer[s].Timertext.text = s.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The listener needs its own copy: a for loop has one s, which would hold the final
            // count by the time of a click.
            var seat = s;
            if (gm.Game[s].Dice is { } die)
            {
                // Drops listeners added earlier, so one click throws for one seat; DiceThrow is
                // passed the seat counted from 1.
                die.onClick.RemoveAllListeners();
                die.onClick.AddListener(() => gm.DiceThrow(seat + 1));
            }
        }
    }

    /// <summary>
    /// Turns a b c d into d a b c; lists of fewer than two items are left alone, which also keeps
    /// list[^1] off an empty list.
    /// </summary>
    static void MoveLastToFront<T>(List<T> list)
    {
        if (list.Count < 2) return;
        var last = list[^1];
        list.RemoveAt(list.Count - 1);
        list.Insert(0, last);
    }
}
