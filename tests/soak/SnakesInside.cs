using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Client.Snakes;
using Korvine.Engine;
using Korvine.Net.Rooms;

namespace Korvine.Soak.Tests;

/// <summary>Runs inside one snakes client, on its thread: its statics are that client's own.</summary>
static class SnakesInside
{
    public static void Install(int seed)
    {
        Korvine.Engine.Random.InitState(seed);
        // The room's clock runs on this client's virtual time, as the sandbox's runs on the soak's game time.
        Rooms.Factory = t => new RoomClient(new Uri(GameDefaults.Settings.RoomServer), t,
            new RoomClientOptions { Clock = () => TimeSpan.FromSeconds(Time.realtimeSinceStartup), Log = Korvine.Engine.Debug.Log });
    }

    public static string Scene() => SceneManager.GetActiveScene()?.name ?? "";

    /// <summary>"lobby" on the title's lobby, "menu" on the stake screen, "match" in play, "win" or "loss" once shown.</summary>
    public static string Where()
    {
        if (WinLostUI.Instance is { shown: true, gameEnded: true } w) return w.WinnerUI.activeSelf ? "win" : "loss";
        var scene = Scene();
        if (scene == "Gameplay_SnD") return "match";
        if (scene == "SnakeAndLaderUI") return Rooms.Current?.CurrentRoom is { } r ? "pairing " + r.PlayerCount : "menu";
        if (TitleScreen.Instance is { isActiveAndEnabled: true, ISRegistred: true }) return "lobby";
        return scene;
    }

    public static void Connect() => Rooms.Client.Connect();

    /// <summary>Hands over what the link has brought without running a frame, so the clock stands still.</summary>
    public static bool Connected()
    {
        Rooms.Current?.Deliver();
        return Rooms.Current?.IsConnectedAndReady == true;
    }

    /// <summary>This device's tokens, then the other's as this device sees them.</summary>
    public static string Board()
    {
        if (PlayerManager.Instance is not { } m) return "";
        static string Of(IEnumerable<SnakLadder.PlayerController> ts) =>
            string.Join(",", ts.OrderBy(t => t.tokenType).Select(t => $"{t.tokenType}:{t.cIndex}"));
        return Of(m.players) + "|" + Of(m.opponents);
    }

    public static string Room() => SnL.GameManager.Instance?.RoomCode ?? "";

    // The driver reads boxes as last laid out, and a frame with nothing to draw lays nothing out.
    public static void Settle() => Layout.Refresh();

    /// <summary>What this client's screen offers now: the die, a token it may move, or nothing.</summary>
    public static string Offer()
    {
        if (GameplayUI.Instance is not { decided: false } hud || PlayerManager.Instance is not { } m) return "";
        if (hud.canThrow && hud.diceButton.interactable) return "btnDice";
        return m.players.FirstOrDefault(p => p.tappable && hud.CanTake(p))?.node.name ?? "";
    }

    /// <summary>Home from the results.</summary>
    public static void Leave() => WinLostUI.Instance?.OnClickBtnHome();

    /// <summary>The process's links go down with it; nothing is said to anyone.</summary>
    public static void Die()
    {
        Korvine.Client.Online.MatchSocket.Client?.Close();
        _ = Rooms.Current?.DisconnectAsync();
    }
}
