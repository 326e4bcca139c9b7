/*
 * Checks the generated sound samples for length, range, loudness and quiet ends, and that a
 * repeated request returns the same array. The theory takes its names from the sound list itself,
 * so a sound added there is tested without a change here.
 */
using Korvine.Client.Look;

namespace Korvine.Client.Tests.Core;

public sealed class CoreSoundSynthTests
{
    public static TheoryData<string> Names => [.. Sounds.All];

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_audible_bounded_and_made_once(string name)
    {
        var s = Sounds.Samples(name);
        Assert.InRange(s.Length / (float)SoundBuilder.SampleRate, 0.05f, 20f);
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        // The root mean square measures loudness over the whole sound, so a lone spike in
        // otherwise silent samples does not pass as audible.
        var rms = MathF.Sqrt(s.Average(v => v * v));
        Assert.True(rms > 0.01f, $"{name} is silent");
        // Both ends start and stop quietly, so cuts and loops do not click.
        Assert.InRange(Math.Abs(s[0]), 0, 0.02f);
        Assert.InRange(Math.Abs(s[^1]), 0, 0.05f);
        Assert.Same(s, Sounds.Samples(name));
    }

    [Fact]
    public void Spoken_cues_are_distinct_phrases()
    {
        string[] cues = [Sounds.OhNo, Sounds.SoGood, Sounds.SoGood2, Sounds.BeQuick, Sounds.YouMissIt, Sounds.Youpeee, Sounds.TokenTurn];
        var shapes = cues.Select(c => Sounds.Samples(c)).ToArray();
        // Starting j at i + 1 compares each pair once and no cue with itself: seven cues make 21
        // pairs.
        for (var i = 0; i < shapes.Length; i++)
            for (var j = i + 1; j < shapes.Length; j++)
                Assert.False(shapes[i].Length == shapes[j].Length && shapes[i].SequenceEqual(shapes[j]), $"{cues[i]} sounds like {cues[j]}");
    }

    [Fact]
    public void An_unknown_sound_is_an_argument_error() => Assert.Throws<ArgumentException>(() => Sounds.Samples("nope"));
}
