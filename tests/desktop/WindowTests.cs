/*
 * Runs the desktop window for real and holds it against the headless client. XDisplay supplies the
 * X display and runs the tools that click, type and capture; FixtureWindow runs the window on a
 * thread of this process, and Game runs the program as a child. A picture test opens the window,
 * starts a headless client of the same size and waits until both show the same pixels. The window
 * shares this process's statics, so its handlers' log is read straight from HarnessFixture, while
 * the headless client must be asked by Invoke. The collection keeps these tests from running side
 * by side, which they need because they share a display, an environment and static state.
 */
using System.Diagnostics;
using System.Globalization;
using Korvine.Harness;
using SkiaSharp;

namespace Korvine.Desktop.Tests;

/// <summary>
/// One XDisplay is created before the collection's first test and disposed after its last, and
/// tests in the collection run one at a time.
/// </summary>
[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<XDisplay>;

/// <summary>
/// The real window on an X display, pressed and typed into with real X events. Most tests show a scene of their own
/// in a window of this process, so that its pixels can be held against the headless client's and its handlers read.
/// </summary>
[Collection("window")]
public sealed class WindowTests(XDisplay display) : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("korvine-window-").FullName;

    /// <summary>
    /// Runs after the test's using blocks have closed the window or the game that worked in this
    /// directory.
    /// </summary>
    public void Dispose() => Directory.Delete(data, true);

    [Fact]
    public void The_window_draws_what_the_headless_client_draws_and_a_click_reaches_a_handler()
    {
        using var shown = FixtureWindow.Open(display, data);
        var (w, h) = display.Geometry(shown.Id);
        Assert.True(h > w, $"portrait window expected, got {w}x{h}");
        Assert.True(h <= 960, $"no taller than 960, got {h}");

        // The same size is needed because Differs counts pictures of unequal size as wholly
        // different.
        using var headless = Headless(w, h);
        var before = Picture(headless);
        // Seeing the first picture proves the scene is up before the click is sent.
        display.WaitForPicture(shown.Id, before);

        // The window offers no list of nodes, so the button's place is read from the headless
        // client, whose layout has just been shown to match.
        var ok = headless.Screen().Find("OkButton")!;
        display.Click(shown.Id, ok.X + ok.W / 2, ok.Y + ok.H / 2);
        headless.Tap("OkButton");
        var after = Picture(headless);
        // This has to exceed the 0.002 that WaitForPicture tolerates, or an unchanged window could
        // pass for the new picture.
        Assert.True(Differs(before, after) > 0.005, "the handler should change the picture");
        display.WaitForPicture(shown.Id, after);
        Assert.Contains("ok", HarnessFixture.Events());
    }

    [Fact]
    public void Typing_and_the_back_key_reach_the_game_through_the_system()
    {
        using var shown = FixtureWindow.Open(display, data);
        var (w, h) = display.Geometry(shown.Id);
        using var headless = Headless(w, h);
        display.WaitForPicture(shown.Id, Picture(headless));

        var field = headless.Screen().Find("inpName")!;
        display.Click(shown.Id, field.X + field.W / 2, field.Y + field.H / 2);
        // Selects and deletes what the input already holds, so the text typed next stands alone.
        display.X("key", "--window", shown.Id, "ctrl+a", "BackSpace");
        display.X("type", "--window", shown.Id, "--delay", "30", "Hi 42");
        // X events arrive some time after xdotool returns, so the result is polled for.
        Eventually(() => HarnessFixture.NameText() == "Hi 42", () => $"the input shows \"{HarnessFixture.NameText()}\"");

        // The first Escape leaves the input; the second is the back key.
        display.X("key", "--window", shown.Id, "Escape");
        Assert.DoesNotContain("back", HarnessFixture.Events());
        display.X("key", "--window", shown.Id, "Escape");
        Eventually(() => HarnessFixture.Events().Contains("back"), HarnessFixture.Events);
    }

    [Fact]
    public void A_resized_window_draws_the_layout_of_its_new_size()
    {
        using var shown = FixtureWindow.Open(display, data);
        display.X("windowsize", shown.Id, "400", "600");
        // The resize is carried out asynchronously, so the new size must be in force before
        // pictures are compared.
        Eventually(() => display.Geometry(shown.Id) == (400, 600), () => $"{display.Geometry(shown.Id)}");
        using var headless = Headless(400, 600);
        display.WaitForPicture(shown.Id, Picture(headless));
    }

    [Fact]
    public void An_untouched_window_idles_cheaply()
    {
        using var shown = FixtureWindow.Open(display, data);
        // Leaves the cost of starting up out of the measurement.
        Thread.Sleep(1000);
        var cpu = shown.LoopCpuSeconds();
        var wall = Stopwatch.StartNew();
        Thread.Sleep(3000);
        // CPU seconds over real seconds: 0.45 s of work in 3 s would be a share of 0.15, the
        // limit.
        var share = (shown.LoopCpuSeconds() - cpu) / wall.Elapsed.TotalSeconds;
        Assert.True(share < 0.15, $"an idle window used {share:P0} of a core");
    }

    [Theory]
    [InlineData("")]
    [InlineData("1600x900")]
    public void The_game_opens_its_window_and_a_stop_request_ends_it_cleanly(string size)
    {
        using var game = Game.Launch(display.Name, size.Length > 0 ? ["--data", data, "--size", size] : ["--data", data]);
        var id = game.WaitForWindow();
        // A size given by flag must be taken exactly, even though it is landscape.
        if (size.Length > 0) Assert.Equal((1600, 900), display.Geometry(id));
        game.Signal("TERM");
        Assert.True(game.WaitForExit(10), "still running 10 s after the stop request");
        Assert.Equal(0, game.Process.ExitCode);
        // The .NET runtime writes "Unhandled exception" to standard error when one ends the
        // process.
        Assert.DoesNotContain("Unhandled", game.Errors);
    }

    [Fact]
    public void The_display_takes_a_client_that_connects_as_the_last_one_leaves()
    {
        // Each window test opens its window just after the last one closed: a display that resets in between refuses
        // a connection now and then.
        var refused = 0;
        for (var i = 0; i < 500; i++)
        {
            // Both connections are closed at the end of a round, so the display has no client at
            // all for a moment before the next round connects. A refused connection comes back as
            // 0.
            var first = XOpenDisplay(display.Name);
            var second = XOpenDisplay(display.Name);
            if (first == 0 || second == 0) refused++;
            foreach (var d in new[] { first, second })
                if (d != 0) { _ = XSync(d, 0); _ = XCloseDisplay(d); }
        }
        Assert.Equal(0, refused);
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    static extern nint XOpenDisplay(string name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern int XSync(nint display, int discard);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern int XCloseDisplay(nint display);

    /// <summary>
    /// Code 1 stands for a missing display and code 2 for a bad flag or setting. Launch gets no
    /// display, so the setting errors must come out ahead of the display error.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 1, "no display to open a window on; run it under Xvfb with `xvfb-run -a ./run`, or without a window through ./drive")]
    [InlineData(new[] { "--fullscreen" }, 2, "unknown flag --fullscreen")]
    [InlineData(new[] { "--profile", "../other" }, 2, "setting Profile must be letters, digits, '.', '_' or '-' (at most 40) (got \"../other\")")]
    [InlineData(new[] { "--server", "http://example.com" }, 2, "setting Server plain http is accepted for loopback only (got \"http://example.com\")")]
    [InlineData(new[] { "--size", "wide" }, 2, "setting WindowSize must be WIDTHxHEIGHT in points, each from 135 to 8192, such as 540x960 (got \"wide\")")]
    public void A_start_that_cannot_go_on_says_why_in_one_line(string[] args, int code, string message)
    {
        using var game = Game.Launch(null, [.. args, "--data", data]);
        Assert.True(game.WaitForExit(30));
        Assert.Equal(code, game.Process.ExitCode);
        var lines = game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal($"korvine: {message}", lines[0]);
        // Lines starting with "at " would be a stack trace.
        Assert.DoesNotContain(lines, l => l.StartsWith("at ", StringComparison.Ordinal));
        // The missing display gets exactly one line; after a bad flag or setting more lines may
        // follow the first.
        if (code == 1) Assert.Single(lines);
    }

    /// <summary>
    /// Brings a client of the given size to the same fixture scene the window shows. The caller
    /// disposes it.
    /// </summary>
    static HeadlessClient Headless(int w, int h)
    {
        var client = HeadlessClient.Start(new ClientOptions { Width = w, Height = h, StartGame = false });
        client.Invoke(typeof(HarnessFixture), nameof(HarnessFixture.Load));
        client.Wait(0.05);
        return client;
    }

    /// <summary>
    /// Shot can write to a file only by name, so the picture takes a detour through a uniquely
    /// named one that is removed even if decoding throws.
    /// </summary>
    static SKBitmap Picture(HeadlessClient client)
    {
        var file = Path.Combine(Path.GetTempPath(), $"korvine-headless-{Guid.NewGuid():N}.png");
        client.Shot(file);
        try { return SKBitmap.Decode(file); }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// Polls for up to 10 s. The description is a function so that the failure shows the state at
    /// that moment and not at the start.
    /// </summary>
    static void Eventually(Func<bool> condition, Func<string> describe)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10)) Assert.Fail(describe());
            Thread.Sleep(50);
        }
    }

    /// <summary>The share of pixels that differ by more than rounding.</summary>
    internal static double Differs(SKBitmap a, SKBitmap b)
    {
        // Unequal sizes cannot be compared by pixel and count as entirely different.
        if (a.Width != b.Width || a.Height != b.Height) return 1;
        var off = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                // A channel may be off by 3: 100 against 103 passes, 100 against 104 counts. Alpha
                // is not compared.
                if (Math.Abs(p.Red - q.Red) > 3 || Math.Abs(p.Green - q.Green) > 3 || Math.Abs(p.Blue - q.Blue) > 3) off++;
            }
        return (double)off / (a.Width * a.Height);
    }
}

