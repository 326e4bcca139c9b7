using Korvine.Client.Core;

namespace Korvine.Client.Ludo;

/// <summary>
/// The game sounds the Ludo scenes ask for, one call per cue, played by the sound manager when there is one. The
/// last cues are kept so that a match can be checked by ear in tests.
/// </summary>
public static class LudoSound
{
    public static readonly List<string> Heard = [];

    static void Cue(string name, Action<SoundManager> play)
    {
        if (Heard.Count > 512) Heard.RemoveRange(0, 256);
        Heard.Add(name);
        var player = SoundManager.Instance;
        if (player) play(player!);
    }

    public static void PlayTapSound() => Cue(nameof(PlayTapSound), s => s.PlayTapSound());
    public static void PlayDiceSound() => Cue(nameof(PlayDiceSound), s => s.PlayDiceSound());
    public static void PlayPlayerMove() => Cue(nameof(PlayPlayerMove), s => s.PlayPlayerMove());
    public static void PlayPlayerKill() => Cue(nameof(PlayPlayerKill), s => s.PlayPlayerKill());
    public static void PlayOhNo() => Cue(nameof(PlayOhNo), s => s.PlayOhNo());
    public static void PlayHome() => Cue(nameof(PlayHome), s => s.PlayHome());
    public static void Play6Dice1() => Cue(nameof(Play6Dice1), s => s.Play6Dice1());
    public static void PlayYouMissIt() => Cue(nameof(PlayYouMissIt), s => s.PlayYouMissIt());
    public static void PlayTokenTurn() => Cue(nameof(PlayTokenTurn), s => s.PlayTokenTurn());
    public static void PlayYourTurn() => Cue(nameof(PlayYourTurn), s => s.PlayYourTurn());
    public static void PlayOtherTurn() => Cue(nameof(PlayOtherTurn), s => s.PlayOtherTurn());
    public static void PlayBeQuick() => Cue(nameof(PlayBeQuick), s => s.PlayBeQuick());
    public static void TimerSoundOn() => Cue(nameof(TimerSoundOn), s => s.TimerSoundOn());
    public static void TimerSoundoff() => Cue(nameof(TimerSoundoff), s => s.TimerSoundoff());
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
    public static Func<string> PictureAddress { get; set; } = () => GameDefaults.PROFILEPIC;
    /// <summary>A picture's bytes, by the client's one checked and capped download.</summary>
    public static Func<Uri, Task<byte[]>> Fetch { get; set; } = PictureFetch.Picture;
    /// <summary>Leaves the match for the lobby scene.</summary>
    public static Action LoadLobby { get; set; } = () =>
    {
        try { Korvine.Engine.SceneManager.LoadScene(1); }
        catch (ArgumentException e) { Log("no lobby scene: " + e.Message); }
    };
}
