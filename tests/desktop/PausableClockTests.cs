/*
 * Moves a PausableClock by hand through a captured variable and checks its reading around nested
 * holds.
 */
namespace Korvine.Desktop.Tests;

public sealed class PausableClockTests
{
    [Fact]
    public void Held_time_does_not_count_and_holds_nest()
    {
        var real = 10.0;
        var clock = new PausableClock(() => real);
        real = 11;
        Assert.Equal(11, clock.Now);

        clock.Hold();
        real = 12;
        clock.Hold();
        real = 15;
        clock.Release();
        Assert.Equal(11, clock.Now);
        real = 16;
        clock.Release();
        Assert.Equal(11, clock.Now);

        // The hold lasted from 11 to 16, so 5 s are taken off: 17.5 reads as 12.5.
        real = 17.5;
        Assert.Equal(12.5, clock.Now);
        // A release with no hold left changes nothing.
        clock.Release();
        Assert.Equal(12.5, clock.Now);
    }
}
