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
    /// <summary>The reactions: entry i holds the frames of emoji i.</summary>
    public List<OnlinePlayClasses.Emoji> Emojis = [.. Enumerable.Range(0, EmojiCatalogue.Count).Select(i => new OnlinePlayClasses.Emoji { sprites = EmojiCatalogue.Frames(i) })];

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
        if (Game[p].EmojiPos is { } anchor && index < Emojis.Count) EmojiAnimation.Spawn(EmojiParent, anchor, Emojis[index].sprites);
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

    public override void Action_Emoji_Open()
    {
        LudoSound.PlayTapSound();
        EmojiUI.SetActive(true);
        Emojis.Show();
    }

    public override void Action_Emoji_Close() => LudoSound.PlayTapSound();

    protected override void BuildBoard(int[] corners)
    {
        Build(corners).Into(this);
        foreach (var seat in Game)
            foreach (var token in seat.Player) GestureAnimation(token);
    }

    /// <summary>The token's face starts its natural loop.</summary>
    public static void GestureAnimation(Player_Ludo token) => (token.Gesture as Gesture)?.Change_Gesture(GestureType.Natural, 3.5f);

    protected override void OnEnable() { Instance = this; base.OnEnable(); }
    protected override void OnDisable() { if (Instance == this) Instance = null; base.OnDisable(); }

    protected override void ShowResults(List<OnlinePlayClasses.GameData> rows, int players) =>
        Results.ShowTwoTokenWinnerLosserOnline(rows, LOCALPLAYERID, UIPlayer, players);

    // One character at a time: a new reaction replaces the one still playing.
    protected override void ShowEmoji(int p, int index)
    {
        if (Game[p].EmojiPos is { } anchor) Emojis.OnPlayButtonClick(index, anchor);
    }

    // Here a captured token sulks a second in base before the next one of the capture goes.
    protected override IEnumerator AfterSentHome(Player_Ludo token)
    {
        yield return new WaitForSeconds(1f);
        (token.Gesture as Gesture)?.Change_Gesture(GestureType.Sad, 8);
    }

    protected override float HomePause(bool own) => own ? 0.5f : 1f;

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

    public List<int> RandomNum = [];

    public int PickOneRandomNum() => RandomNum[Korvine.Engine.Random.Range(0, RandomNum.Count)];

    /// <summary>A pause of <see cref="OnlineMatch.t"/>; nothing waits on it.</summary>
    public IEnumerator WinningAnimation(Player_Ludo P, int playerpos)
    {
        yield return new WaitForSeconds(t);
    }

    public void DeactiveTokensOfPlayer(int playerId)
    {
        if (rootObject.table.users[playerId] is { is_active: true, is_left: false }) DeactivateTokensOfPlayer(playerId);
    }

}

public enum GestureType { Natural, Blink, Happy, VeryHappy, Sad, Angry, Shocked, ToungueOut }

/// <summary>One face of a token: the mood and how it looks.</summary>
public sealed class GestureData
{
    public GestureType gestureType;
    public Face gestureSprite = null!;
}

/// <summary>A token's face: it blinks now and then, and shows a mood for a while when something happens to it.</summary>
public sealed class Gesture : Component
{
    public static Gesture? Instance { get; private set; }
    public GestureType G_Type;
    public List<Face> WinGesture = [];
    public FaceImage gesture = null!;
    /// <summary>One face per mood in enumeration order: entry 0 the natural face, entry 1 its blink.</summary>
    public GestureData[] gestureDatas = [.. Enum.GetValues<GestureType>().Select(t => new GestureData
    {
        gestureType = t,
        gestureSprite = TokenFaces.Of(t == GestureType.Blink ? GestureType.Natural : t, blink: t == GestureType.Blink),
    })];
    Routine? running;

    protected override void Awake()
    {
        Instance = this;
        gesture = GetComponent<FaceImage>()!;
    }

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
            gesture.sprite = gestureDatas[(int)GestureType.Natural].gestureSprite;
            yield return new WaitForSeconds(3f);
            gesture.sprite = gestureDatas[(int)GestureType.Blink].gestureSprite;
            yield return new WaitForSeconds(0.1f);
        }
    }

    IEnumerator Mood(GestureType type, float time)
    {
        gesture.sprite = gestureDatas[(int)type].gestureSprite;
        yield return new WaitForSeconds(time);
        running = StartCoroutine(Natural());
    }
}

/// <summary>A token's cheer at home: it bobs and stretches for 2.5 s, then rests where the cell's layout put it.</summary>
public sealed class CheerAnim : Component
{
    public float yOffset = 30, animation_Speed = 2;
    public Routine? routine;
    /// <summary>What the bounce adds to the token's height over one phase of 0 to 1.</summary>
    public AnimationCurve curve = new(new Keyframe(0, 0), new Keyframe(0.5f, 0.15f), new Keyframe(1, 0));
    public Node rectTransform = null!;
    public Player_Ludo player = null!;
    public float animationTime = 2.5f;

    protected override void Awake()
    {
        rectTransform = node;
        player = GetComponent<Player_Ludo>()!;
    }

    /// <summary>Each cheer runs beside any other still going; each puts the token back to rest when it ends.</summary>
    public void DoAnimation() => routine = StartCoroutine(Cheer());

    IEnumerator Cheer()
    {
        var s = rectTransform.LocalPosition;
        var t = s + new Vector2(0, yOffset);
        for (var elapsed = 0f; elapsed < animationTime;)
        {
            elapsed += Time.deltaTime;
            // The game clock sets the phase, so every token cheering bounces in step.
            var q = PingPong(Time.time * animation_Speed, 1);
            rectTransform.LocalPosition = Vector2.Lerp(s, t, q);
            rectTransform.LocalScale = new Vector2(rectTransform.LocalScale.X, player.currentScale.Y + curve.Evaluate(q));
            yield return null;
        }
        player.SetScale(player.currentScale);
        player.SetLocalPosition(player.currentPosition);
    }

    public static float map(float s, float a1, float a2, float b1, float b2) => (s - a1) * (b2 - b1) / (a2 - a1) + b1;

    static float PingPong(float t, float length)
    {
        var m = t % (2 * length);
        return m <= length ? m : 2 * length - m;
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
