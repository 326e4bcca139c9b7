using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.Loader;
using System.Text.Json;

namespace Korvine.Harness;

public sealed record ClientOptions
{
    public string? Server { get; init; }
    public string Profile { get; init; } = "default";
    /// <summary>The data folder; a fresh one, removed afterwards, when none is given.</summary>
    public string? DataDir { get; init; }
    /// <summary>Times real time. 0 runs frames as fast as they come; waiting for a node still goes at real time.</summary>
    public double Speed { get; init; }
    public int? Seed { get; init; }
    public string Platform { get; init; } = "Android";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>False starts the engine alone, without the game's scenes, for a test that brings its own.</summary>
    public bool StartGame { get; init; } = true;
}

/// <summary>A command the client refused (what the driver answers with ok false), or a start it refused.</summary>
public sealed class DriveException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>A node on screen: pixels from the top left, y down.</summary>
public sealed record NodeView(string Name, string? Action, string? Text, bool Tappable, float X, float Y, float W, float H);

public sealed record ScreenView(string Scene, IReadOnlyList<NodeView> Nodes)
{
    public NodeView? Find(string name) => Nodes.LastOrDefault(n => n.Name == name || n.Action == name);
}

/// <summary>
/// A headless client for tests. Each one has its own load context, so its engine and game statics are its own, and
/// its own thread, which is its main thread. Frames are 1/60 s of a virtual clock and run only inside calls.
/// </summary>
public sealed class HeadlessClient : IDisposable
{
    static int count;

    // A test that drives many clients at once blocks a pool thread on each call, and the in-process servers and the
    // clients' own requests finish on that pool too; without headroom their replies queue behind the blocked callers
    // while the pool grows a thread or two a second.
    static HeadlessClient()
    {
        ThreadPool.GetMinThreads(out var workers, out var ports);
        ThreadPool.SetMinThreads(Math.Max(workers, 256), ports);
    }

    readonly BlockingCollection<Action> work = [];
    readonly Thread thread;
    readonly ClientContext context;
    readonly string? ownedData;
    Func<string, string> execute = null!;
    Func<string> errors = null!;
    Action idle = null!, quit = null!;
    Func<bool> hasQuit = null!;
    bool disposed;

