/*
 * Checks the animals that decorate the local match and the pop-in of its exit dialog by stepping a
 * LudoScene frame by frame. Positions, visibility and scale are sampled after each step, so the
 * tests judge the whole movement and not only its end. Screenshots are written only when an output
 * folder is set in the environment.
 */
using System.Numerics;
using Korvine.Client.Decor;
using Korvine.Client.Lobby;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Tests;

public sealed class DecorTests
{
    static readonly string? folder = Environment.GetEnvironmentVariable("LUDO_SHOTS");

    static void Shoot(string name)
    {
        if (string.IsNullOrEmpty(folder)) return;
        using var shot = Renderer.Snapshot();
        using var data = shot.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), data.ToArray());
    }

    [Fact]
    public void The_animals_visit_the_local_match_on_their_own_clocks()
    {
        var s = LudoScene.Start(4, GAMEMODE.AIMODE, 0, 5);
        var decor = Runtime.FindFirst<TigerAndMonkeyAnimation>()!;
        var tiger = decor.Tiger!;
        var monkey = decor.Monkey!;
        Assert.False(tiger.activeSelf || monkey.activeSelf);
        var startX = decor.startTigerPosition!.Position.X;

        // Within the longest wait both have come out once.
        var tigerSeen = new List<float>();
        var monkeyShown = 0f;
        // Three simulated minutes. The monkey's visible time is summed over all of them, so a
        // second visit would push it past the 3.5 s limit below.
        for (var t = 0f; t < 180; t += LudoScene.Frame)
        {
            s.Step();
            if (tiger.activeSelf) tigerSeen.Add(tiger.Position.X);
            if (monkey.activeSelf) monkeyShown += LudoScene.Frame;
        }
        Assert.NotEmpty(tigerSeen);
        // Walking one way means X never grows from one sample to the next; equal neighbours are
        // allowed.
        Assert.True(tigerSeen[0] > 0 && tigerSeen.Zip(tigerSeen.Skip(1)).All(p => p.Second <= p.First), "the tiger walks one way");
        Assert.InRange(monkeyShown, 3.2f, 3.5f);

        // The walk takes 30 s and ends out of sight, back at the start.
        s.Run(180, () => !tiger.activeSelf && tiger.Position.X == startX && tigerSeen.Count > 0);
        Assert.False(tiger.activeSelf);
    }

    [Fact]
    public void The_decorations_draw_behind_the_board()
    {
        var s = LudoScene.Start(4, GAMEMODE.AIMODE, 0, 5);
        var decor = Runtime.FindFirst<TigerAndMonkeyAnimation>()!;
        // The animals' own coroutines would otherwise go on hiding and moving them while the test
        // places them by hand.
        decor.StopAllCoroutines();
        decor.Tiger!.SetActive(true);
        decor.Tiger.Position = new Vector2(300, decor.Tiger.Position.Y);
        decor.Monkey!.SetActive(true);
        s.Run(1.6f);
        Shoot("ludo-decor");
        var board = decor.node.Parent!.Find("BoardHolder")!;
        // Siblings draw in index order, so the lower index puts the animals underneath the board.
        Assert.True(decor.node.GetSiblingIndex() < board.GetSiblingIndex());
    }

    [Fact]
    public void The_exit_dialog_pops_in_afresh_each_time()
    {
        var s = LudoScene.Start(2, GAMEMODE.AIMODE, 0, 5);
        var panel = s.Gm.ExitUI.Find("Panel")!;
        s.Gm.Action_Open_Exit();
        s.Step();
        Assert.True(panel.LocalScale.X < 0.5f);
        // It grows straight to its size in half a second, never past it.
        var seen = new List<float>();
        for (var t = LudoScene.Frame; t < 0.6f; t += LudoScene.Frame)
        {
            s.Step();
            seen.Add(panel.LocalScale.X);
        }
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First) && seen.Max() <= 1, string.Join(" ", seen));
        // seen[0] is taken two frames after opening, hence the -2: this sample is the one at 0.4
        // s, when the panel must still be growing.
        Assert.True(seen[(int)(0.4f / LudoScene.Frame) - 2] < 1);
        Assert.Equal(Vector2.One, panel.LocalScale);
        s.Gm.Action_Close_Exit();
        s.Step();
        // Reopening has to start small again, although the panel was left at full size when it
        // closed.
        s.Gm.Action_Open_Exit();
        s.Step();
        Assert.True(panel.LocalScale.X < 0.5f);
    }
}
