using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Korvine.Client;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Harness;

/// <summary>
/// One headless client, living inside its own load context and on its own thread: it owns that copy of the engine's
/// statics. It speaks the driver's language, one command in, one JSON line out, so the test API and the driver are
/// the same code.
/// </summary>
public sealed class Agent
{
    const double FrameTime = 1 / 60.0;

    readonly VirtualTimeSource clock = new();
    readonly FixedReachability network = new();
    readonly List<string> errors = [];
    readonly Stopwatch real = Stopwatch.StartNew();
    double speed, anchor;
    long pacedFrames;
    bool quit;
    int holds;

    /// <summary>
    /// Flags as the driver takes them: --server, --profile and --data go to the game's settings; --speed, --seed,
    /// --platform, --size WxH and --start game|none (none: the engine alone, for a test's own scenes) are the
    /// harness's own.
    /// </summary>
    public Agent(string[] args)
    {
        var flags = Flags.Parse(args, ["server", "profile", "data", "speed", "seed", "platform", "size", "start"]);
        speed = flags.TryGetValue("speed", out var s) ? Flags.Number(s, "speed") : 0;
        var settings = flags.Where(f => f.Key is "server" or "profile" or "data").SelectMany(f => new[] { $"--{f.Key}", f.Value }).ToArray();
        Application.platform = flags.TryGetValue("platform", out var platform)
            ? Enum.TryParse<RuntimePlatform>(platform, true, out var p) ? p : throw new ArgumentException($"platform: not one of {string.Join(", ", Enum.GetNames<RuntimePlatform>())}: {platform}")
            : RuntimePlatform.Android;
        Application.Reachability = network;
        Application.QuitHandler = () => quit = true;
        App.Configure(settings);

        Runtime.Init(clock);
        Runtime.ErrorSink = line =>
        {
            errors.Add(line);
            Console.Error.WriteLine(line);
        };
        if (flags.TryGetValue("seed", out var seed)) Korvine.Engine.Random.InitState((int)Flags.Number(seed, "seed"));
        var (w, h) = flags.TryGetValue("size", out var size) ? Flags.Size(size) : (540, 960);
        Screen.SetSize(w, h);
        var start = flags.GetValueOrDefault("start") ?? "game";
        if (start is not ("game" or "none")) throw new ArgumentException($"start: game or none, not {start}");
        if (start == "game") App.Start(new HarnessHost(this));
        else App.Host = new HarnessHost(this);
        Step();
    }

    internal void Hold(bool hold) => holds = Math.Max(0, holds + (hold ? 1 : -1));

    /// <summary>Whether the game asked to end, as a phone app may.</summary>
    public bool HasQuit() => quit;

    public string Errors() => string.Join("\n", errors);

    /// <summary>One paced frame: what the driver runs while it waits for its next command.</summary>
    public void Idle() => Step(speed > 0 ? speed : 1);

