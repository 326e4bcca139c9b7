using System.Collections;
using Korvine.Client;
using Korvine.Client.Ludo;
using Korvine.Client.Wallet;
using Korvine.Desktop;
using Korvine.Engine;
using static Korvine.Bench.Pilot;

namespace Korvine.Bench;

/// <summary>
/// The real game in its window, led by a routine: sign in, an untouched lobby, a four-seat match, trips between the
/// lobby and a match, and a long list scrolled. Each figure is measured in the loop's own frames.
/// </summary>
static class Session
{
    const string Lobby = "Action_SelectMode:1";
    static readonly List<double> frames = [];
    static bool recording, finished, failed;

    /// <summary>Process start to the first drawn frame: the game opens, draws once and ends.</summary>
    public static int FirstFrame(string[] flags)
    {
        Window.FrameMeasured = (_, drawn) =>
        {
            if (!drawn) return;
            Window.FrameMeasured = null;
            Report.Line("first_frame", 0);
            Window.RequestQuit();
        };
        return Window.Run(flags);
    }

    public static int Run(string[] flags, string mobile, string code, int trips)
    {
        Window.FrameMeasured = (took, drawn) =>
        {
            if (recording && drawn) frames.Add(took.TotalMilliseconds);
        };
        Routine? script = null;
        var exit = Window.Run(flags, host =>
        {
            App.Start(host);
            script = Runtime.StartRoutine(Script(mobile, code, trips));
            Runtime.AfterFrame += () =>
            {
                if (script is not { IsDone: true } || finished) return;
                var shot = Path.Combine(Path.GetTempPath(), "korvine-bench-stopped.png");
                using (var picture = Renderer.Snapshot())
                using (var png = picture.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100))
                    File.WriteAllBytes(shot, png.ToArray());
                Console.Error.WriteLine($"bench: the session stopped short; the screen was {shot}");
                finished = true;
                failed = true;
                Window.RequestQuit();
            };
        });
        return finished && !failed ? exit : 1;
    }

    static IEnumerator Script(string mobile, string code, int trips)
    {
        yield return Until(() => Shown("btnLogin") || Shown(Lobby), "the title panel or the lobby");
        if (!Shown(Lobby))
        {
            // The panel takes taps once it has slid in.
            yield return Seconds(1.5);
            yield return Tap("btnLogin");
            yield return Type("inpEnterMobileNo", mobile);
            yield return Tap("AA_LoginButtonClick");
            yield return Type("inpLoginOtp", code);
            yield return Tap("AA_Login_Otp_Ok");
        }
        yield return Until(() => Shown(Lobby), "the lobby");

        // An untouched lobby, once its start-up has settled.
        yield return Seconds(3);
        var cpu = Proc.Cpu();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        recording = true;
        yield return Seconds(5);
        recording = false;
        Report.Line("idle_cpu_percent", (Proc.Cpu() - cpu).TotalSeconds / wall.Elapsed.TotalSeconds * 100);
        Report.Line("idle_drawn_frames", frames.Count);
        frames.Clear();

        // A four-seat pass-and-play match, every seat played as soon as it may be.
        yield return EnterMatch();
        yield return Seconds(2);
        recording = true;
        var match = System.Diagnostics.Stopwatch.StartNew();
        while (match.Elapsed.TotalSeconds < 20)
        {
            if (GameManager.Instance is { } gm) Play(gm);
            yield return null;
        }
        recording = false;
        Report.Line("match_frames", frames.Count);
        Report.Line("frame_ms_p50", Report.Percentile(frames, 50));
        Report.Line("frame_ms_p99", Report.Percentile(frames, 99));
        Report.Line("peak_kb", Proc.Status("VmHWM"));
        Report.Line("managed_heap_kb", GC.GetGCMemoryInfo().HeapSizeBytes / 1024.0);
        frames.Clear();
        yield return LeaveMatch();

        // Trips from the lobby to a match and back.
        for (var trip = 1; trip < trips; trip++)
        {
            yield return EnterMatch();
            yield return Seconds(0.5);
            yield return LeaveMatch();
            if (trip + 1 == 5 || trip + 1 == trips)
            {
                yield return Settle();
                Report.Line($"rss_kb_after_{trip + 1}", Proc.Status("VmRSS"));
            }
        }

        foreach (var rows in new[] { 100, 10_000 })
        {
            yield return ScrollList(rows);
            Report.Line($"list_{rows}_ms_p50", Report.Percentile(frames, 50));
            frames.Clear();
        }
        finished = true;
        Window.RequestQuit();
    }

    static IEnumerator EnterMatch()
    {
        yield return Tap(Lobby);
        yield return Tap("Action_SelectPlayers:4");
        yield return Tap("Action_Select_Color:0");
        yield return Until(() => GameManager.Instance is { TurnsStarted: true }, "the match");
    }

    static IEnumerator LeaveMatch()
    {
        yield return Tap("btnBack");
        yield return Tap("btnYes");
        yield return Until(() => Shown(Lobby), "the lobby again");
    }

    // Resident memory once the collector has had its say and the lobby has drawn again.
    static IEnumerator Settle()
    {
        yield return Seconds(1);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        yield return Seconds(1);
    }

    static void Play(GameManager gm)
    {
        if (!gm.TurnsStarted || gm.MatchOver || gm.TokenBusy || !gm.IsHumanSeat(gm.CurrentTurn)) return;
        var seat = gm.Game[gm.CurrentTurn];
        if (seat.Dice.node.activeInHierarchy && seat.Dice.interactable) { seat.Dice.Press(); return; }
        if (gm.ValueSelectionPanel.activeSelf)
        {
            foreach (var b in gm.dbuttons)
                if (b.node.activeSelf && b.interactable) { b.Press(); return; }
        }
        foreach (var token in seat.Player)
            if (token.AcceptsTaps) { token.Tap(); return; }
    }

    // The wallet's transaction list, filled with made-up rows and scrolled at a steady pace: six stretches of ninety rows,
    // the first at the top and the last at the bottom, so a long list is scrolled deep as well as near its start.
    static IEnumerator ScrollList(int rows)
    {
        var screen = TransactionHistoryScreen.instance ?? throw new InvalidOperationException("no transaction list");
        screen.canvas?.SetActive(true);
        screen.currentTransactionHistoryData.Clear();
        for (var i = 0; i < rows; i++)
            screen.currentTransactionHistoryData.Add(new(i + 1, "1", (i % 7 * 25 - 50).ToString(System.Globalization.CultureInfo.InvariantCulture),
                "0", "0", "1", (1767350000000L + i * 60_000L).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        screen.hasNext = false;
        screen.LoadData();
        var list = screen.myScroller ?? throw new InvalidOperationException("no list");
        yield return Seconds(0.5);
        var row = list.cellSize + list.spacing;
        var span = 90 * row;
        var depth = Math.Max(0, rows - 100) * row;
        recording = true;
        for (var f = 0; f < 600; f++)
        {
            var start = depth * (f / 100) / 5;
            list.scrollView.scrollPosition = new System.Numerics.Vector2(0, start + f * 17 % span);
            yield return null;
        }
        recording = false;
        screen.Hide();
    }
}
