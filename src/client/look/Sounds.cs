/*
 * Turns a sound's name into mono float samples, synthesized the first time the name is asked for.
 * Samples looks in the cache and, on a miss, Make picks the recipe for that name. A recipe creates
 * a SoundBuilder with a length and a fixed seed, layers tones, noise and bells into it, usually
 * fades the edges, and finishes with Build, which may run once per builder. Callers asking for the
 * same name share one array, so they must not write to it.
 */
using System.Collections.Concurrent;

namespace Korvine.Client.Look;

/// <summary>The game's sounds, made by the synthesizer on first use and cached. Spoken cues are short musical phrases.</summary>
public static class Sounds
{
    public const string Tap = "tap", Dice = "dice", Move = "move", Kill = "kill", Home = "home";
    public const string YourTurn = "your-turn", OtherTurn = "other-turn", Clock = "clock";
    public const string OhNo = "oh-no", SoGood = "so-good", SoGood2 = "so-good-2", BeQuick = "be-quick";
    public const string YouMissIt = "you-miss-it", Youpeee = "youpeee", TokenTurn = "token-turn", Music = "music";

    /// <summary>
    /// A new sound needs its constant, an entry here and an arm in Make; the compiler does not
    /// check that the three agree.
    /// </summary>
    public static readonly IReadOnlyList<string> All =
        [Tap, Dice, Move, Kill, Home, YourTurn, OtherTurn, Clock, OhNo, SoGood, SoGood2, BeQuick, YouMissIt, Youpeee, TokenTurn, Music];

    /// <summary>
    /// GetOrAdd may call its factory twice when threads race, but it stores one Lazy and hands that
    /// to both, so the costly Make runs once per name. A Lazy also keeps an exception, so an
    /// unknown name throws again on each request.
    /// </summary>
    static readonly ConcurrentDictionary<string, Lazy<float[]>> cache = new();

    /// <summary>The mono samples at <see cref="SoundBuilder.SampleRate"/> of a sound by name.</summary>
    public static float[] Samples(string name) =>
        cache.GetOrAdd(name, n => new Lazy<float[]>(() => Make(n))).Value;

    /// <summary>
    /// The note tuples are MIDI number, start and length in seconds: (79, 0.0, 0.35) is a note of
    /// about 784 Hz from the start for 0.35 s.
    /// </summary>
    static float[] Make(string name) => name switch
    {
        Tap => MakeTap(),
        Dice => MakeDice(),
        Move => MakeMove(),
        Kill => MakeKill(),
        Home => MakeHome(),
        YourTurn => Phrase([(79, 0.0f, 0.35f), (86, 0.12f, 0.5f)], 0.7f),
        OtherTurn => Phrase([(67, 0.0f, 0.45f)], 0.5f),
        Clock => MakeClock(),
        OhNo => Voice([(64, 0.0f, 0.22f), (60, 0.22f, 0.5f)], vibrato: 0.012f, glideDown: true),
        SoGood => Voice([(67, 0.0f, 0.14f), (71, 0.14f, 0.14f), (74, 0.28f, 0.36f)]),
        SoGood2 => Voice([(72, 0.0f, 0.12f), (76, 0.12f, 0.12f), (79, 0.24f, 0.12f), (84, 0.36f, 0.4f)]),
        BeQuick => Voice([(76, 0.0f, 0.09f), (76, 0.11f, 0.09f), (79, 0.22f, 0.09f), (81, 0.33f, 0.2f)], wave: Wave.Square),
        YouMissIt => Voice([(69, 0.0f, 0.16f), (68, 0.16f, 0.16f), (64, 0.32f, 0.45f)], vibrato: 0.01f),
        Youpeee => MakeYoupeee(),
        TokenTurn => Voice([(67, 0.0f, 0.16f), (72, 0.18f, 0.32f)], wave: Wave.Triangle),
        Music => MakeMusic(),
        _ => throw new ArgumentException($"no sound named {name}", nameof(name)),
    };

