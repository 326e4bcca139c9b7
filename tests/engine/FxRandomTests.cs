/*
 * Checks that random draws keep to their bounds, reach every whole number in the range, and repeat
 * after InitState with the same seed.
 */
namespace Korvine.Engine.Tests;

public sealed class FxRandomTests
{
    [Fact]
    public void Draws_stay_in_range_cover_it_and_repeat_with_a_seed()
    {
        Random.InitState(42);
        var dice = Enumerable.Range(0, 600).Select(_ => Random.Range(1, 7)).ToArray();
        // For whole numbers the upper bound is excluded: 7 never comes up.
        Assert.Equal([1, 2, 3, 4, 5, 6], dice.Distinct().Order());
        var floats = Enumerable.Range(0, 600).Select(_ => Random.Range(-2f, 3f)).ToArray();
        Assert.All(floats, f => Assert.InRange(f, -2f, 3f));
        Assert.All(Enumerable.Range(0, 100), _ => Assert.InRange(Random.value, 0f, 1f));

        Random.InitState(42);
        Assert.Equal(dice, Enumerable.Range(0, 600).Select(_ => Random.Range(1, 7)));
        // An empty or reversed range gives back its first argument.
        Assert.Equal(5, Random.Range(5, 5));
        Assert.Equal(5, Random.Range(5, 2));
    }
}
