/*
 * Plays whole seeded ludo matches in virtual time and checks that the board stays consistent to
 * the end. A handler on TurnBegan runs Misplaced at each turn and draws how the coming turn's
 * player behaves; the frame loop then feeds stray input and, on a human seat's turn, a play or a
 * skip. After the match the end rule and the result screen are checked, and more input must leave
 * the snapshot unchanged. The player's choices come from one seeded generator, so a failing case
 * can be run again.
 */
using Korvine.Client.Lobby;
using Korvine.Client.Ludo;
using Korvine.Client.Ludo.Ui;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public class LudoMatchTests
{
    /// <summary>
    /// Whole seeded matches played through the scene's own controls by a careless player: mostly sensible, now and
    /// then idle until the clock runs out, skipping, or tapping and double-tapping whatever is on screen.
    /// </summary>
    [Theory]
    [InlineData(2, GAMEMODE.AIMODE, 0, 11), InlineData(2, GAMEMODE.AIMODE, 1, 12), InlineData(2, GAMEMODE.AIMODE, 2, 13), InlineData(2, GAMEMODE.AIMODE, 3, 14)]
    [InlineData(4, GAMEMODE.AIMODE, 0, 21), InlineData(4, GAMEMODE.AIMODE, 1, 22), InlineData(4, GAMEMODE.AIMODE, 2, 23), InlineData(4, GAMEMODE.AIMODE, 3, 24)]
    [InlineData(2, GAMEMODE.LOCAL, 0, 31), InlineData(2, GAMEMODE.LOCAL, 1, 32), InlineData(2, GAMEMODE.LOCAL, 2, 33), InlineData(2, GAMEMODE.LOCAL, 3, 34)]
    [InlineData(4, GAMEMODE.LOCAL, 0, 41), InlineData(4, GAMEMODE.LOCAL, 1, 42), InlineData(4, GAMEMODE.LOCAL, 2, 43), InlineData(4, GAMEMODE.LOCAL, 3, 44)]
    public void A_match_ends_by_the_end_rule_with_every_token_accounted_for(int seats, GAMEMODE mode, int colour, int seed)
    {
        var s = LudoScene.Start(seats, mode, colour, seed);
        var gm = s.Gm;
        var board = gm.GetComponent<HintManager>()!; // the scene is up
        Assert.NotNull(board);
        var rng = new System.Random(seed * 31);
        var problems = new List<string>();
        var turns = 0;
        var mood = 0;
        // Faults are collected and asserted after the loop, because a throw here would surface
        // inside the game's own raising of the event.
        gm.TurnBegan += seat =>
        {
            turns++;
            var wrong = Misplaced(gm);
            if (wrong != null) problems.Add($"turn {turns}: {wrong}");
            // How this turn's player behaves: 0 plays, 1 lets the clock run out, 2 skips part-way.
            var r = rng.Next(100);
            // Of the draws 0 to 99, 0-91 play, 92-95 idle and 96-99 skip.
            mood = r < 92 ? 0 : r < 96 ? 1 : 2;
        };

        // Six hours of virtual time, about 432,000 frames, bounds a match that would not end; the
        // MatchOver assertion then reports the turn count.
        var limit = 6 * 3600f;
        for (var t = 0f; t < limit && !gm.MatchOver; t += LudoScene.Frame)
        {
            s.Step();
            if (rng.Next(4) != 0) continue;
            Stray(gm, rng);
            if (!gm.IsHumanSeat(gm.CurrentTurn) || !gm.TurnsStarted) continue;
            if (mood == 1) continue;
            // The skip comes at a 1 in 20 chance per attempt; until it hits, the turn is played
            // normally, so it lands at varied points.
            if (mood == 2 && rng.Next(20) == 0) { Skip(gm); continue; }
            Play(gm, rng);
        }

        Assert.Empty(problems);
        Assert.True(gm.MatchOver, $"no end after {turns} turns");
        Assert.Null(Misplaced(gm));
        AssertEndRule(gm, seats);
        var results = WinLossScreen.Instance!;
        Assert.True(results.WinUI.activeSelf ^ results.LossUI.activeSelf);
        // Winner holds seat numbers in finishing order and IndexOf gives -1 for an absent seat, so
        // seat 0 sees the win panel only from the first three places.
        Assert.Equal(results.WinUI.activeSelf, gm.Winner.IndexOf(0) is >= 0 and < 3);

        // Once over, nothing a player presses changes the board.
        var before = Snapshot(gm);
        for (var i = 0; i < 200; i++) { Stray(gm, rng); Play(gm, rng); Skip(gm); s.Step(); }
        Assert.Equal(before, Snapshot(gm));
    }

    /// <summary>
    /// Compares a token's index, the cells that list it and its node's parent, and returns the
    /// first disagreement as text, or null when they agree.
    /// </summary>
    static string? Misplaced(GameManager gm)
    {
        var cells = Runtime.FindAll<GridElement>(includeInactive: true);
        for (var s = 0; s < gm.Game.Count; s++)
            foreach (var t in gm.Game[s].Player)
            {
                var listed = cells.Where(c => c.Players.Contains(t)).ToList();
                var where = $"seat {s} token {t.MyOwnID} at {t.Index}";
                if (!gm.Game[s].ISAvailable)
                {
                    if (listed.Count != 0) return where + ": out of play yet on a cell";
                    continue;
                }
                if (t.Index < 0)
                {
                    if (listed.Count != 0 || t.node.Parent != t.Parent || t.IsActive) return where + ": in base but not only there";
                    continue;
                }
                if (listed.Count != 1 || listed[0] != gm.Game[s].Way[t.Index] || t.node.Parent != listed[0].node)
                    return where + $": listed on {listed.Count} cells, parent {t.node.Parent?.name}";
                if (t.IsFinished != (t.Index == BoardGeometry.HomeIndex)) return where + ": finished flag wrong";
            }
        return null;
    }

    /// <summary>
    /// Four seats end once three have finished or dropped out. With one finisher and two dropouts
    /// Winner has one entry; with three dropouts nobody finished, yet the seat left standing is
    /// listed, so it has one as well.
    /// </summary>
    static void AssertEndRule(GameManager gm, int seats)
    {
        var finished = gm.Game.Count(g => g.ISWin);
        // A finished seat is kept out of the dropouts so it isn't counted twice. A two-seat match
        // uses seats 0 and 2, so only those are looked at.
        var outOfPlay = seats == 4 ? gm.Game.Count(g => !g.ISAvailable && !g.ISWin) : (!gm.Game[0].ISAvailable || !gm.Game[2].ISAvailable ? 1 : 0);
        Assert.Equal(gm.Winner.Distinct().Count(), gm.Winner.Count);
        if (seats == 4)
        {
            Assert.Equal(3, finished + outOfPlay);
            Assert.Equal(outOfPlay == 3 ? 1 : finished, gm.Winner.Count);
        }
        else
        {
            Assert.Equal(1, finished + outOfPlay);
            Assert.Single(gm.Winner);
        }
    }

    /// <summary>
    /// Makes one step of a turn in the order the game asks for it: die, then a value, then a token.
    /// One time in three the press is doubled, which must have no further effect.
    /// </summary>
    static void Play(GameManager gm, System.Random rng)
    {
        var seat = gm.Game[gm.CurrentTurn];
        if (seat.Dice.node.activeInHierarchy && seat.Dice.interactable) { seat.Dice.Press(); if (rng.Next(3) == 0) seat.Dice.Press(); return; }
        if (gm.ValueSelectionPanel.activeSelf)
        {
            var live = gm.dbuttons.Where(b => b.node.activeSelf && b.interactable).ToList();
            if (live.Count > 0) { var b = live[rng.Next(live.Count)]; b.Press(); if (rng.Next(3) == 0) b.Press(); return; }
        }
        var tappable = seat.Player.Where(p => p.AcceptsTaps).ToList();
        if (tappable.Count == 0) return;
        var pick = tappable[rng.Next(tappable.Count)];
        pick.Tap();
        if (rng.Next(3) == 0) pick.Tap();
    }

    static void Stray(GameManager gm, System.Random rng)
    {
        if (rng.Next(10) != 0) return;
        var seat = gm.Game[rng.Next(gm.Game.Count)];
        seat.Player[rng.Next(seat.Player.Count)].Tap();
        gm.Dice[rng.Next(gm.Dice.Count)].Press();
        // A skip while a token moves must be refused; any other skip costs a life, so the careless player saves them.
        if (gm.TokenBusy) Skip(gm);
        if (rng.Next(3) == 0) gm.dbuttons[rng.Next(gm.dbuttons.Count)].Press();
    }

    // Through the control, which is there only on a human seat's turn.
    static void Skip(GameManager gm)
    {
        var skip = Runtime.FindFirst<SkipControl>()!;
        skip.Refresh();
        skip.GetComponent<Button>()!.Press();
    }

    /// <summary>
    /// Gives each seat's token indices and lives, such as "5,-1,-1,-1/3", joined by semicolons.
    /// </summary>
    static string Snapshot(GameManager gm) =>
        string.Join(";", gm.Game.Select(g => string.Join(",", g.Player.Select(p => p.Index)) + "/" + g.Life));
}