    static float[] MakeTap()
    {
        var b = new SoundBuilder(0.07f, 11);
        b.Noise(0, 0.012f, Envelope.Pluck(0.008f), 0.5f, 1500, 9000);
        b.Tone(0, 0.06f, 1750, Wave.Sine, Envelope.Pluck(0.035f), 0.8f, toFreq: 1400);
        // Two milliseconds instead of the default four, because the noise click lasts just 12 ms
        // and a longer fade would dull its start.
        return b.Edges(0.002f).Build(0.55f);
    }

    static float[] MakeDice()
    {
        // A rattle: clicks that come closer together and softer, each a bit of wood.
        var b = new SoundBuilder(0.6f, 23);
        var t = 0f;
        var gap = 0.07f;
        var gain = 1f;
        // The loop ends even if each random step is the shortest: those add up towards 0.6 * 0.07
        // / (1 - 0.93) = 0.6 s, past the 0.5 s limit. Shrinking the gap by 0.9 instead would cap
        // them at 0.42 s, and the loop might not end.
        while (t < 0.5f)
        {
            // Random and Noise draw from the same generator, so adding or reordering calls changes
            // every later click.
            var f = 600 + b.Random() * 900;
            b.Noise(t, 0.03f, Envelope.Pluck(0.02f), 0.6f * gain, 800, 6000);
            b.Tone(t, 0.05f, f, Wave.Triangle, Envelope.Pluck(0.03f), 0.5f * gain, toFreq: f * 0.85f);
            t += gap * (0.6f + b.Random() * 0.8f);
            gap *= 0.93f;
            gain *= 0.9f;
        }
        b.Tone(0.52f, 0.08f, 420, Wave.Sine, Envelope.Pluck(0.05f), 0.6f);
        return b.Edges().Build(0.7f);
    }

    static float[] MakeMove()
    {
        var b = new SoundBuilder(0.11f, 5);
        b.Tone(0, 0.1f, 980, Wave.Sine, Envelope.Pluck(0.05f), 0.9f, toFreq: 640);
        b.Noise(0, 0.015f, Envelope.Pluck(0.01f), 0.25f, 2000, 8000);
        return b.Edges(0.002f).Build(0.5f);
    }

    static float[] MakeKill()
    {
        var b = new SoundBuilder(0.7f, 31);
        // Three layers: a burst of noise, a saw falling from 700 to 110 Hz, and a low thump that
        // enters at 0.36 s while the other two die away.
        b.Noise(0, 0.45f, new Envelope(0.02f, 0.35f, 0, 0.05f), 0.5f, 300, 3000);
        b.Tone(0, 0.45f, 700, Wave.Saw, new Envelope(0.005f, 0.3f, 0.2f, 0.1f), 0.45f, toFreq: 110, brightness: 0.4f);
        b.Tone(0.36f, 0.3f, 90, Wave.Sine, Envelope.Pluck(0.18f), 0.9f, toFreq: 55);
        return b.Edges().Build(0.75f);
    }

    static float[] MakeHome()
    {
        var b = new SoundBuilder(1.1f, 7);
        int[] notes = [72, 76, 79, 84];
        // The notes start 90 ms apart and the fourth is the loudest; it rings until 1.07 s, just
        // inside the 1.1 s buffer.
        for (var i = 0; i < notes.Length; i++) b.Bell(i * 0.09f, 0.8f, SoundBuilder.Note(notes[i]), i == 3 ? 0.8f : 0.55f);
        b.Bell(0.36f, 0.7f, SoundBuilder.Note(88), 0.3f);
        return b.Edges().Build(0.7f);
    }

    static float[] MakeClock()
    {
        // One second that loops: a tick and a lower tock.
        var b = new SoundBuilder(1f, 13);
        foreach (var (at, f) in new[] { (0.0f, 2400f), (0.5f, 1800f) })
        {
            b.Noise(at, 0.02f, Envelope.Pluck(0.012f), 0.6f, 1500, 9000);
            b.Tone(at, 0.04f, f, Wave.Sine, Envelope.Pluck(0.02f), 0.6f);
        }
        // No Edges call: the envelopes start each click from zero and the buffer is silent after
        // 0.54 s, so the loop joins silence to silence.
        return b.Build(0.45f);
    }