    HeadlessClient(ClientOptions options)
    {
        var n = Interlocked.Increment(ref count);
        var data = options.DataDir;
        if (data == null) data = ownedData = Directory.CreateTempSubdirectory("korvine-client-").FullName;
        var args = new List<string>
        {
            "--profile", options.Profile, "--data", data, "--platform", options.Platform,
            "--speed", options.Speed.ToString(CultureInfo.InvariantCulture),
            "--size", $"{options.Width}x{options.Height}", "--start", options.StartGame ? "game" : "none",
        };
        if (options.Server != null) args.AddRange(["--server", options.Server]);
        if (options.Seed is { } seed) args.AddRange(["--seed", seed.ToString(CultureInfo.InvariantCulture)]);

        context = new ClientContext($"client-{n}");
        thread = new Thread(Loop) { IsBackground = true, Name = $"client-{n}" };
        thread.Start();
        try
        {
            OnThread(() =>
            {
                var type = context.LoadFromAssemblyName(typeof(Agent).Assembly.GetName()).GetType(typeof(Agent).FullName!)!;
                object agent;
                try { agent = Activator.CreateInstance(type, [args.ToArray()])!; }
                catch (TargetInvocationException e) when (e.InnerException is { } why)
                {
                    // A bad flag or setting is the start's own answer, whichever load context raised it.
                    throw new DriveException(why.Message, why);
                }
                execute = type.GetMethod(nameof(Agent.Execute))!.CreateDelegate<Func<string, string>>(agent);
                errors = type.GetMethod(nameof(Agent.Errors))!.CreateDelegate<Func<string>>(agent);
                idle = type.GetMethod(nameof(Agent.Idle))!.CreateDelegate<Action>(agent);
                quit = type.GetMethod(nameof(Agent.Quit))!.CreateDelegate<Action>(agent);
                hasQuit = type.GetMethod(nameof(Agent.HasQuit))!.CreateDelegate<Func<bool>>(agent);
            });
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public static HeadlessClient Start(ClientOptions? options = null) => new(options ?? new ClientOptions());

    /// <summary>The client's load context: reach its own types through it, as the test sees none of its statics otherwise.</summary>
    public AssemblyLoadContext Context => context;

    /// <summary>
    /// Runs a static method of a test's own type inside the client, on its thread: how a test builds a fixture scene or
    /// reads the client's state. Arguments and result cross as plain values.
    /// </summary>
    public object? Invoke(Type type, string method, params object?[] args) => OnThread(() =>
    {
        var own = context.LoadFromAssemblyName(type.Assembly.GetName()).GetType(type.FullName!, true)!;
        var m = own.GetMethod(method, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new MissingMethodException(type.FullName, method);
        try { return m.Invoke(null, args); }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(inner);
            throw;
        }
    });

    /// <summary>Everything the client reported as an error so far.</summary>
    public string Errors => OnThread(() => errors());

    /// <summary>One driver command; the answer is its JSON line.</summary>
    public string Run(string command) => OnThread(() => execute(command));

    /// <summary>One driver command; a refusal throws, with the driver's error text.</summary>
    public JsonElement Call(string command)
    {
        using var doc = JsonDocument.Parse(Run(command));
        var root = doc.RootElement;
        if (!root.GetProperty("ok").GetBoolean()) throw new DriveException(root.GetProperty("error").GetString() ?? "");
        return root.Clone();
    }

    public void Tap(string name) => Call($"tap {name}");
    /// <summary>Focuses the input and replaces its text by typing; returns the text it then shows.</summary>
    public string? Type(string name, string text) => Call($"type {name} {text}").GetProperty("text").GetString();
    /// <summary>A key name of the engine's, with modifiers before it: "Escape", "Ctrl+V".</summary>
    public void Key(string key) => Call($"key {key}");
    /// <summary>Positive scrolls towards the list's end.</summary>
    public void Scroll(string name, float dy) => Call(FormattableString.Invariant($"scroll {name} {dy}"));
    public void Wait(double seconds) => Call(FormattableString.Invariant($"wait {seconds}"));
    /// <summary>From the title panel, the log-in by number and one-time code, until the lobby is up.</summary>
    /// <remarks>Each step that waits on the server gets the lobby's bound: on a loaded machine a reply can take a while.</remarks>
    public void SignIn(string mobile, string otp, double lobbySeconds = 20)
    {
        Tap("btnLogin");
        Until("inpEnterMobileNo", 10);
        Wait(0.5);
        Type("inpEnterMobileNo", mobile);
        Tap("AA_LoginButtonClick");
        Until("inpLoginOtp", lobbySeconds);
        Wait(0.5);
        Type("inpLoginOtp", otp);
        Tap("AA_Login_Otp_Ok");
        Until("Action_SelectMode:1", lobbySeconds);
    }

    public void Until(string name, double seconds) => Call(FormattableString.Invariant($"until {name} {seconds}"));
    public string Shot(string file) => Call($"shot {file}").GetProperty("file").GetString()!;
    public void Pause() => Call("pause");
    public void Resume() => Call("resume");
    public void Blur() => Call("blur");
    public void Focus() => Call("focus");
    public void Offline() => Call("offline");
    public void Online() => Call("online");

    public ScreenView Screen()
    {
        var root = Call("screen");
        var nodes = root.GetProperty("nodes").EnumerateArray().Select(n => new NodeView(
            n.GetProperty("name").GetString()!,
            n.GetProperty("action").GetString(),
            n.GetProperty("text").GetString(),
            n.GetProperty("tappable").GetBoolean(),
            n.GetProperty("x").GetSingle(), n.GetProperty("y").GetSingle(),
            n.GetProperty("w").GetSingle(), n.GetProperty("h").GetSingle())).ToList();
        return new ScreenView(root.GetProperty("scene").GetString()!, nodes);
    }

    /// <summary>Whether the game asked to end.</summary>
    public bool HasQuit => OnThread(() => hasQuit());

    /// <summary>One frame at the client's pace: the driver runs these between commands.</summary>
    internal void Idle() => OnThread(() => idle());

    public void Dispose() => End(quitting: true);

    /// <summary>
    /// Ends the client as a killed process ends: the game is not told and saves nothing on the way out. What it left
    /// open (a socket) is the caller's to cut, as the system would on a real kill.
    /// </summary>
    public void Kill() => End(quitting: false);

    void End(bool quitting)
    {
        if (disposed) return;
        disposed = true;
        if (quitting && quit != null)
            try { OnThread(() => quit()); } catch (DriveException) { }
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(10));
        context.Unload();
        if (ownedData != null)
            try { Directory.Delete(ownedData, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    void Loop()
    {
        foreach (var job in work.GetConsumingEnumerable()) job();
    }

    T OnThread<T>(Func<T> f)
    {
        T result = default!;
        OnThread(() => { result = f(); });
        return result;
    }

    void OnThread(Action f)
    {
        ObjectDisposedException.ThrowIf(work.IsAddingCompleted, this);
        Exception? error = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try { f(); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (error != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error);
    }
}

/// <summary>Loads the game's own assemblies afresh and shares everything else with the test.</summary>
sealed class ClientContext(string name) : AssemblyLoadContext(name, isCollectible: true)
{
    static readonly string Folder = Path.GetDirectoryName(typeof(ClientContext).Assembly.Location)!;

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        var file = Path.Combine(Folder, assemblyName.Name + ".dll");
        return OwnsState(assemblyName.Name) && File.Exists(file) ? LoadFromAssemblyPath(file) : null;
    }

    static bool OwnsState(string? name) => name != null && (name.StartsWith("Korvine.", StringComparison.Ordinal) || name == "korvine-drive");
}
