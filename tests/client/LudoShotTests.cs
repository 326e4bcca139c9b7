using Korvine.Client.Lobby;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Tests;

public class LudoShotTests
{
    // Pictures for a person to look at; written only when asked for.
    [Fact]
    public void The_board_draws()
    {
        var s = LudoScene.Start(4, GAMEMODE.AIMODE, int.TryParse(Environment.GetEnvironmentVariable("LUDO_COLOUR"), out var c) ? c : 0, 3);
        s.Run(float.TryParse(Environment.GetEnvironmentVariable("LUDO_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out var secs) ? secs : 8);
        using var shot = Renderer.Snapshot();
        Assert.Equal(540, shot.Width);
        var dir = Environment.GetEnvironmentVariable("LUDO_SHOTS");
        if (string.IsNullOrEmpty(dir)) return;
        using var data = shot.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(dir, "ludo.png"), data.ToArray());
    }
}
