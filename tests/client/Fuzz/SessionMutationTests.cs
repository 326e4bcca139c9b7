using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Client.Tests.Fuzz;

/// <summary>
/// The session's own reply, spoiled, on the real title scene: the sign-in with a stored token at start, in each of the
/// ways a record can send the player on, the record's reload that other screens ask for, and the check before each
/// online launch.
/// </summary>
public sealed class SessionMutationTests
{
    enum When { StartUp, Refresh, Launch }

    /// <summary>A use of the reply: its good reply, when it is asked, what is pending before, what starts it, the good replies around it.</summary>
    sealed record Step(string Name, string Good, When When, string IsSignUp, Action<TitleScreen> Go, params (string Path, string Reply)[] Around);

    static readonly string Verified = LobbyFixture.Ok(LobbyFixture.Record());
    static readonly string Unverified = LobbyFixture.Ok(LobbyFixture.Record().Replace("\"otp_verified\":true", "\"otp_verified\":false"));
    static readonly (string, string) CodeSent = ("send_otp", AccountsScene.Ok("Code sent to 9000000001", "{}"));
    static readonly (string, string) LoginCode = ("login", LobbyFixture.Ok("{\"token\":\"tok-pending\"}"));

    static void None(TitleScreen _) { }

    static readonly Step[] Steps =
    [
        new("start-up, verified", Verified, When.StartUp, "", None),
        new("start-up, sign-up code pending", Unverified, When.StartUp, "true", None, CodeSent),
        new("start-up, login code pending", Unverified, When.StartUp, "false", None, LoginCode),
        new("start-up, unverified", Unverified, When.StartUp, "", None),
        new("refresh", Verified, When.Refresh, "", t => t.RefreshData()),
        new("public table", Verified, When.Launch, "", t => t.Action_Join_Random_Money()),
        new("quick match", Verified, When.Launch, "", t => t.Action_Quick_Random_Money()),
        new("private table", Verified, When.Launch, "", t => t.Action_Create_Room()),
        new("private join", Verified, When.Launch, "", t =>
        {
            t.inpjoinroom!.text = "12345";
            t.Action_Pvt_Join_Room();
        }),
    ];

    /// <summary>The title scene booted with a stored token, the given replies set first; the match scenes only counted.</summary>
    static (LobbyFixture F, List<int> Launched) Boot(string autoLogin, string isSignUp, (string Path, string Reply)[] around)
    {
        var f = new LobbyFixture();
        WalletUi.Zone = TimeZoneInfo.Utc;
        SceneRegistry.RegisterAll();
        var launched = new List<int>();
        foreach (var i in new[] { 2, 3, 4 })
        {
            var index = i;
            SceneManager.Register(index, "Scene" + index, _ => launched.Add(index));
        }
        Engine.Screen.SetSize(540, 960);
        GameDefaults.AUTH_KEY = "tok-old";
        GameDefaults.USERNAME = "old-name";
        GameDefaults.WALLET = 100;
        TitleScreen.IsSignUp = isSignUp;
        TitleScreen.Mobile = "9000000001";
        foreach (var (path, reply) in around) f.Server.On(path, reply);
        f.Server.On("auto_login", autoLogin);
        SceneManager.LoadScene(1);
        return (f, launched);
    }

    static Reply Read(string reply)
    {
        try { return new(RestReply.Parse(reply)); }
        catch (ReplyFormatException) { return new(null); }
    }

    readonly record struct Reply(System.Text.Json.Nodes.JsonObject? Value)
    {
        /// <summary>The reply's status when it can be read; a refusal is any readable status but 1.</summary>
        public int? Status
        {
            get
            {
                try { return Value?.Status(); }
                catch (ReplyFormatException) { return null; }
            }
        }

        /// <summary>A value of the record as its text, when the reply carries one.</summary>
        public string? Record(string key)
        {
            try { return Value is { } v ? v.Obj("data").Text(key) : null; }
            catch (ReplyFormatException) { return null; }
        }
    }

