using Korvine.Client.Core;

namespace Korvine.Client.Ludo;

/// <summary>
/// The game sounds the Ludo scenes ask for, one call per cue. They go to whatever player the scene is given;
/// without one they are silent. The last cues are kept so that a match can be checked by ear in tests.
/// </summary>
public static class LudoSound
{
    /// <summary>Plays a cue on the scene's sound player, if it has an operation of that name.</summary>
    public static Action<string> Player { get; set; } = cue =>
    {
        var player = SoundManager.Instance;
        if (player) player!.GetType().GetMethod(cue, Type.EmptyTypes)?.Invoke(player, null);
    };
    public static readonly List<string> Heard = [];

    static void Cue(string name)
    {
        if (Heard.Count > 512) Heard.RemoveRange(0, 256);
        Heard.Add(name);
        Player(name);
    }

    public static void PlayTapSound() => Cue(nameof(PlayTapSound));
    public static void PlayDiceSound() => Cue(nameof(PlayDiceSound));
    public static void PlayPlayerMove() => Cue(nameof(PlayPlayerMove));
    public static void PlayPlayerKill() => Cue(nameof(PlayPlayerKill));
    public static void PlayOhNo() => Cue(nameof(PlayOhNo));
    public static void PlayHome() => Cue(nameof(PlayHome));
    public static void Play6Dice1() => Cue(nameof(Play6Dice1));
    public static void PlayYouMissIt() => Cue(nameof(PlayYouMissIt));
    public static void PlayTokenTurn() => Cue(nameof(PlayTokenTurn));
    public static void PlayYourTurn() => Cue(nameof(PlayYourTurn));
    public static void PlayOtherTurn() => Cue(nameof(PlayOtherTurn));
    public static void PlayBeQuick() => Cue(nameof(PlayBeQuick));
    public static void TimerSoundOn() => Cue(nameof(TimerSoundOn));
    public static void TimerSoundoff() => Cue(nameof(TimerSoundoff));
}

/// <summary>What the local match needs of the rest of the client; the scene wires these to the real services.</summary>
public static class LudoHost
{
    public static Action<string> Log { get; set; } = m => Korvine.Engine.Debug.Log(m);
    public static Action HideHud { get; set; } = () => KVRHud.Instance?.HudHide();
    public static Action<string> ShowHud { get; set; } = m => KVRHud.Instance?.ShowHud(m);
    public static Func<bool> Vibration { get; set; } = () => GameDefaults.VIBRATION;
    public static Action Vibrate { get; set; } = Korvine.Engine.Handheld.Vibrate;
    public static Func<string> PlayerName { get; set; } = () => GameDefaults.USERNAME is { Length: > 0 } n ? n : "player_one";
    /// <summary>Leaves the match for the lobby scene.</summary>
    public static Action LoadLobby { get; set; } = () =>
    {
        try { Korvine.Engine.SceneManager.LoadScene(1); }
        catch (ArgumentException e) { Log("no lobby scene: " + e.Message); }
    };
}