    public void Quit()
    {
        Runtime.NotifyQuit();
        try { PlayerPrefs.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"preferences not saved: {e.Message}"); }
    }

    public string Execute(string line)
    {
        try
        {
            return Run(line.Trim());
        }
        catch (CommandException e)
        {
            return Fail(e.Message);
        }
        catch (Exception e)
        {
            return Fail($"{e.GetType().Name}: {e.Message}");
        }
    }

    string Run(string line)
    {
        if (quit) throw new CommandException("the game has quit");
        var (verb, rest) = Split(line);
        switch (verb)
        {
            case "tap":
                {
                    var node = Tappable(Arg(rest, "tap NAME"));
                    var at = Centre(node);
                    Input.FeedMove(at);
                    Input.FeedPress(at);
                    Step();
                    Input.FeedRelease(at);
                    Step();
                    return Ok(w => w.WriteString("node", node.Node.name));
                }
            case "type":
                {
                    var (name, text) = Split(rest);
                    var node = Tappable(Arg(name, "type NAME TEXT"));
                    return TypeInto(node, text);
                }
            case "key":
                {
                    var (key, mods) = ParseKey(Arg(rest, "key NAME"));
                    Input.FeedKey(key, mods, true);
                    Step();
                    Input.FeedKey(key, mods, false);
                    Step();
                    return Ok();
                }
            case "scroll":
                {
                    var (name, amount) = Split(rest);
                    var node = Visible(Arg(name, "scroll NAME DY"));
                    var dy = Flags.Number(Arg(amount, "scroll NAME DY"), "DY");
                    var at = Centre(node);
                    Input.FeedMove(at);
                    // The wheel's own sense is positive away from the player, towards a list's start.
                    Input.FeedWheel(at, (float)-dy);
                    Step();
                    return Ok();
                }
            case "wait":
                {
                    var seconds = Flags.Number(Arg(rest, "wait SECONDS"), "SECONDS");
                    for (var i = 0; i < Frames(seconds); i++) Step();
                    return Ok();
                }
            case "speed":
                {
                    var n = Flags.Number(Arg(rest, "speed N"), "N");
                    if (n <= 0) throw new CommandException("speed must be above 0");
                    speed = n;
                    pacedFrames = 0;
                    return Ok();
                }
            case "until":
                {
                    var (name, secondsText) = Split(rest);
                    Arg(name, "until NAME SECONDS");
                    var seconds = Flags.Number(Arg(secondsText, "until NAME SECONDS"), "SECONDS");
                    // What it waits for may come from outside the game (a server's reply), so it gives up only once
                    // that long has passed in real time as well, however fast the game runs.
                    var pace = Math.Max(speed, 1);
                    var frames = Frames(seconds);
                    var since = real.Elapsed.TotalSeconds;
                    for (var i = 0; ; i++)
                    {
                        var found = Scan(name).LastOrDefault();
                        if (found != null) return Ok(w => { w.WriteString("node", found.Node.name); w.WriteNumber("after", Math.Round(i * FrameTime, 3)); });
                        if (i >= frames && real.Elapsed.TotalSeconds - since >= seconds) throw new CommandException($"{name} is not on screen after {Num(seconds)} s");
                        Step(pace);
                    }
                }
            case "screen":
                return Ok(w =>
                {
                    w.WriteString("scene", SceneManager.GetActiveScene()?.name ?? "");
                    w.WriteStartArray("nodes");
                    foreach (var n in Scan()) n.Write(w);
                    w.WriteEndArray();
                });
            case "shot":
                {
                    var file = Path.GetFullPath(Arg(rest, "shot FILE"));
                    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                    using (var bitmap = Renderer.Snapshot())
                    using (var data = bitmap.Encode(SKEncodedImageFormat.Png, 100))
                    using (var stream = File.Create(file))
                        data.SaveTo(stream);
                    return Ok(w => w.WriteString("file", file));
                }
            case "resize":
                {
                    // As a window dragged to a new size: the next frames lay the screen out again.
                    var (w, h) = Flags.Size(Arg(rest, "resize WxH"));
                    Screen.SetSize(w, h);
                    Step();
                    return Ok();
                }
            case "pause": Runtime.NotifyPause(true); return Ok();
            case "resume": Runtime.NotifyPause(false); return Ok();
            case "blur": Runtime.NotifyFocus(false); return Ok();
            case "focus": Runtime.NotifyFocus(true); return Ok();
            case "offline": network.Value = NetworkReachability.NotReachable; return Ok();
            case "online": network.Value = NetworkReachability.ReachableViaLocalAreaNetwork; return Ok();
            case "": throw new CommandException("empty command");
            default: throw new CommandException($"unknown command {verb}");
        }
    }

    string TypeInto(Seen node, string text)
    {
        var at = Centre(node);
        Input.FeedPress(at);
        Input.FeedRelease(at);
        Step();
        if (Input.Focused == null) throw new CommandException($"{node.Node.name} takes no text");
        // Select all and delete; where an input knows no selection, delete back from the end.
        Input.FeedKey(Key.A, KeyMods.Ctrl, true);
        Input.FeedKey(Key.A, KeyMods.Ctrl, false);
        Input.FeedKey(Key.Backspace, KeyMods.None, true);
        Input.FeedKey(Key.Backspace, KeyMods.None, false);
        Step();
        var left = Texts.Of(node.Node)?.Length ?? 0;
        if (left > 0)
        {
            Input.FeedKey(Key.End, KeyMods.None, true);
            Input.FeedKey(Key.End, KeyMods.None, false);
            for (var i = 0; i < left; i++)
            {
                Input.FeedKey(Key.Backspace, KeyMods.None, true);
                Input.FeedKey(Key.Backspace, KeyMods.None, false);
            }
            Step();
        }
        if (text.Length > 0) Input.FeedText(text);
        Step();
        return Ok(w => w.WriteString("text", Texts.Of(node.Node)));
    }

    // ----- frames

    void Step() => Step(speed);

    void Step(double pace)
    {
        if (holds == 0) clock.Advance(FrameTime);
        Runtime.Frame();
        // The window lays out as it draws; without drawing, lay out all the same, so that taps land where a window
        // would show the node.
        if (Runtime.Dirty)
        {
            Layout.Refresh();
            Runtime.Dirty = false;
        }
        if (pace <= 0) return;
        var due = anchor + pacedFrames * FrameTime / pace;
        var now = real.Elapsed.TotalSeconds;
        // Running late by more than a few frames starts the count again rather than rushing to catch up.
        if (pacedFrames == 0 || now - due > 0.25)
        {
            anchor = now;
            pacedFrames = 1;
            return;
        }
        pacedFrames++;
        if (due > now) Thread.Sleep(TimeSpan.FromSeconds(due - now));
    }

    static int Frames(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds) || seconds > 24 * 3600) throw new CommandException($"not a span of seconds: {Num(seconds)}");
        return (int)Math.Round(seconds / FrameTime);
    }

    // ----- what is on screen

    /// <summary>A node on screen, in drawing order, with its box in pixels (y down from the top left).</summary>
    sealed record Seen(Node Node, SKRect Box, string? Action, string? Text, bool Tappable, string? Why)
    {
        public void Write(Utf8JsonWriter w)
        {
            w.WriteStartObject();
            w.WriteString("name", Node.name);
            w.WriteString("action", Action);
            w.WriteString("text", Text);
            w.WriteBoolean("tappable", Tappable);
            w.WriteNumber("x", Math.Round(Box.Left, 1));
            w.WriteNumber("y", Math.Round(Box.Top, 1));
            w.WriteNumber("w", Math.Round(Box.Width, 1));
            w.WriteNumber("h", Math.Round(Box.Height, 1));
            w.WriteEndObject();
        }
    }

    /// <summary>What is on screen; with a name, only what answers to it, which spares the rest their hit tests.</summary>
    static List<Seen> Scan(string? name = null)
    {
        var list = new List<Seen>();
        var screen = new SKRect(0, 0, Screen.width, Screen.height);
        foreach (var layer in Renderer.Layers())
            Walk(layer.Root, layer.Root.LocalMatrix * layer.ToScreen, screen, name, list);
        return list;
    }

    static void Walk(Node node, Matrix3x2 toScreen, SKRect clip, string? name, List<Seen> list)
    {
        if (!node.activeInHierarchy) return;
        var box = ScreenBox(node, toScreen);
        var shown = box.Width > 0 && box.Height > 0 && box.IntersectsWith(clip);
        if (node.GetComponent<IClipper>() is { IsClipping: true }) clip = SKRect.Intersect(clip, box);
        if (shown && (name == null || node.name == name || Actions.Of(node) == name))
        {
            var action = Actions.Of(node);
            var text = Texts.Of(node);
            var why = WhyNotTappable(node, box);
            // Unnamed plain nodes are scaffolding; anything named, labelled or pressable is listed.
            if (node.name is { Length: > 0 } and not "Node" || action != null || text != null || why == null)
                list.Add(new Seen(node, box, action, text, why == null, why));
        }
        foreach (var child in node.Children.ToArray())
            Walk(child, child.LocalMatrix * toScreen, clip, name, list);
    }

    static SKRect ScreenBox(Node node, Matrix3x2 toScreen)
    {
        var r = node.LocalRect;
        Span<Vector2> corners = [new(r.Left, r.Bottom), new(r.Right, r.Bottom), new(r.Left, r.Top), new(r.Right, r.Top)];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var p = Vector2.Transform(c, toScreen);
            x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y); x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
        }
        return new SKRect(x0, y0, x1, y1);
    }

    /// <summary>Null when a press at the node's centre would reach one of its own handlers; else the reason.</summary>
    static string? WhyNotTappable(Node node, SKRect box)
    {
        if (Controls.IsDisabled(node)) return "is disabled";
        var hit = Input.HitTest(new Vector2(box.MidX, box.MidY));
        if (hit == null || !IsWithin(hit, node))
            return node.GetComponentsInChildren<IHitTarget>().Exists(t => t.TakesHits)
                ? $"is covered by {hit?.name ?? "nothing"}"
                : "takes no taps";
        for (var n = hit; n != null; n = n.Parent)
        {
            if (Controls.Handles(n)) return null;
            if (n == node) break;
        }
        return "takes no taps";
    }

    static bool IsWithin(Node n, Node ancestor)
    {
        for (var p = n; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    static Vector2 Centre(Seen node) => new(node.Box.MidX, node.Box.MidY);

    /// <summary>
    /// Where a press would reach the topmost control of that name or action, in pixels; null while none takes one.
    /// For a game shown in a window of this process, from that window's own thread.
    /// </summary>
    public static Vector2? TapPoint(string name) => Scan(name).LastOrDefault(n => n.Tappable) is { } n ? Centre(n) : null;

    Seen Visible(string name) =>
        Scan(name).LastOrDefault() ?? throw new CommandException(NotShown(name));

    Seen Tappable(string name)
    {
        var matches = Scan(name);
        if (matches.Count == 0) throw new CommandException(NotShown(name));
        var best = matches.LastOrDefault(n => n.Tappable) ?? matches[^1];
        if (!best.Tappable) throw new CommandException($"{name} {best.Why}");
        return best;
    }

    static string NotShown(string name)
    {
        foreach (var root in SceneManager.AllRoots())
            foreach (var n in root.SelfAndDescendants())
                if (n.name == name || Actions.Of(n) == name) return $"{name} is hidden";
        return $"no node {name}";
    }

    // ----- small parsing and answers

    static (string Head, string Tail) Split(string s)
    {
        s = s.TrimStart();
        var i = s.IndexOf(' ');
        return i < 0 ? (s, "") : (s[..i], s[(i + 1)..].TrimStart());
    }

    static string Arg(string value, string usage) =>
        value.Length > 0 ? value : throw new CommandException($"usage: {usage}");

    static (Key, KeyMods) ParseKey(string text)
    {
        var mods = KeyMods.None;
        var parts = text.Split('+');
        foreach (var m in parts[..^1])
            mods |= Enum.TryParse<KeyMods>(m, true, out var mod) ? mod : throw new CommandException($"unknown modifier {m}");
        return Enum.TryParse<Key>(parts[^1], true, out var key) && key != Key.None
            ? (key, mods)
            : throw new CommandException($"unknown key {parts[^1]}");
    }

    static string Num(double v) => v.ToString(CultureInfo.InvariantCulture);

    static string Ok(Action<Utf8JsonWriter>? body = null) => Json(w =>
    {
        w.WriteBoolean("ok", true);
        body?.Invoke(w);
    });

    static string Fail(string error) => Json(w =>
    {
        w.WriteBoolean("ok", false);
        w.WriteString("error", error);
    });

    static string Json(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

sealed class CommandException(string message) : Exception(message);

/// <summary>No file is ever chosen; a hold on time stops the virtual clock while frames go on.</summary>
sealed class HarnessHost(Agent agent) : QuietHost
{
    public override void HoldTime(bool hold) => agent.Hold(hold);
}

/// <summary>What a control shows as text, read by name so that any widget with a <c>text</c> member takes part.</summary>
static class Texts
{
    public static string? Of(Node node)
    {
        foreach (var c in node.Components)
            if (c.isActiveAndEnabled && Members.Read(c, "text") is string s) return s;
        return null;
    }
}

/// <summary>A control's action: the node's own, or its handler's method name.</summary>
static class Actions
{
    static readonly string[] Events = ["onClick", "onValueChanged"];

    public static string? Of(Node node)
    {
        if (node.Action != null) return node.Action;
        foreach (var c in node.Components)
            foreach (var e in Events)
                if (FirstHandler(Members.Read(c, e), 0) is { } m && !m.Name.StartsWith('<')) return m.Name;
        return null;
    }

    /// <summary>The first method behind an event: a delegate, a list of them, or an event object holding either.</summary>
    static MethodInfo? FirstHandler(object? value, int depth)
    {
        switch (value)
        {
            case null: return null;
            case Delegate d: return d.GetInvocationList()[0].Method;
            case string: return null;
            case IEnumerable items:
                foreach (var item in items)
                    if (FirstHandler(item, depth + 1) is { } m) return m;
                return null;
        }
        if (depth > 1) return null;
        foreach (var f in value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (FirstHandler(f.GetValue(value), depth + 1) is { } m) return m;
        return null;
    }
}

static class Controls
{
    public static bool IsDisabled(Node node)
    {
        foreach (var c in node.Components)
            if (Members.Read(c, "interactable") is false) return true;
        return false;
    }

    /// <summary>Whether a press landing on this node does something here.</summary>
    public static bool Handles(Node node)
    {
        foreach (var c in node.Components)
            if (c.isActiveAndEnabled && c is IPointerClickHandler or IPointerDownHandler or IPointerUpHandler or IFocusable) return true;
        return false;
    }
}

static class Members
{
    static readonly Dictionary<(Type, string), Func<object, object?>?> cache = [];

    public static object? Read(object target, string name)
    {
        var key = (target.GetType(), name);
        if (!cache.TryGetValue(key, out var read))
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase;
            var t = target.GetType();
            var p = t.GetProperty(name, flags);
            var f = p == null ? t.GetField(name, flags) : null;
            read = p is { CanRead: true } && p.GetIndexParameters().Length == 0 ? p.GetValue : f != null ? f.GetValue : null;
            cache[key] = read;
        }
        return read?.Invoke(target);
    }
}

static class Flags
{
    /// <summary>--name value pairs; an unknown name or a missing value is an error that names it.</summary>
    public static Dictionary<string, string> Parse(string[] args, string[] known)
    {
        var result = new Dictionary<string, string>();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--") || !known.Contains(a[2..])) throw new ArgumentException($"unknown flag {a}");
            if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
            result[a[2..]] = args[++i];
        }
        return result;
    }

    public static double Number(string text, string what) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)
            ? v
            : throw new CommandException($"{what}: not a number: {text}");

    public static (int, int) Size(string text)
    {
        var parts = text.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h) && w > 0 && h > 0)
            return (w, h);
        throw new ArgumentException($"size: not WIDTHxHEIGHT: {text}");
    }
}
