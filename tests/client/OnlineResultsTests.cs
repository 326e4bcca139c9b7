/*
 * Checks what the results panel shows after an online match, and how a token's face changes mood
 * over time. The panel tests build a fresh panel and four seats, make result rows, call one of the
 * two online entries with the own seat and the player count, and then read the win or loss side.
 * The face test drives a virtual clock in small frames and reads the sprite name after each
 * stretch. Both reset the shared runtime before they build nodes.
 */
using Korvine.Client.Core;
using Korvine.Client.Ludo;
using Korvine.Client.Ludo.Ui;
using Korvine.Client.Tests.Core;
using Korvine.Engine;
using OnlinePlayClasses;

namespace Korvine.Client.Tests;

/// <summary>The online entries of the results panel, on the real panel of the Ludo scenes.</summary>
public class OnlineResultsTests
{
    /// <summary>
    /// Builds everything anew, so one test can call it again to show a second result without rows
    /// left from the first.
    /// </summary>
    static (WinLossScreen Screen, List<PlayerUI> Seats) Panel()
    {
        Runtime.Init(new VirtualTimeSource());
        Prefs.Fresh();
        // The own row of the two token entry shows this name instead of the one in its result row.
        GameDefaults.USERNAME = "me";
        var root = new Node("Root");
        LocalLudoScene.ResultsPanel(root, out _, out _);
        var screen = root.FindDeep("Results")!.GetComponent<WinLossScreen>()!;
        var seats = Enumerable.Range(0, 4).Select(p =>
        {
            var ui = new Node($"Seat{p}").AddComponent<PlayerUI>();
            // Each seat gets a different badge, which lets a test tell by the sprite whose picture
            // a row took.
            ui.ProfilePic = new Node("Picture", ui.node).AddComponent<FaceImage>(i => i.sprite = LudoArt.RankBadge(p + 1));
            return ui;
        }).ToList();
        Runtime.Frame();
        return (screen, seats);
    }

    /// <summary>
    /// Names follow the seat, so seat 3 is "p3" and the order of the shown names gives the order of
    /// the seats.
    /// </summary>
    static List<GameData> Rows(params (int Seat, int Rank, int Amount)[] rows) =>
        [.. rows.Select(r => new GameData { player_index = r.Seat, rank = r.Rank, amount = r.Amount, name = "p" + r.Seat })];

    [Theory]
    [InlineData(1, 2, "You are Winner")]
    [InlineData(1, 3, "You are Winner")]
    [InlineData(1, 4, "1st Winner")]
    [InlineData(2, 4, "2nd Winner")]
    [InlineData(3, 4, "3rd Winner")]
    [InlineData(2, 3, null)]
    [InlineData(3, 3, null)] // third of three pays nothing
    [InlineData(3, 2, null)]
    [InlineData(0, 4, null)]
    public void Only_a_four_player_table_pays_second_and_third_places(int rank, int players, string? title)
    {
        var (screen, seats) = Panel();
        // The own seat 2 comes first, so it survives the cut to the player count below. Seat 0
        // takes place 1, or 2 when the own rank is 1, so the two never share a place.
        var rows = Rows((2, rank, 80), (0, rank == 1 ? 2 : 1, 120), (1, 0, 0), (3, 0, 0));
        screen.ShowLocalWinnerLosserOnline(rows.Take(players).ToList(), 2, seats, players);
        // All cases carry an amount of 80, so place and player count alone decide between the win
        // and the loss side.
        Assert.Equal(title != null, screen.WinUI.activeSelf);
        Assert.Equal(title == null, screen.LossUI.activeSelf);
        if (title != null)
        {
            Assert.Equal(title, screen.txtwinuserrank.text);
            Assert.Equal("You are a winner of 80 credits", screen.txtwinuseramount.text);
        }
    }

