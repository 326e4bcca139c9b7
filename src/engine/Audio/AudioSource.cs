namespace Korvine.Engine;

/// <summary>
/// Plays clips. Its play position runs on the frame clock (real time, times the pitch), so <see cref="isPlaying"/>
/// ends on time whether or not an audio device is listening.
/// </summary>
public sealed class AudioSource : Component
{
    sealed class Playing(Mixer.Voice voice, AudioClip clip, float scale)
    {
        public readonly Mixer.Voice Voice = voice;
        public readonly AudioClip Clip = clip;
        public readonly float Scale = scale;
        public double Time;
        public int StartFrame = Korvine.Engine.Time.frameCount;
    }

    AudioClip? source;
    float vol = 1, pitchValue = 1;
    bool looping, muted, paused;
    Playing? main;
    readonly List<Playing> shots = [];

    /// <summary>Plays the clip whenever the source is enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>A new clip stops what the source was playing of the old one.</summary>
    public AudioClip? clip
    {
        get => source;
        set
        {
            if (source == value) return;
            source = value;
            StopMain();
        }
    }

    public float volume { get => vol; set { vol = Math.Clamp(value, 0, 1); Sync(); } }
    public float pitch { get => pitchValue; set { pitchValue = Math.Max(0, value); Sync(); } }
    public bool loop { get => looping; set { looping = value; Sync(); } }
    public bool mute { get => muted; set { muted = value; Sync(); } }

    /// <summary>Playing and not paused (one-shots count).</summary>
    public bool isPlaying => !paused && (main != null || shots.Count > 0);

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => (float)(main?.Time ?? 0);
        set
        {
            if (main == null) return;
            main.Time = Math.Clamp(value, 0, main.Clip.length);
            Mixer.Seek(main.Voice, main.Time);
        }
    }

    /// <summary>Plays the clip from its beginning, cutting off what this source was playing of it.</summary>
    public void Play()
    {
        StopMain();
        paused = false;
        if (source == null || IsDestroyed) return;
        main = new Playing(Mixer.Start(source, Gain(1), pitchValue, looping), source, 1);
        SyncShots();
    }

    /// <summary>Plays a clip once over whatever else plays; stops with <see cref="Stop"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1)
    {
        if (oneShot == null || IsDestroyed) return;
        var scale = Math.Clamp(volumeScale, 0, 1);
        shots.Add(new Playing(Mixer.Start(oneShot, Gain(scale), pitchValue, false), oneShot, scale));
    }

    public void Stop()
    {
        StopMain();
        foreach (var s in shots) Mixer.Stop(s.Voice);
        shots.Clear();
        paused = false;
    }

    public void Pause()
    {
        if (main == null && shots.Count == 0) return;
        paused = true;
        Sync();
    }

    public void UnPause()
    {
        paused = false;
        Sync();
    }

    float Gain(float scale) => muted ? 0 : vol * scale;

    void StopMain()
    {
        if (main != null) Mixer.Stop(main.Voice);
        main = null;
    }

    void Sync()
    {
        if (main != null) Mixer.Set(main.Voice, Gain(1), pitchValue, looping, paused);
        SyncShots();
    }

    void SyncShots()
    {
        foreach (var s in shots) Mixer.Set(s.Voice, Gain(s.Scale), pitchValue, false, paused);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && source != null) Play();
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();

    protected internal override void Update()
    {
        if (paused || AudioListener.pause) return;
        var dt = Time.unscaledDeltaTime * pitchValue;
        if (main != null && Advance(main, dt, looping)) StopMain();
        for (var i = shots.Count - 1; i >= 0; i--)
            if (Advance(shots[i], dt, false))
            {
                Mixer.Stop(shots[i].Voice);
                shots.RemoveAt(i);
            }
    }

    /// <summary>Moves a play position on; true when a sound that does not loop has ended.</summary>
    static bool Advance(Playing p, double dt, bool loops)
    {
        // A sound started during this frame has not yet played any of it.
        if (p.StartFrame == Time.frameCount) return false;
        var length = p.Clip.length;
        p.Time += dt;
        if (p.Time < length) return false;
        if (!loops || length <= 0) return true;
        p.Time %= length;
        return false;
    }
}
