using Korvine.Client.Look;
using Korvine.Engine;

namespace Korvine.Client.Core;

/// <summary>
/// The single sound player: one source per kind of sound, so a new sound on a source cuts off the one it was playing,
/// the background music, and the master switch stored as "SoundStateMusic".
/// </summary>
public sealed class SoundManager : Component
{
    const string SwitchKey = "SoundStateMusic";
    static readonly Dictionary<string, AudioClip> clips = [];

    public static SoundManager? Instance { get; private set; }

    /// <summary>Master sound on; false until the title screen applies the stored setting.</summary>
    public static bool SoundStateMusic;
    public static bool SoundStateBG = true;

    public AudioSource? ADSButtons, ADSSling, ADSExtra, ADSPlayerMove, ADSPlayerKill, ADSVocal, ADSClock, BG;
    public AudioClip? ClickSounds, clipDice, clipKill, clipMove, clipYourTurn, clipOtherTurn, clipHome, clipclock;
    public AudioClip? clipOhNo, clipSoGood, clipSoGood2, clipBeQuick, clipYouMissit, clipYoupeee, clipTokenTurn, clipMusic;

    /// <summary>The process's output volume: 0 silences every source.</summary>
    public static float MasterVolume
    {
        get => AudioListener.volume;
        set => AudioListener.volume = Math.Clamp(value, 0, 1);
    }

    /// <summary>The stored master switch; a first start has none and plays sound.</summary>
    public static bool StoredSoundSwitch => PlayerPrefs.GetInt(SwitchKey, 1) != 0;

    /// <summary>Back from a forced mute (an outage): the volume follows the player's stored switch.</summary>
    public static void RestoreVolume() => MasterVolume = StoredSoundSwitch ? 1 : 0;

    /// <summary>A synthesized clip by name, made once per process.</summary>
    public static AudioClip Clip(string name)
    {
        if (!clips.TryGetValue(name, out var clip))
            clips[name] = clip = AudioClip.FromSamples(name, Sounds.Samples(name), 1, SoundBuilder.SampleRate);
        return clip;
    }

    /// <summary>A sound player with its sources and clips, on a node of its own.</summary>
    public static SoundManager Create()
    {
        var n = new Node("SoundManager");
        return n.AddComponent<SoundManager>();
    }

    protected override void Awake()
    {
        if (Instance && Instance != this) { Destroy(node); return; }
        Instance = this;
        DontDestroyOnLoad(node);
        ADSButtons ??= Source("ADSButtons");
        ADSSling ??= Source("ADSSling");
        ADSExtra ??= Source("ADSExtra");
        ADSPlayerMove ??= Source("ADSPlayerMove");
        ADSPlayerKill ??= Source("ADSPlayerKill");
        ADSVocal ??= Source("ADSVocal");
        ADSClock ??= Source("ADSClock");
        BG ??= Source("BG");
        ClickSounds ??= Clip(Sounds.Tap);
        clipDice ??= Clip(Sounds.Dice);
        clipKill ??= Clip(Sounds.Kill);
        clipMove ??= Clip(Sounds.Move);
        clipYourTurn ??= Clip(Sounds.YourTurn);
        clipOtherTurn ??= Clip(Sounds.OtherTurn);
        clipHome ??= Clip(Sounds.Home);
        clipclock ??= Clip(Sounds.Clock);
        clipOhNo ??= Clip(Sounds.OhNo);
        clipSoGood ??= Clip(Sounds.SoGood);
        clipSoGood2 ??= Clip(Sounds.SoGood2);
        clipBeQuick ??= Clip(Sounds.BeQuick);
        clipYouMissit ??= Clip(Sounds.YouMissIt);
        clipYoupeee ??= Clip(Sounds.Youpeee);
        clipTokenTurn ??= Clip(Sounds.TokenTurn);
        clipMusic ??= Clip(Sounds.Music);
    }

    protected override void Start()
    {
        if (Instance != this || BG == null) return;
        BG.clip = clipMusic;
        BG.loop = true;
        BG.volume = SoundStateBG ? 1 : 0;
        BG.Play();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    AudioSource Source(string name)
    {
        var n = new Node(name, node);
        return n.AddComponent<AudioSource>(s => s.playOnAwake = false);
    }

    static void Play(AudioSource? source, AudioClip? clip)
    {
        if (source == null || clip == null) return;
        source.clip = clip;
        source.Play();
    }

    public void PlayTapSound() => Play(ADSButtons, ClickSounds);
    public void PlayDiceSound() => Play(ADSSling, clipDice);
    public void PlayPlayerMove() => Play(ADSPlayerMove, clipMove);
    public void PlayPlayerKill() => Play(ADSPlayerKill, clipKill);

    public void PlayYourTurn()
    {
        if (ADSExtra != null) ADSExtra.volume = 0.2f;
        Play(ADSExtra, clipYourTurn);
    }

    public void PlayOtherTurn()
    {
        if (ADSExtra != null) ADSExtra.volume = 0.7f;
        Play(ADSExtra, clipOtherTurn);
    }

    public void PlayHome() => CallBackDelay.Instace.LateCall(0.1f, () => Play(ADSSling, clipHome));

    // The spoken cues share one source: the newest cuts off the one before.
    public void PlayYouMissIt() => Play(ADSVocal, clipYouMissit);
    public void Play6Dice1() => Play(ADSVocal, clipSoGood);
    public void Play6Dice2() => Play(ADSVocal, clipSoGood2);
    public void PlayOhNo() => Play(ADSVocal, clipOhNo);
    public void PlayclipYoupeee() => Play(ADSVocal, clipYoupeee);
    public void PlayBeQuick() => Play(ADSVocal, clipBeQuick);
    public void PlayTokenTurn() => Play(ADSVocal, clipTokenTurn);

    public void TimerSoundOn()
    {
        if (ADSClock == null) return;
        ADSClock.loop = true;
        Play(ADSClock, clipclock);
    }

    /// <summary>Pauses the tick; the next <see cref="TimerSoundOn"/> starts it from the beginning.</summary>
    public void TimerSoundoff() => ADSClock?.Pause();

    public static void SetSoundStateMusic(bool value)
    {
        SoundStateMusic = value;
        MasterVolume = value ? 1 : 0;
        PlayerPrefs.SetInt(SwitchKey, value ? 1 : 0);
        PlayerPrefs.Save();
    }

    public static void SetSoundStateBG(bool value)
    {
        if (Instance?.BG is { } bg) bg.volume = value ? 1 : 0;
        SoundStateBG = value;
    }
}