    static float[] MakeYoupeee()
    {
        var b = new SoundBuilder(0.9f, 17);
        b.Tone(0, 0.45f, SoundBuilder.Note(67), Wave.Triangle, new Envelope(0.01f, 0.3f, 0.6f, 0.08f), 0.7f, toFreq: SoundBuilder.Note(84), vibrato: 0.01f);
        // The last bell starts at 0.61 s and would ring to 1.01 s; Tone stops at the end of the
        // 0.9 s buffer and Edges smooths the cut.
        for (var i = 0; i < 4; i++) b.Bell(0.4f + i * 0.07f, 0.4f, SoundBuilder.Note(88 + i * 3), 0.25f);
        return b.Edges().Build(0.7f);
    }

    static float[] Phrase((int Midi, float At, float Length)[] notes, float peak)
    {
        // The extra 0.2 s matches the ring added to each bell below, so the last one is not cut.
        // An empty note list makes Max throw.
        var end = notes.Max(n => n.At + n.Length) + 0.2f;
        var b = new SoundBuilder(end, 3);
        foreach (var (m, at, len) in notes) b.Bell(at, len + 0.2f, SoundBuilder.Note(m), 0.7f);
        return b.Edges().Build(peak);
    }

    /// <summary>A sung-sounding phrase: a soft reed voice with a little vibrato, a fifth below for body.</summary>
    static float[] Voice((int Midi, float At, float Length)[] notes, float vibrato = 0.006f, bool glideDown = false, Wave wave = Wave.Saw)
    {
        var end = notes.Max(n => n.At + n.Length) + 0.08f;
        var b = new SoundBuilder(end, 9);
        for (var i = 0; i < notes.Length; i++)
        {
            var (m, at, len) = notes[i];
            var f = SoundBuilder.Note(m);
            // Just the last note glides, down to 0.94 of its pitch, a little over a semitone.
            float? to = glideDown && i == notes.Length - 1 ? f * 0.94f : null;
            // Short notes get a shorter release, so that a 0.09 s note releases over 0.03 s and
            // still has a body.
            var env = new Envelope(0.015f, len * 0.8f, 0.55f, Math.Min(0.06f, len / 3));
            b.Tone(at, len, f, wave, env, 0.6f, toFreq: to, vibrato: vibrato, brightness: 0.35f);
            // Half the frequency is one octave down. When there is no glide, to / 2 stays null as
            // well, so both layers hold their pitch together.
            b.Tone(at, len, f / 2, Wave.Triangle, env, 0.3f, toFreq: to / 2, vibrato: vibrato);
        }
        return b.Edges().Build(0.7f);
    }

    static float[] MakeMusic()
    {
        // Eight bars of a quiet pentatonic night tune over a soft pad; the end meets the start.
        const float beat = 0.5f;
        const int bars = 8;
        // 8 bars of 4 beats at 0.5 s make 16 s; the 16 tune notes, one every two beats, fill
        // exactly that, so changing one count means changing the other.
        var b = new SoundBuilder(bars * 4 * beat, 41);
        int[][] chords = [[57, 60, 64], [53, 57, 60], [55, 59, 62], [52, 55, 59]];
        int[] tune = [69, 72, 74, 76, 74, 72, 69, 67, 69, 72, 76, 79, 76, 74, 72, 74];
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            foreach (var m in chord)
                b.Tone(bar * 4 * beat, 4 * beat, SoundBuilder.Note(m), Wave.Triangle, new Envelope(0.4f, 1.2f, 0.6f, 0.5f), 0.12f, brightness: 0.2f);
            b.Tone(bar * 4 * beat, 2 * beat, SoundBuilder.Note(chord[0] - 12), Wave.Sine, Envelope.Pluck(0.9f), 0.3f);
        }
        for (var i = 0; i < tune.Length; i++)
        {
            var at = i * 2 * beat;
            b.Bell(at, 1.1f, SoundBuilder.Note(tune[i]), 0.22f);
            // Every second tune note is answered one beat later, an octave higher and much softer.
            if (i % 2 == 1) b.Bell(at + beat, 0.6f, SoundBuilder.Note(tune[i] + 12), 0.08f);
        }
        // The last bells would ring past 16 s and are cut there, hence a fade longer than the
        // default.
        return b.Edges(0.02f).Build(0.35f);
    }
}
