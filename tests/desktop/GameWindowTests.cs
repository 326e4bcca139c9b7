/*
 * Runs the sandbox as a process and the game in a window on the X display, then plays by clicking
 * and typing there. The test thread never touches the engine directly: OnWindow posts each read to
 * the window's thread and waits for its answer. Press and Type build the sign-in from such reads
 * and real input, and NextPress chooses each click of the match. The test ends once all four seats
 * have had the turn.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Korvine.Client.Core;
using Korvine.Client.Ludo;
using Korvine.Engine;
using Korvine.Harness;

namespace Korvine.Desktop.Tests;

/// <summary>
/// The game itself in its window, against the sandbox, led only by real presses and keys on the X display: from its
/// start through the sign-in to a local match whose turns go round the table.
/// </summary>
[Collection("window")]
public sealed class GameWindowTests(XDisplay display) : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("korvine-game-window-").FullName;

    /// <summary>
    /// xUnit calls this after the test, when the window is closed and the sandbox has exited, so
    /// both have finished with their folders.
    /// </summary>
    public void Dispose() => Directory.Delete(data, true);

    [Fact]
    public void A_player_signs_in_and_plays_a_local_match_in_the_window()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { CheckoutBrowserTests.SandboxDll(), "--port", "0", "--data", Path.Combine(data, "sandbox") })
            start.ArgumentList.Add(arg);
        using var sandbox = Process.Start(start)!;
        // Error output is read and dropped so that a full pipe cannot stall the sandbox.
        sandbox.ErrorDataReceived += (_, _) => { };
        sandbox.BeginErrorReadLine();
        try
        {
            string? line;
            // The port is chosen at start, so the game can be given its server only after this
            // line has appeared.
            while ((line = sandbox.StandardOutput.ReadLine()) != null && !line.StartsWith("listening on ", StringComparison.Ordinal)) { }
            Assert.NotNull(line);
            var url = line["listening on ".Length..].Trim();
            // Its further lines are read away so that a full pipe never stalls it.
            _ = sandbox.StandardOutput.ReadToEndAsync();

            using var shown = FixtureWindow.Open(display, ["--data", Path.Combine(data, "game"), "--server", url], Korvine.Client.App.Start);
            // The title panel takes presses once it has slid in.
            Press(shown, "btnLogin");
            Type(shown, "inpEnterMobileNo", "9000000001");
            Press(shown, "AA_LoginButtonClick");
            Type(shown, "inpLoginOtp", "123456");
            Press(shown, "AA_Login_Otp_Ok");
            Press(shown, "Action_SelectMode:1");
            Assert.False(string.IsNullOrEmpty(OnWindow(() => GameDefaults.AUTH_KEY)), "signed in without a session");

            Press(shown, "Action_SelectPlayers:4");
            Press(shown, "Action_Select_Color:0");
            Eventually(() => OnWindow(() => GameManager.Instance is { TurnsStarted: true }), "the match to start");

            // Each seat rolls, picks a die and moves a token when it may, all by presses on the board.
            var seats = new HashSet<int>();
            var presses = 0;
            var watch = Stopwatch.StartNew();
            // Progress is measured by the seats seen, not by presses, since a roll may leave
            // nothing to move. The limit of 90 s of real time covers the whole round.
            while (seats.Count < 4)
            {
                if (watch.Elapsed > TimeSpan.FromSeconds(90)) Assert.Fail($"after {presses} presses the turn reached only seats {string.Join(",", seats)}");
                // Seat and point are read in one visit to the window's thread, so both belong to
                // the same moment of the match.
                var (seat, next) = OnWindow(NextPress);
                seats.Add(seat);
                if (next is { } at)
                {
                    display.Click(shown.Id, at.X, at.Y);
                    presses++;
                }
                Thread.Sleep(100);
            }
            Assert.False(OnWindow(() => GameManager.Instance!.MatchOver));
        }
        finally
        {
            sandbox.Kill();
            sandbox.WaitForExit();
        }
    }

    /// <summary>
    /// Tries the current seat's dice first, then the visible die buttons, then the sixteen tokens,
    /// and returns the first that can be tapped. Turns count from 0 but dice names from 1, so turn
    /// 0 looks for "DiceThrow:1". While a token is moving, or when nothing takes a tap, the point
    /// is null and the caller only waits.
    /// </summary>
    static (int Seat, Vector2? At) NextPress()
    {
        var gm = GameManager.Instance!;
        if (gm.TokenBusy) return (gm.CurrentTurn, null);
        var names = new List<string> { "DiceThrow:" + (gm.CurrentTurn + 1).ToString(CultureInfo.InvariantCulture) };
        foreach (var b in gm.dbuttons) if (b.node.activeInHierarchy && b.node.Action is { } action) names.Add(action);
        for (var k = 0; k < 16; k++) names.Add("Action_MovePlayer:" + k.ToString(CultureInfo.InvariantCulture));
        foreach (var name in names)
            if (Agent.TapPoint(name) is { } at) return (gm.CurrentTurn, at);
        return (gm.CurrentTurn, null);
    }

    /// <summary>Presses the control once it takes presses and has come to rest.</summary>
    void Press(FixtureWindow shown, string name)
    {
        Vector2? before = null;
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var at = OnWindow(() => Agent.TapPoint(name));
            // Two equal readings 150 ms apart mean the control has stopped sliding. The null check
            // matters because a control that is missing twice would also compare equal.
            if (at != null && at == before) break;
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) Assert.Fail($"{name} took no presses in 30 s");
            before = at;
            Thread.Sleep(150);
        }
        display.Click(shown.Id, before.Value.X, before.Value.Y);
    }

    /// <summary>
    /// The press gives the field the focus, and the wait for the exact text keeps the next press
    /// from overtaking the keystrokes.
    /// </summary>
    void Type(FixtureWindow shown, string name, string text)
    {
        Press(shown, name);
        display.X("type", "--window", shown.Id, "--delay", "30", text);
        Eventually(() => OnWindow(() => Runtime.FindAll<InputField>().Any(f => f.node.name == name && f.text == text)), $"{name} to show {text}");
    }

    /// <summary>Runs on the window's own thread, between its frames.</summary>
    static T OnWindow<T>(Func<T> read)
    {
        // An exception from the read is carried back and thrown in the test. The wait gives up
        // after 10 s if the window no longer runs its frames. Calling this on the window's own
        // thread would block the very frames it waits for.
        var answer = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        MainThread.Post(() =>
        {
            try { answer.SetResult(read()); }
            catch (Exception e) { answer.SetException(e); }
        });
        return answer.Task.WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
    }

    /// <summary>
    /// The condition is checked on the test's thread, so callers wrap reads of engine state in
    /// OnWindow.
    /// </summary>
    static void Eventually(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) Assert.Fail($"waited 30 s for {what}");
            Thread.Sleep(100);
        }
    }
}