    /// <summary>
    /// What a spoiled reply did to the stored session beyond what the server itself asked: null when nothing. Before is
    /// the token and user name as the reply was asked; a pending login's own code request may bring a token too.
    /// </summary>
    static string? Session(Step step, string reply, (string Token, string Name) before)
    {
        var read = Read(reply);
        var token = GameDefaults.AUTH_KEY;
        // Only a start-up that the server refused forgets the token; a refresh or a launch check never does.
        if (token.Length == 0)
            return step.When == When.StartUp && read.Status is { } s && s != 1 ? null : "the stored token was lost";
        var given = step.Around.Select(a => Read(a.Reply).Record("token")).Append(read.Record("token"));
        if (token != before.Token && (step.When == When.Launch || !given.Contains(token))) return "the stored token became " + Spoil.Short(token);
        var name = GameDefaults.USERNAME;
        if (name != before.Name && name != read.Record("username")) return "the stored user name became " + Spoil.Short(name);
        return null;
    }

    /// <summary>Where a start-up may leave the player: the sign-in panel, a code panel of a pending account, or the lobby.</summary>
    static string? Landed(TitleScreen t)
    {
        var on = Spoil.Tappable();
        if (on.Contains("btnLogin") || t.LobbyUI.activeInHierarchy && on.Count > 0) return null;
        if (t.OtpUI.activeInHierarchy && t.OtpUI.LocalPosition.X == 0 || t.LoginOtpUI.activeInHierarchy && t.LoginOtpUI.LocalPosition.X == 0) return null;
        return "neither the sign-in panel nor the lobby, only " + string.Join(",", on.Take(6));
    }

    [Fact]
    public void Spoiled_session_replies_keep_the_stored_session_and_leave_the_player_a_way_on()
    {
        var found = new List<string>();
        var runs = Spoil.Runs(Steps.Length, 1, 20);
        for (var i = 0; i < runs; i++)
        {
            var step = Steps[i % Steps.Length];
            var reply = Spoil.Spoiled(i, Steps.Length, step.Good);
            TitleScreen? t = null;
            List<int> launched = [];
            string? session = null;
            (string, string) before = ("tok-old", "old-name");
            var errors = Spoil.Errors(() =>
            {
                var startUp = step.When == When.StartUp;
                (var f, launched) = Boot(startUp ? reply : step.Good, step.IsSignUp, step.Around);
                f.Until(() => f.Server.To("auto_login").Count > 0, "the start-up");
                t = Runtime.FindFirst<TitleScreen>()!;
                if (!startUp)
                {
                    f.Until(() => t.LobbyUI.activeSelf, "the lobby");
                    f.Run(2.1);
                    f.Socket.Answer("join", "{\"status\":1,\"server_time\":\"0\"}");
                    f.Run(0.1);
                    // Money to play with, so that only the reply decides whether the launch goes ahead.
                    GameDefaults.WALLET = 5000;
                    f.Server.On("auto_login", reply);
                    before = (GameDefaults.AUTH_KEY, GameDefaults.USERNAME);
                    step.Go(t);
                    f.Until(() => f.Server.To("auto_login").Count > 1, step.Name);
                }
                Spoil.Frames(f.Clock, Spoil.PastWatchdog);
                session = Session(step, reply, before);
            });
            var what = $"seed {i} {step.Name}";
            if (Spoil.Escaped(errors) is { } escaped) found.Add($"{what}: {escaped} reply {Spoil.Short(reply)}");
            else if (session != null) found.Add($"{what}: {session}, reply {Spoil.Short(reply)}");
            // A launch that went ahead left for the match scene, which has its own runs.
            else if (launched.Count > 0) continue;
            else if ((Spoil.WayOn() ?? (step.When == When.StartUp ? Landed(t!) : null)) is { } stuck) found.Add($"{what}: {stuck}, reply {Spoil.Short(reply)}");
        }
        Spoil.None(found, runs);
    }
}