/// <summary>The desktop window in this process, on a thread of its own, showing the fixture scene.</summary>
sealed class FixtureWindow : IDisposable
{
    readonly Thread thread;
    /// <summary>
    /// Written by the window's thread and read by the test's.
    /// </summary>
    volatile int loopThread;
    Exception? failure;

    public string Id { get; private set; } = "";

    /// <summary>
    /// Prepares the thread without starting it, because Open must set the environment first.
    /// </summary>
    FixtureWindow(string[] flags, Action<Korvine.Client.IAppHost> start)
    {
        thread = new Thread(() =>
        {
            try
            {
                Window.Run(flags, host =>
                {
                    // The kernel's thread id, which /proc uses, differs from the managed one and
                    // can be asked for only from the thread itself.
                    loopThread = gettid();
                    start(host);
                });
            }
            catch (Exception e) { failure = e; }
        })
        { IsBackground = true, Name = "window" };
    }

    /// <summary>
    /// The host is set before the scene is loaded, within the window's start callback.
    /// </summary>
    public static FixtureWindow Open(XDisplay display, string data) => Open(display, ["--data", data], host =>
    {
        Korvine.Client.App.Host = host;
        HarnessFixture.Load();
    });

    /// <summary>The window with the flags the game was started with, and what it first shows.</summary>
    public static FixtureWindow Open(XDisplay display, string[] flags, Action<Korvine.Client.IAppHost> start)
    {
        // Set before the thread starts, so SDL finds both values when it chooses its video driver.
        SetEnvironment("DISPLAY", display.Name);
        SetEnvironment("SDL_VIDEO_DRIVER", "x11");
        var window = new FixtureWindow(flags, start);
        window.thread.Start();
        var watch = Stopwatch.StartNew();
        // The window counts as open when xdotool sees a visible one belonging to this process. The
        // search is by process id, so an earlier window must be gone by then.
        while (window.Id.Length == 0)
        {
            // Without this check a failed start would show up as a timeout after 20 s, with its
            // cause lost.
            if (window.failure != null || !window.thread.IsAlive) throw new InvalidOperationException($"the window ended early: {window.failure}");
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("no window after 20 s");
            var found = XDisplay.Run(display.Name, "xdotool", "search", "--onlyvisible", "--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            window.Id = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim() ?? "";
            Thread.Sleep(50);
        }
        return window;
    }

    /// <summary>CPU time the window's own thread has used: the test process's other threads are not counted.</summary>
    public double LoopCpuSeconds()
    {
        var stat = File.ReadAllText($"/proc/self/task/{loopThread}/stat");
        // The second field is the thread's name in parentheses and may hold spaces, so splitting
        // starts after the last ')'. Index 0 is then the state, and 11 and 12 are user and system
        // time.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // The times are in ticks of a hundredth of a second: 250 and 50 make 3.0 s.
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int gettid();

    // SDL reads the process's own environment, which the runtime's copy does not reach.
    static void SetEnvironment(string name, string value)
    {
        // This call changes the runtime's copy, which child processes are started with; setenv
        // changes the one native code reads, with 1 meaning overwrite.
        Environment.SetEnvironmentVariable(name, value);
        _ = setenv(name, value, 1);
    }

    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    static extern int setenv(string name, string value, int overwrite);

    public void Dispose()
    {
        Window.RequestQuit();
        // Waiting for the thread keeps this window from being found by the next Open. It also
        // means failure has been written by the time it is read below.
        if (!thread.Join(TimeSpan.FromSeconds(10))) throw new TimeoutException("the window did not close");
        if (failure != null) throw new InvalidOperationException("the window failed", failure);
    }
}

/// <summary>The game as a child process, its standard error kept.</summary>
sealed class Game : IDisposable
{
    /// <summary>
    /// Filled by the process's reader callbacks and read by tests, so both lock it.
    /// </summary>
    readonly System.Text.StringBuilder errors = new();
    /// <summary>
    /// Null for a game launched without a display; WaitForWindow needs it set.
    /// </summary>
    string? display;
    public Process Process { get; }

    Game(Process process) => Process = process;

    public string Errors
    {
        get { lock (errors) return errors.ToString(); }
    }

    public static Game Launch(string? display, params string[] args)
    {
        // The dotnet command line sets this variable to its own executable, so the game runs on
        // the same one; otherwise dotnet is looked up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "korvine.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // The child inherits this process's environment, which FixtureWindow may have changed.
        // Removing these makes a null display really mean none.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("SDL_VIDEO_DRIVER");
        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
            start.Environment["SDL_VIDEO_DRIVER"] = "x11";
        }
        var game = new Game(Process.Start(start)!) { display = display };
        // A null line marks the end of the stream and is not text.
        game.Process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (game.errors) game.errors.AppendLine(e.Data); };
        // The output is read and dropped, because a child blocks once a redirected pipe nobody
        // reads is full.
        game.Process.OutputDataReceived += (_, _) => { };
        game.Process.BeginErrorReadLine();
        game.Process.BeginOutputReadLine();
        return game;
    }

