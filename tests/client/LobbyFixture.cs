using System.Text.Json;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Engine;
using Korvine.Net.SocketIo;

namespace Korvine.Client.Tests;

/// <summary>A scripted event socket: records emits, and lets a test raise events and answer acknowledgements.</summary>
sealed class LobbyFakeSocket : IEventSocket
{
    public readonly List<(string Name, IReadOnlyDictionary<string, string>? Data, Action<SocketMessage>? Ack)> Emits = [];
    readonly Dictionary<string, List<Action<SocketMessage>>> handlers = [];
    public string SessionId { get; set; } = "sid-1";
    public bool IsAlive { get; set; } = true;
    public int Connects, Closes;

    public void Connect() => Connects++;
    public void Close() => Closes++;
    public void Subscribe(string e, Action<SocketMessage> h) { if (!handlers.TryGetValue(e, out var l)) handlers[e] = l = []; l.Add(h); }
    public void Unsubscribe(string e, Action<SocketMessage> h) { if (handlers.TryGetValue(e, out var l)) l.Remove(h); }
    public void Emit(string e, IReadOnlyDictionary<string, string>? d, Action<SocketMessage>? ack = null) => Emits.Add((e, d, ack));
    public void Deliver() { }

    public int HandlerCount(string e) => handlers.TryGetValue(e, out var l) ? l.Count : 0;

    // Each message comes in on the link when it is raised or answered, unless a test has set its place aside.
    long arrivals;

    /// <summary>A place on the link for a message that came in now but is handed over later.</summary>
    public long Arrive() => ++arrivals;

    public void Raise(string e, string json = "{}") { var m = Message(e, json, Arrive()); foreach (var h in handlers.GetValueOrDefault(e, []).ToArray()) h(m); }
    public List<(string Name, IReadOnlyDictionary<string, string>? Data, Action<SocketMessage>? Ack)> Sent(string e) => Emits.FindAll(x => x.Name == e);

    /// <summary>Answers the latest emit of an event.</summary>
    public void Answer(string e, string json) => Answer(e, json, Arrive());

    /// <summary>Answers the latest emit of an event with an answer that came in at that place on the link.</summary>
    public void Answer(string e, string json, long arrival) => Sent(e)[^1].Ack!(Message(e, json, arrival));

    /// <summary>Answers the latest emit of an event with the whole argument list, given as a JSON array.</summary>
    public void AnswerWith(string e, string arguments) => Sent(e)[^1].Ack!(Arguments(e, arguments, Arrive()));

    /// <summary>Raises an event with the whole argument list, given as a JSON array.</summary>
    public void RaiseWith(string e, string arguments) { var m = Arguments(e, arguments, Arrive()); foreach (var h in handlers.GetValueOrDefault(e, []).ToArray()) h(m); }

    static SocketMessage Message(string e, string json, long arrival) => new(e, [JsonSerializer.Deserialize<JsonElement>(json)]) { Arrival = arrival };
    static SocketMessage Arguments(string e, string json, long arrival) => new(e, JsonSerializer.Deserialize<JsonElement[]>(json)!) { Arrival = arrival };
}

/// <summary>
/// The title scene on a virtual clock, against a fake REST server and a scripted socket. The screen's nodes are
/// bare widgets: these tests are about what it decides, the layout has its own.
/// </summary>
sealed class LobbyFixture
{
    public readonly VirtualTimeSource Clock = new();
    public readonly LobbyFakeServer Server = new();
    public readonly LobbyFakeSocket Socket = new();
    public readonly List<int> Loads = [];
    public TitleScreen Screen = null!;
    /// <summary>Adds an area's own widgets to the screen before it wakes.</summary>
    public Action<TitleScreen, Node>? Extend { get; init; }
    public bool Hud => KVRHud.Instance!.IsShown;
    public const string Config = "{\"status\":1,\"data\":{\"value\":33,\"inappupdate\":false,\"snl\":{\"status\":true,\"note\":\"\"},\"support\":{\"status\":true,\"link\":\"https://help.test/?t=\"}}}";

    public LobbyFixture()
    {
        Runtime.Init(Clock);
        PlayerPrefs.Store = new MemoryPreferenceStore();
        KVR.PlayerPrefsX.Reset();
        RestCall.DeveloperMode = false;
        TitleScreen.DeveloperBuild = false;
        Permission.Answer(Permission.ReadPhoneState, true);
        // An outage left by an earlier test would put the no-internet panel over the screen.
        Application.Reachability = new FixedReachability();
        Application.identifier = "com.korvine.ludo";
        Server.On("app_version", Config);
        foreach (var i in new[] { 0, 2, 3, 4 })
        {
            var index = i;
            SceneManager.Register(index, "Scene" + index, _ => Loads.Add(index));
        }
        SceneManager.Register(1, "Title", _ => Build());
        var holder = new Node("socket");
        holder.AddComponent<EventSocket>(s => s.Link = Socket);
        var hud = new Node("hud");
        hud.AddComponent<KVRHud>(h => h.Hud = new Node("panel", hud));
        KVRHud.Instance!.HudHide();
        var watch = new Node("watch");
        watch.AddComponent<CheckInternet>(c =>
        {
            c.VersionUI = new Node("VersionUI", watch);
            c.UnderMaintanceUI = new Node("UnderMaintanceUI", watch);
            c.UnderMaintanceUI.SetActive(false);
            c.txtUnderMaintMesssage = c.UnderMaintanceUI.AddComponent<Text>();
        });
    }