    [Fact]
    public void A_loss_orders_the_rows_by_place_and_gives_the_unplaced_the_places_after_the_table()
    {
        var (screen, seats) = Panel();
        var rows = Rows((0, 0, 0), (1, 2, 30), (2, 0, 0), (3, 1, 50));
        screen.ShowLocalWinnerLosserOnline(rows, 0, seats, 4);
        // The entry writes the places back into these same rows: 1 and 2 stay, and the two zeros
        // become 4 and 5 in list order. Sorted by place, that gives seats 3, 1, 0, 2.
        Assert.Equal([4, 2, 5, 1], rows.Select(r => r.rank));
        var shown = screen.lossers.Where(r => r.Parent.activeSelf).ToList();
        Assert.Equal(["p3", "p1", "p0", "p2"], shown.Select(r => r.txtName.text));
        Assert.Equal(["50", "30", "0", "0"], shown.Select(r => r.txtWinamount.text));
        Assert.Same(seats[3].ProfilePic.sprite, shown[0].ProfilePic.sprite);

        // Three seats: the second row leaves the panel and the three places fill the rest.
        (screen, seats) = Panel();
        screen.ShowLocalWinnerLosserOnline(Rows((0, 3, 0), (1, 1, 60), (2, 2, 0)), 0, seats, 3);
        Assert.Equal(3, screen.lossers.Count);
        Assert.Equal(["p1", "p2", "p0"], screen.lossers.Select(r => r.txtName.text));
    }

    [Fact]
    public void The_two_token_entry_names_only_the_winner_of_two_and_the_own_row()
    {
        var (screen, seats) = Panel();
        screen.ShowTwoTokenWinnerLosserOnline(Rows((0, 1, 100), (2, 0, 0)), 0, seats, 2);
        Assert.True(screen.WinUI.activeSelf);
        // This entry says "1st Winner" even for two players, where the other one says "You are
        // Winner".
        Assert.Equal("1st Winner", screen.txtwinuserrank.text);

        (screen, seats) = Panel();
        screen.ShowTwoTokenWinnerLosserOnline(Rows((0, 1, 100), (2, 0, 0)), 2, seats, 2);
        Assert.True(screen.LossUI.activeSelf);
        Assert.Equal(["p0", "me"], screen.lossers.Where(r => r.Parent.activeSelf).Select(r => r.txtName.text));
        // The own row sits in the last slot, index 3, and not directly after the winner's.
        Assert.Equal("0", screen.lossers[3].txtWinamount.text);
        Assert.Same(seats[2].ProfilePic.sprite, screen.lossers[3].ProfilePic.sprite);

        (screen, seats) = Panel();
        screen.ShowTwoTokenWinnerLosserOnline(Rows((0, 2, 0), (1, 1, 100), (2, 3, 0), (3, 0, 0)), 0, seats, 4);
        Assert.True(screen.LossUI.activeSelf);
        // With four players the loss side opens without any row, even for second place.
        Assert.DoesNotContain(screen.lossers, r => r.Parent.activeSelf);
    }
}

/// <summary>The token faces of the quick match.</summary>
public class TokenFaceTests
{
    [Fact]
    public void A_second_mood_replaces_the_first_and_the_blinking_resumes_after_its_own_time()
    {
        var clock = new VirtualTimeSource();
        Runtime.Init(clock);
        var n = new Node("Face");
        var image = n.AddComponent<FaceImage>();
        var face = n.AddComponent<Korvine.Client.Online.Gesture>();
        face.Change_Gesture(Korvine.Client.Online.GestureType.Natural, 3.5f);
        string Shown() => image.sprite!.name;
        // The small margin keeps rounding in the summed steps from adding a frame: 0.1 seconds is
        // two frames of 0.05.
        void Run(float seconds) { for (var t = 0f; t < seconds - 0.001f; t += 0.05f) { clock.Advance(0.05f); Runtime.Frame(); } }
        Run(0.1f);
        Assert.Contains("Natural-False", Shown());
        face.Change_Gesture(Korvine.Client.Online.GestureType.Happy, 7);
        Run(2);
        face.Change_Gesture(Korvine.Client.Online.GestureType.Sad, 8);
        Assert.Contains("Sad", Shown());
        // Sad began at 2.1 seconds and lasts 8, until 10.1. This stops at 9.6, well past 7.1 where
        // Happy would have ended, so a leftover timer from Happy would show here.
        Run(7.5f);
        Assert.Contains("Sad", Shown());
        Run(1);
        Assert.Contains("Natural", Shown());
        // The natural loop blinks for a tenth of a second every three.
        var seen = new HashSet<string>();
        // 70 frames make 3.5 seconds, longer than one blink cycle, so a blink falls inside
        // wherever the cycle stands at the start.
        for (var i = 0; i < 70; i++) { Run(0.05f); seen.Add(Shown()); }
        Assert.Contains(seen, s => s.Contains("Natural-True"));
    }
}
