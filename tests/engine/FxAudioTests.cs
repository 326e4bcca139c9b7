/*
 * Checks audio playback without a sound device, in two ways: by pulling mixed samples straight
 * from Mixer.Read, and by advancing a virtual clock and running frames, then looking at play
 * positions and voices. Runtime and AudioListener hold static state, so the constructor and
 * Dispose both put it back around each test. Clips mostly hold one constant value, which makes an
 * expected sample plain arithmetic on clip values and volumes.
 */
namespace Korvine.Engine.Tests;

public sealed class FxAudioTests : IDisposable
{
    readonly VirtualTimeSource clock = new();

    public FxAudioTests()
    {
        Runtime.Init(clock);
        AudioListener.volume = 1;
        AudioListener.pause = false;
    }

    public void Dispose()
    {
        Runtime.Init(clock);
        AudioListener.volume = 1;
        AudioListener.pause = false;
    }

    /// <summary>
    /// The clock moves before the frame runs, so that frame sees the new time; four default steps
    /// make one second.
    /// </summary>
    void Step(int frames, double seconds = 0.25)
    {
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(seconds);
            Runtime.Frame();
        }
    }

    static AudioClip Constant(float value, int frames, int frequency = Mixer.SampleRate, int channels = 1) =>
        AudioClip.FromSamples("c", Enumerable.Repeat(value, frames * channels).ToArray(), channels, frequency);

    /// <summary>
    /// The fields are set in the AddComponent callback, and the source then starts without a call
    /// to Play, because playOnAwake is left alone.
    /// </summary>
    static AudioSource Source(AudioClip clip, float volume = 1, bool loop = false) =>
        new Node("s").AddComponent<AudioSource>(s => { s.clip = clip; s.volume = volume; s.loop = loop; });

    /// <summary>
    /// Samples are interleaved, two floats to a frame: frame n has its left at 2 * n and its right
    /// at 2 * n + 1.
    /// </summary>
    static float[] Read(int frames)
    {
        var buffer = new float[frames * 2];
        Mixer.Read(buffer);
        return buffer;
    }

    [Fact]
    public void The_mix_sums_sources_scales_by_volume_and_clamps()
    {
        var a = Source(Constant(0.4f, 4800));
        var b = Source(Constant(0.5f, 4800), volume: 0.5f);
        // 0.4 + 0.5 * 0.5 = 0.65.
        Assert.All(Read(16), s => Assert.Equal(0.65f, s, 5));

        var c = Source(Constant(0.9f, 4800));
        Assert.All(Read(16), s => Assert.Equal(1f, s));

        AudioListener.volume = 0.5f;
        // The listener's volume scales the sum before the clamp: 1.55 * 0.5 = 0.775, where
        // clamping first would give 0.5.
        Assert.All(Read(16), s => Assert.Equal(0.775f, s, 5));
        c.mute = true;
        b.Stop();
        // With c muted and b stopped, a alone is heard: 0.4 * 0.5 = 0.2.
        Assert.All(Read(16), s => Assert.Equal(0.2f, s, 5));
        AudioListener.volume = 0;
        Assert.All(Read(16), s => Assert.Equal(0f, s));
        Assert.True(a.isPlaying);
    }

    [Fact]
    public void Stereo_keeps_its_sides_and_a_lower_rate_is_stretched()
    {
        // Left 0.25, right -0.75, at half the output rate: 100 frames last 200 output frames.
        var samples = new float[200];
        for (var i = 0; i < 100; i++) { samples[2 * i] = 0.25f; samples[2 * i + 1] = -0.75f; }
        Source(AudioClip.FromSamples("stereo", samples, 2, Mixer.SampleRate / 2));
        var mix = Read(300);
        Assert.Equal((0.25f, -0.75f), (mix[0], mix[1]));
        // Output frame 198 falls on clip frame 99, the last one; frame 201 would be clip frame
        // 100.5, past the end.
        Assert.Equal((0.25f, -0.75f), (mix[2 * 198], mix[2 * 198 + 1]));
        Assert.Equal((0f, 0f), (mix[2 * 201], mix[2 * 201 + 1]));
    }

    [Fact]
    public void A_clip_ends_once_unless_it_loops()
    {
        Source(Constant(0.5f, 100));
        var once = Read(250);
        Assert.Equal(0.5f, once[2 * 99]);
        Assert.Equal(0f, once[2 * 100]);
        Runtime.Init(clock);

        Source(Constant(0.5f, 100), loop: true);
        // 250 frames cross the loop point twice, at 100 and 200, and a gap there would show as a
        // zero.
        Assert.All(Read(250), s => Assert.Equal(0.5f, s));
    }

    [Fact]
    public void Play_position_runs_on_the_frame_clock_without_a_device()
    {
        var clip = Constant(0.1f, Mixer.SampleRate / 2); // half a second
        var once = Source(clip);
        var looping = Source(clip, loop: true);
        var shot = new Node("shots").AddComponent<AudioSource>();
        shot.PlayOneShot(clip);
        // Both shots overlap on one source, which counts as playing until the longer one ends at
        // one second.
        shot.PlayOneShot(Constant(0.1f, Mixer.SampleRate));
        Assert.True(once.isPlaying && looping.isPlaying && shot.isPlaying);

        Step(1);
        Assert.Equal(0.25f, once.time, 3);
        Step(1);
        Assert.False(once.isPlaying);
        Assert.True(looping.isPlaying && shot.isPlaying);
        Step(2);
        Assert.False(shot.isPlaying);
        Step(20);
        Assert.True(looping.isPlaying);
        Assert.Equal(1, Mixer.VoiceCount);
    }

    [Fact]
    public void Pause_holds_the_place_and_play_starts_again_from_the_top()
    {
        var src = Source(Constant(0.3f, Mixer.SampleRate), loop: true);
        Step(1);
        src.Pause();
        Assert.False(src.isPlaying);
        Assert.All(Read(8), s => Assert.Equal(0f, s));
        Step(2);
        Assert.Equal(0.25f, src.time, 3);
        src.UnPause();
        Assert.Equal(0.3f, Read(1)[0], 5);
        src.Pause();
        // Play after Pause goes back to 0, whereas UnPause went on from the held place.
        src.Play();
        Assert.Equal(0f, src.time);
        Assert.True(src.isPlaying);

        AudioListener.pause = true;
        Step(2);
        Assert.Equal(0f, src.time);
        Assert.All(Read(8), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_source_plays_on_enable_and_falls_silent_when_its_node_goes()
    {
        var clip = Constant(0.5f, Mixer.SampleRate);
        var auto = Source(clip);
        var quiet = new Node("q").AddComponent<AudioSource>(s => { s.clip = clip; s.playOnAwake = false; });
        Assert.True(auto.isPlaying);
        Assert.False(quiet.isPlaying);
        auto.node.SetActive(false);
        Assert.All(Read(4), s => Assert.Equal(0f, s));
        auto.node.SetActive(true);
        Component.Destroy(auto.node);
        Step(1);
        // Zero also covers the quiet source, which was never started.
        Assert.Equal(0, Mixer.VoiceCount);
    }
}