    /// <summary>Loads the title scene and runs its start-up for a little while.</summary>
    public LobbyFixture Start(double seconds = 0.2)
    {
        SceneManager.LoadScene(1);
        Run(seconds);
        return this;
    }

    void Build()
    {
        var root = new Node("TitleCanvas");
        Screen = root.AddComponent<TitleScreen>(t =>
        {
            Node Panel(string name) => new(name, root);
            T W<T>(string name) where T : Component, new() => new Node(name, root).AddComponent<T>();
            t.TitleUI = Panel("TitleUI");
            t.loginUi = Panel("loginUi");
            t.OtpUI = Panel("OtpUI");
            t.LoginOtpUI = Panel("LoginOtpUI");
            t.LobbyUI = Panel("LobbyUI");
            t.LobbyUI.SetActive(false);
            t.ExitUI = Panel("ExitUI");
            t.ExitUI.SetActive(false);
            t.inpEnterMobileNo = W<InputField>("inpEnterMobileNo");
            t.inpLoginOtp = W<InputField>("inpLoginOtp");
            t.MessageLogin = W<Text>("MessageLogin");
            t.messageOtp = W<Text>("messageOtp");
            t.txtOptinfo = W<Text>("txtOptinfo");
            t.txtsignupinfo = W<Text>("txtsignupinfo");
            t.btnResend = W<Button>("btnResend");
            new Node("label", t.btnResend.node).AddComponent<Text>();
            t.txtOnlinePlayerCount = W<Text>("txtOnlinePlayerCount");
            t.inpusername = W<InputField>("inpusername");
            t.inpprofileEmail = W<InputField>("inpprofileEmail");
            t.txtusername = [W<Text>("txtusername")];
            t.txtTotalBalance = [W<Text>("txtTotalBalance")];
            t.dropdownMoneyPlayer = W<Dropdown>("dropdownMoneyPlayer");
            t.dropdownMoneyAmount = W<Dropdown>("dropdownMoneyAmount");
            t.dropdownCreatePlayer = W<Dropdown>("dropdownCreatePlayer");
            t.dropdownCreateAmount = W<Dropdown>("dropdownCreateAmount");
            t.dropdownQuickPlayer = W<Dropdown>("dropdownQuickPlayer");
            t.dropdownQuickAmount = W<Dropdown>("dropdownQuickAmount");
            t.AIColorToggle = [W<Toggle>("red"), W<Toggle>("green"), W<Toggle>("yellow"), W<Toggle>("blue")];
            t.TimingUI = Panel("TimingUI");
            t.TimingUI.SetActive(false);
            t.PlayWithMoneyUI = Panel("PlayWithMoneyUI");
            t.PlayWithMoneyUI.SetActive(false);
            t.SettingsUI = Panel("SettingsUI");
            t.TglSound = W<Toggle>("TglSound");
            t.TglNotification = W<Toggle>("TglNotification");
            t.CustomerScreen = Panel("CustomerScreen");
            Extend?.Invoke(t, root);
        });
    }

    /// <summary>Frames of 1/60 s for this much game time; work from other threads gets a moment to land.</summary>
    public void Run(double seconds)
    {
        for (var t = 0.0; t < seconds; t += 1 / 60.0)
        {
            Clock.Advance(1 / 60.0);
            Runtime.Frame();
        }
    }

    /// <summary>
    /// Runs frames until the condition holds. Replies come from other threads, so the wait is bounded in real time;
    /// the bound is generous because it only stops a hung test.
    /// </summary>
    public void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException("never happened: " + what);
            Clock.Advance(1 / 60.0);
            Runtime.Frame();
            Thread.Sleep(1);
        }
    }

    public static string Record(string extra = "") =>
        "{\"token\":\"tok-verified\",\"otp_verified\":true,\"email_verified\":\"False\",\"isNameValid\":true,\"username\":\"asha\",\"_id\":\"u1\","
        + "\"name\":\"Asha Rao\",\"profilepic\":\"\",\"referral_code\":\"REF1\",\"email\":\"a@b.test\",\"mobileno\":\"9000000001\",\"numeric_id\":41,"
        + "\"main_wallet\":\"10.5\",\"win_wallet\":4,\"total_match\":3,\"total_win\":1,\"facebook_id\":\"\"" + extra + "}";

    public static string Ok(string data) => "{\"status\":1,\"message\":\"ok\",\"data\":" + data + "}";
}
