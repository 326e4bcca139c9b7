using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Client.Wallet;
using Korvine.Engine;
using Korvine.Harness;

namespace Korvine.Client.Tests;

/// <summary>The real title scene with its wallet screens, signed in or not, against the fake server on a virtual clock.</summary>
sealed class WalletScene
{
    public readonly LobbyFixture F = new();
    public readonly TitleScreen T;
    public LobbyFakeServer Server => F.Server;

    /// <param name="picture">the signed-in player's picture link, and what its host answers</param>
    public WalletScene(bool developer = false, bool signedIn = true, string picture = "", Action<LobbyFakeServer>? pictureHost = null)
    {
        WalletUi.Zone = TimeZoneInfo.Utc;
        TitleScreen.DeveloperBuild = developer;
        SceneRegistry.RegisterAll();
        foreach (var i in new[] { 2, 3, 4 }) SceneManager.Register(i, "Scene" + i, _ => { });
        Engine.Screen.SetSize(540, 960);
        GameDefaults.AUTH_KEY = signedIn ? "tok" : "";
        Server.On("auto_login", Ok("ok", LobbyFixture.Record().Replace("\"profilepic\":\"\"", "\"profilepic\":\"" + picture + "\"")));
        pictureHost?.Invoke(Server);
        SceneManager.LoadScene(1);
        F.Run(0.3);
        T = Runtime.FindFirst<TitleScreen>()!;
        if (signedIn)
        {
            T.LobbyUI.SetActive(true);
            T.TitleUI.SetActive(false);
        }
        Server.Requests.Clear();
        RestClient.Handler = gates = new Gates(Server);
        if (SoundManager.Instance == null) SoundManager.Create();
    }

    /// <summary>A real press and release on the topmost control of that name or action, as a player's finger would.</summary>
    public void Tap(string name)
    {
        Run(1 / 60.0);
        // Laid out as drawn, so the press lands where the player sees the control.
        Renderer.Snapshot().Dispose();
        var at = Agent.TapPoint(name) ?? throw new Xunit.Sdk.XunitException(name + " cannot be tapped");
        Input.FeedMove(at);
        Input.FeedPress(at);
        Run(1 / 60.0);
        Input.FeedRelease(at);
        Run(1 / 60.0);
    }

    /// <summary>Whether the tap sound is playing; a second lets the last one end.</summary>
    public bool Tapping => SoundManager.Instance!.ADSButtons!.isPlaying;
    public void Quiet()
    {
        Run(1);
        Xunit.Assert.False(Tapping);
    }

    readonly Gates gates;

    /// <summary>Holds the replies of a path until the returned source is set: a request stays in flight.</summary>
    public TaskCompletionSource Hold(string path) => gates.Hold(path);

    sealed class Gates(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        readonly Dictionary<string, TaskCompletionSource> held = [];

        public TaskCompletionSource Hold(string path)
        {
            var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (held) held[LobbyFakeServer.Base + path] = gate;
            return gate;
        }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            TaskCompletionSource? gate;
            lock (held) held.Remove(request.RequestUri!.AbsoluteUri, out gate);
            if (gate != null) await gate.Task;
            return await base.SendAsync(request, cancellationToken);
        }
    }

    public static string Ok(string message, string data) => "{\"status\":1,\"message\":\"" + message + "\",\"data\":" + data + "}";
    public static string Status(int status, string message) => "{\"status\":" + status + ",\"message\":\"" + message + "\"}";

    public void Run(double seconds = 0.2) => F.Run(seconds);

    /// <summary>Taps an input and types into it, as a player does.</summary>
    public void Type(string input, string text)
    {
        Tap(input);
        Input.FeedText(text);
        Run(1 / 60.0);
    }

    /// <summary>Wheel notches over a node, one a frame; positive is towards a list's end.</summary>
    public void Wheel(Node node, int notches)
    {
        Layout.Refresh();
        var at = Input.LocalToScreen(node, node.LocalRect.Center);
        Input.FeedMove(at);
        for (var i = 0; i < notches; i++)
        {
            Input.FeedWheel(at, -1);
            Run(1 / 60.0);
        }
    }

    /// <summary>A drag from the node's centre up the screen by this much of the node's own units, then let go.</summary>
    public void Drag(Node node, float units)
    {
        Layout.Refresh();
        var at = Input.LocalToScreen(node, node.LocalRect.Center);
        var pixels = units * Math.Abs(Input.LocalToScreen(node, new System.Numerics.Vector2(0, 100)).Y - Input.LocalToScreen(node, default).Y) / 100;
        Input.FeedMove(at);
        Input.FeedPress(at);
        Run(1 / 60.0);
        // The drag starts once the pointer has left the press's spot; it is measured from there.
        var start = at - new System.Numerics.Vector2(0, Input.DragThreshold + 1);
        Input.FeedMove(start);
        Run(1 / 60.0);
        const int steps = 10;
        for (var i = 1; i <= steps; i++)
        {
            Input.FeedMove(start - new System.Numerics.Vector2(0, pixels * i / steps));
            Run(1 / 60.0);
        }
        Input.FeedRelease(start - new System.Numerics.Vector2(0, pixels));
        Run(1 / 60.0);
    }
    public void Until(Func<bool> condition, string what) => F.Until(condition, what);

    public string Info => InfoScreen.Instance!.IsShown ? InfoScreen.Instance.titleTxt!.text + " / " + InfoScreen.Instance.warningText!.text : "";
    public string Warning => WarningScreen.instance!.IsShown ? WarningScreen.instance.title!.text + " / " + WarningScreen.instance.warningText!.text : "";
    public List<LobbyFakeServer.Seen> To(string path) => Server.To(path);
}

/// <summary>A platform class that records its calls; its answer runs on a thread of its own, as a plugin's does.</summary>
sealed class FakePlugin : IJavaObject
{
    public readonly List<(string Method, object?[] Args)> Calls = [];
    public readonly Dictionary<string, string> Fields = [];
    public Action<string, object?[]>? OnCall;

    public object? Call(string method, params object?[] args)
    {
        lock (Calls) Calls.Add((method, args));
        OnCall?.Invoke(method, args);
        return null;
    }

    public void Set(string field, string value) => Fields[field] = value;

    public static void Answer(IJavaProxy listener, string method, params object?[] args) =>
        new Thread(() => listener.Invoke(method, args)).Start();
}
