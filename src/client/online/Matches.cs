using System.Collections;
using System.Numerics;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Client.Ludo;
using Korvine.Client.Ludo.Ui;
using Korvine.Engine;

namespace Korvine.Client.Online;

/// <summary>Scene 3: the four-token match at public money tables, private tables and rejoins.</summary>
public sealed class OnLineGameManager : OnlineMatch
{
    public static OnLineGameManager? Instance { get; private set; }
    public Func<int[], OnlineBoard> Build = null!;

    public override int TokenCount => 4;
    protected override bool PublicJoin => TitleScreen.ISRandomJoin;
    protected override (int Players, int Fee) PublicJoinParameters => (TitleScreen.RandomJoinPlayer, TitleScreen.RandomJoinAmount);
    protected override void BuildBoard(int[] corners) => Build(corners).Into(this);

    protected override void OnEnable() { Instance = this; base.OnEnable(); }
    protected override void OnDisable() { if (Instance == this) Instance = null; base.OnDisable(); }

    protected override void ShowResults(List<OnlinePlayClasses.GameData> rows, int players) =>
        Results.ShowLocalWinnerLosserOnline(rows, LOCALPLAYERID, UIPlayer, players);

    // Reactions here are sprite pop-ups that may overlap.
    protected override void ShowEmoji(int p, int index)
    {
        if (Game[p].EmojiPos is { } anchor) EmojiAnimation.Spawn(EmojiParent, anchor, index);
    }
}

/// <summary>Scene 4: the quick match with two tokens a seat, faces and a cheer at home.</summary>
public sealed class TwoTokenGame : OnlineMatch
{
    public static TwoTokenGame? Instance { get; private set; }
    public Func<int[], OnlineBoard> Build = null!;

    public override int TokenCount => 2;
    protected override bool PublicJoin => TitleScreen.ISQuickJoin;
    protected override (int Players, int Fee) PublicJoinParameters => (TitleScreen.QuickJoinPlayer, TitleScreen.QuickJoinAmount);
    protected override float FlightScale => 0.79f;
    protected override bool ShowsExpiry => false;
    public Animation_play Emojis = null!;
    protected override void BuildBoard(int[] corners) => Build(corners).Into(this);

    protected override void OnEnable() { Instance = this; base.OnEnable(); }
    protected override void OnDisable() { if (Instance == this) Instance = null; base.OnDisable(); }

    protected override void ShowResults(List<OnlinePlayClasses.GameData> rows, int players) =>
        Results.ShowTwoTokenWinnerLosserOnline(rows, LOCALPLAYERID, UIPlayer, players);

    // One character at a time: a new reaction replaces the one still playing.
    protected override void ShowEmoji(int p, int index)
    {
        if (Game[p].EmojiPos is { } anchor) Emojis.OnPlayButtonClick(index, anchor);
    }

    protected override void OnSentHome(Player_Ludo token) => StartCoroutine(SadLater(token));

    IEnumerator SadLater(Player_Ludo token)
    {
        yield return new WaitForSeconds(1f);
        (token.Gesture as Gesture)?.Change_Gesture(GestureType.Sad, 8);
    }

    public static bool ISSafe(int id) => id is 0 or 8 or 13 or 21 or 26 or 34 or 39 or 47 or 51;

    protected override void OnLanded(Player_Ludo token, bool home)
    {
        var face = token.Gesture as Gesture;
        if (home)
        {
            face?.Change_Gesture(GestureType.VeryHappy, 6);
            WinAnim(token);
        }
        else if (token.Index != 0 && ISSafe(token.Index)) face?.Change_Gesture(GestureType.Happy, 7);
    }

    public static void WinAnim(Player_Ludo token) => token.GetComponent<CheerAnim>()?.DoAnimation();

}

public enum GestureType { Natural, Blink, Happy, VeryHappy, Sad, Angry, Shocked, ToungueOut }

/// <summary>A token's face: it blinks now and then, and shows a mood for a while when something happens to it.</summary>
public sealed class Gesture : Component
{
    public FaceImage image = null!;
    Routine? running;

    protected override void Start() => Change_Gesture(GestureType.Natural, 0);

    /// <summary>The natural loop leaves a mood showing alone; any other face replaces the one showing, then blinks on.</summary>
    public void Change_Gesture(GestureType type, float time)
    {
        if (type == GestureType.Natural) { if (running is null or { IsDone: true }) running = StartCoroutine(Natural()); return; }
        StopCoroutine(running);
        running = StartCoroutine(Mood(type, time));
    }

    IEnumerator Natural()
    {
        while (true)
        {
            image.sprite = TokenFaces.Of(GestureType.Natural, blink: false);
            yield return new WaitForSeconds(3f);
            image.sprite = TokenFaces.Of(GestureType.Natural, blink: true);
            yield return new WaitForSeconds(0.1f);
        }
    }

    IEnumerator Mood(GestureType type, float time)
    {
        image.sprite = TokenFaces.Of(type, blink: false);
        yield return new WaitForSeconds(time);
        running = StartCoroutine(Natural());
    }
}

/// <summary>A token's cheer at home: it bobs and stretches for 2.5 s, then rests where it was.</summary>
public sealed class CheerAnim : Component
{
    public float offset = 30, speed = 8;

    public void DoAnimation()
    {
        StopAllCoroutines();
        StartCoroutine(Cheer());
    }

    IEnumerator Cheer()
    {
        var (at, scale) = (node.LocalPosition, node.LocalScale);
        for (var time = 0f; time < 2.5f; time += Time.deltaTime)
        {
            var s = MathF.Abs(MathF.Sin(time * speed));
            node.LocalPosition = at + new Vector2(0, offset * s);
            node.LocalScale = scale * new Vector2(1 - 0.1f * s, 1 + 0.15f * s);
            yield return null;
        }
        (node.LocalPosition, node.LocalScale) = (at, scale);
    }
}

static class TokenFaces
{
    public static Face Of(GestureType type, bool blink) => Face.Of($"token-face-{type}-{blink}", (c, r, _) =>
    {
        using var p = new SkiaSharp.SKPaint { IsAntialias = true, Color = SkiaSharp.SKColor.Parse("#33200E"), StrokeCap = SkiaSharp.SKStrokeCap.Round };
        var (cx, cy, u) = (r.MidX, r.MidY, r.Width / 10);
        if (blink) { p.StrokeWidth = u * 0.6f; c.DrawLine(cx - 3 * u, cy, cx - u, cy, p); c.DrawLine(cx + u, cy, cx + 3 * u, cy, p); }
        else { c.DrawCircle(cx - 2 * u, cy, u * 0.9f, p); c.DrawCircle(cx + 2 * u, cy, u * 0.9f, p); }
        p.Style = SkiaSharp.SKPaintStyle.Stroke;
        p.StrokeWidth = u * 0.6f;
        using var mouth = new SkiaSharp.SKPathBuilder();
        var lift = type switch { GestureType.Happy => 1.5f, GestureType.VeryHappy => 2.5f, GestureType.Sad => -1.2f, _ => 0.6f };
        mouth.MoveTo(cx - 2 * u, cy + 2.4f * u);
        mouth.QuadTo(cx, cy + (2.4f + lift) * u, cx + 2 * u, cy + 2.4f * u);
        c.DrawPathOf(mouth, p);
    });
}
