/*
 * Runs the local match scene on a clock moved in fixed frames, so tests pass minutes of play
 * without waiting. Start sets the static options before it loads the scene, then steps one frame
 * and picks up GameManager.Instance. The engine and these options are static, so a new Start
 * replaces the scene before it.
 */
using Korvine.Client.Lobby;
using Korvine.Client.Ludo;
using Korvine.Engine;

namespace Korvine.Client.Tests;

/// <summary>The local match scene on the virtual clock: built, stepped frame by frame, and read back.</summary>
sealed class LudoScene
{
    public readonly VirtualTimeSource Clock = new();
    public GameManager Gm = null!;
    public const float Frame = 0.05f;

    public static LudoScene Start(int seats, GAMEMODE mode, int colour, int seed, string picture = "")
    {
        var s = new LudoScene();
        LudoHost.PictureAddress = () => picture;
        Runtime.Init(s.Clock);
        Screen.SetSize(540, 960);
        TitleScreen.NoOfPlayer = seats;
        TitleScreen.GameMode = mode;
        TitleScreen.LocalColor = colour;
        Korvine.Engine.Random.InitState(seed);
        LudoSound.Heard.Clear();
        LudoHost.Log = _ => { };
        SceneManager.Register(1, "Lobby", _ => { });
        LocalLudoScene.Register();
        SceneManager.LoadScene(LocalLudoScene.BuildIndex);
        s.Step();
        s.Gm = GameManager.Instance!;
        return s;
    }

    public void Step()
    {
        Clock.Advance(Frame);
        Runtime.Frame();
    }

    public void Run(float seconds, Func<bool>? until = null)
    {
        // Rounds to whole frames, 6 seconds being 120. The condition is tested before each step,
        // so one already true costs no frame.
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            if (until != null && until()) return;
            Step();
        }
    }

    public GameElements Seat(int s) => Gm.Game[s];
}
