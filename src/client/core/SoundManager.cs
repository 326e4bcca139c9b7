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
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<AudioClip>> clips = new();
    static Task? warming;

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

    /// <summary>A synthesized clip by name, made once per process, over the synthesizer's own cached samples.</summary>
    public static AudioClip Clip(string name) =>
        clips.GetOrAdd(name, n => new Lazy<AudioClip>(() => AudioClip.Sharing(n, Sounds.Samples(n), 1, SoundBuilder.SampleRate))).Value;

    /// <summary>Makes every clip on a worker, so that no frame waits for the synthesizer.</summary>
    internal static Task Warm() => warming ??= Task.Run(() =>
    {
        foreach (var n in Sounds.All) Clip(n);
    });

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
    }

    // Made after the first frame is on screen: the synthesizer's work is not needed to show it.
    protected override void Start()
    {
        if (Instance == this) Warm();
    }

    bool musicStarted;

    protected override void Update()
    {
        // The music starts as soon as the worker has made it; the game does not wait for it.
        if (musicStarted || Instance != this || BG == null || warming is not { IsCompleted: true }) return;
        musicStarted = true;
        BG.clip = clipMusic ??= Clip(Sounds.Music);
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

    /// <summary>Plays a clip on its source from the start. An empty field takes the made clip of that name.</summary>
    static void Play(AudioSource? source, ref AudioClip? field, string name)
    {
        if (source == null) return;
        field ??= Clip(name);
        source.clip = field;
        source.Play();
    }

    public void PlayTapSound() => Play(ADSButtons, ref ClickSounds, Sounds.Tap);
    public void PlayDiceSound() => Play(ADSSling, ref clipDice, Sounds.Dice);
    public void PlayPlayerMove() => Play(ADSPlayerMove, ref clipMove, Sounds.Move);
    public void PlayPlayerKill() => Play(ADSPlayerKill, ref clipKill, Sounds.Kill);

    public void PlayYourTurn()
    {
        if (ADSExtra != null) ADSExtra.volume = 0.2f;
        Play(ADSExtra, ref clipYourTurn, Sounds.YourTurn);
    }

    public void PlayOtherTurn()
    {
        if (ADSExtra != null) ADSExtra.volume = 0.7f;
        Play(ADSExtra, ref clipOtherTurn, Sounds.OtherTurn);
    }

    public void PlayHome() => CallBackDelay.Instace.LateCall(0.1f, () => Play(ADSSling, ref clipHome, Sounds.Home));

    // The spoken cues share one source: the newest cuts off the one before.
    public void PlayYouMissIt() => Play(ADSVocal, ref clipYouMissit, Sounds.YouMissIt);
    public void Play6Dice1() => Play(ADSVocal, ref clipSoGood, Sounds.SoGood);
    public void Play6Dice2() => Play(ADSVocal, ref clipSoGood2, Sounds.SoGood2);
    public void PlayOhNo() => Play(ADSVocal, ref clipOhNo, Sounds.OhNo);
    public void PlayclipYoupeee() => Play(ADSVocal, ref clipYoupeee, Sounds.Youpeee);
    public void PlayBeQuick() => Play(ADSVocal, ref clipBeQuick, Sounds.BeQuick);
    public void PlayTokenTurn() => Play(ADSVocal, ref clipTokenTurn, Sounds.TokenTurn);

    public void TimerSoundOn()
    {
        if (ADSClock == null) return;
        ADSClock.loop = true;
        Play(ADSClock, ref clipclock, Sounds.Clock);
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