    public string WaitForWindow()
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            // A game that has ended will not open a window, so its errors are reported at once and
            // not after 30 s.
            if (Process.HasExited) throw new InvalidOperationException($"the game ended early: {Errors}");
            var found = XDisplay.Run(display!, "xdotool", "search", "--onlyvisible", "--pid", Process.Id.ToString(CultureInfo.InvariantCulture));
            var id = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (id != null) return id.Trim();
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window after 30 s: {Errors}");
    }

    /// <summary>Waits for the end, and for the last of its standard error.</summary>
    public bool WaitForExit(int seconds)
    {
        if (!Process.WaitForExit(seconds * 1000)) return false;
        // The wait with a limit can return before redirected output has all been read; the one
        // without waits for the end of the streams, so Errors is complete afterwards.
        Process.WaitForExit();
        return true;
    }

    public void Signal(string name) => XDisplay.Run(null, "kill", $"-{name}", Process.Id.ToString(CultureInfo.InvariantCulture));

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            // Takes any child processes along, so a failed test leaves nothing running.
            Process.Kill(true);
            Process.WaitForExit(5000);
        }
        Process.Dispose();
    }
}

/// <summary>
/// The X display the window tests use: a private Xvfb of their own, or the one given where Xvfb is not installed.
/// </summary>
public sealed class XDisplay : IDisposable
{
    /// <summary>
    /// Stays null when a given display is used, which Dispose then leaves running.
    /// </summary>
    readonly Process? server;
    public string Name { get; }

