/*
 * Renders the match scene at chosen moments, so that drawing is exercised on each run and pictures
 * can be kept for review. Both tests start a LudoScene, settle tokens by hand, run DiceAction on
 * pending values and call Shoot, which writes a file only when the environment names a folder.
 */
using Korvine.Client.Lobby;
using Korvine.Client.Ludo;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Tests;

public class LudoShotTests
{
    // Pictures for a person to look over; written only when a folder is given.
    static readonly string? folder = Environment.GetEnvironmentVariable("LUDO_SHOTS");

    static void Shoot(string name)
    {
        // Drawn before the folder is checked, so a failure to render fails the test even when no
        // picture is wanted.
        using var shot = Renderer.Snapshot();
        Assert.Equal(540, shot.Width);
        if (string.IsNullOrEmpty(folder)) return;
        using var data = shot.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), data.ToArray());
    }

    [Fact]
    public void The_board_draws_with_tokens_out_a_hint_and_the_popup()
    {
        var s = LudoScene.Start(4, GAMEMODE.LOCAL, 0, 3);
        s.Run(6f, () => s.Gm.TurnsStarted);
        var gm = s.Gm;
        void Put(int seat, int token, int index)
        {
            var t = gm.Game[seat].Player[token];
            (t.Index, t.IsActive) = (index, true);
            TokenMoves.Settle(t, gm.Game[seat].Way[index]);
        }
        // Seat 3 has the first turn with four seats, so its tokens carry the hint and the popup.
        // Seat 1's two tokens share a cell to show a pair.
        Put(3, 0, 4); Put(3, 1, 30); Put(0, 0, 20); Put(1, 0, 7); Put(1, 1, 7); Put(2, 2, 40);
        gm.DiceArray.AddRange([4]);
        gm.StartCoroutine(gm.DiceAction(0, true));
        s.Run(0.3f);
        Shoot("ludo-hint");
        gm.DiceArray.Clear();
        // Two waiting values make the tap below open the popup; a single one would move the token
        // at once.
        gm.DiceArray.AddRange([6, 4]);
        gm.StartCoroutine(gm.DiceAction(0, true));
        s.Run(0.2f);
        gm.Game[3].Player[1].Tap();
        s.Run(0.2f);
        Shoot("ludo-popup");
        Assert.True(gm.ValueSelectionPanel.activeSelf);
        gm.UIPlayer[0].HomeParticle.Play();
        WinLossScreen.Instance!.ShowLocalWinnerLosser([0], 0, gm.UIPlayer, 2);
        s.Run(0.4f);
        Shoot("ludo-win");
    }

    // The board turns so the chosen colour's corner faces the player; its marks must not turn with it.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_board_turns_to_each_colour_with_its_marks_upright(int colour)
    {
        var s = LudoScene.Start(4, GAMEMODE.LOCAL, colour, 1);
        s.Run(4f, () => s.Gm.TurnsStarted);
        var turned = SKMatrix.CreateRotationDegrees(-s.Gm.GameBoard.LocalRotation);
        // The board's turn is undone in quarter turns: colour 0 needs none, colour 1 gives 3 and
        // colour 3 gives 1.
        Assert.Equal((4 - colour) % 4, BoardGraphic.QuartersOf(turned));
        var seat = s.Gm.Game[s.Gm.CurrentTurn];
        var t = seat.Player[0];
        (t.Index, t.IsActive) = (2, true);
        TokenMoves.Settle(t, seat.Way[2]);
        s.Gm.DiceArray.AddRange([5]);
        s.Gm.StartCoroutine(s.Gm.DiceAction(0, true));
        s.Run(0.3f);
        Shoot("ludo-colour" + colour.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