    public XDisplay()
    {
        // A display shared with other programs takes their windows and restarts into the tests. Xvfb picks a free
        // number itself and writes it when it is ready to accept clients. Without -noreset it resets each time its
        // last client leaves and refuses whoever connects meanwhile, as the next test's window does when the last one
        // has only just closed.
        try
        {
            server = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -noreset -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
        }
        catch (System.ComponentModel.Win32Exception) when (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // The filter lets the exception through when DISPLAY is empty as well, so the fixture
            // fails with the reason Xvfb could not start.
            Name = Environment.GetEnvironmentVariable("DISPLAY")!;
            return;
        }
        var errors = new System.Text.StringBuilder();
        server.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        server.BeginErrorReadLine();
        // Blocks until Xvfb writes its number or closes its output, in which case the result is
        // null. A line "99" becomes the name ":99".
        var number = server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            server.WaitForExit(5000);
            lock (errors) throw new InvalidOperationException($"Xvfb did not start: {errors}");
        }
        Name = ":" + number.Trim();
    }

    /// <summary>
    /// With --shell the tool prints lines such as WIDTH=540, which are split at '=' into a
    /// dictionary.
    /// </summary>
    public (int W, int H) Geometry(string window)
    {
        var values = Run(Name, "xdotool", "getwindowgeometry", "--shell", window)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1].Trim());
        return (int.Parse(values["WIDTH"], CultureInfo.InvariantCulture), int.Parse(values["HEIGHT"], CultureInfo.InvariantCulture));
    }

    public void X(params string[] args) => Run(Name, "xdotool", args);

    /// <summary>
    /// The position is relative to the window, and one xdotool call does both steps in order, so
    /// the pointer is in place before the button goes down.
    /// </summary>
    public void Click(string window, float x, float y) =>
        X("mousemove", "--window", window, Num(x), Num(y), "click", "1");

    /// <summary>
    /// Math.Round sends halves to the even neighbour: 12.5 gives 12 and 13.5 gives 14.
    /// </summary>
    static string Num(float v) => ((int)Math.Round(v)).ToString(CultureInfo.InvariantCulture);

    public SKBitmap Capture(string window)
    {
        var file = Path.Combine(Path.GetTempPath(), $"korvine-window-{Guid.NewGuid():N}.png");
        try
        {
            Run(Name, "import", "-window", window, $"png:{file}");
            return SKBitmap.Decode(file);
        }
        finally { File.Delete(file); }
    }

    /// <summary>Waits until the window shows the expected picture, as the next frames draw it.</summary>
    public void WaitForPicture(string window, SKBitmap expected)
    {
        var watch = Stopwatch.StartNew();
        var off = 1.0;
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            using var shown = Capture(window);
            off = WindowTests.Differs(shown, expected);
            // For a 540 by 960 window this allows up to 1036 of the 518400 pixels to be off.
            if (off < 0.002) return;
            Thread.Sleep(100);
        }
        Assert.Fail($"the window still differs from the headless picture in {off:P1} of its pixels");
    }

    internal static string Run(string? display, string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display != null) start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        // Both pipes are read while the tool runs; waiting first could hang, because a tool that
        // fills a pipe stops until someone reads it.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20_000)) { p.Kill(); throw new TimeoutException($"{file} {string.Join(' ', args)} hung"); }
        // A search that finds no window exits with a failure code, which is expected while callers
        // poll. It yields its output, normally empty, and other failures throw.
        if (p.ExitCode != 0 && !(file == "xdotool" && args[0] == "search"))
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {error.Result}");
        return output.Result;
    }

    public void Dispose()
    {
        // Asked to stop, Xvfb removes its lock file and socket; killed, it leaves them behind.
        if (server is { HasExited: false })
        {
            // Signal 15 is SIGTERM, the request to stop. Process.Kill would send the one that
            // cannot be handled, so it is kept for a server that has not ended after 5 s.
            _ = kill(server.Id, 15);
            if (!server.WaitForExit(5000)) server.Kill();
        }
        server?.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int kill(int pid, int signal);
}
