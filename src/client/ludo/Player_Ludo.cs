using System.Collections;
using System.Numerics;
using Korvine.Client.Ludo.Ui;
using Korvine.Engine;

namespace Korvine.Client.Ludo;

/// <summary>One token: where it stands on its seat's path, its move rule, and its tappable pulse.</summary>
public sealed class Player_Ludo : Component, IPointerClickHandler
{
    public int Index = -1;
    public bool IsActive;
    public bool IsFinished;
    public int PlayerID;
    public Vector2 StartPos;
    /// <summary>The token's face; only the two-token match drives it.</summary>
    public Component? Gesture;
    public int MyOwnID;
    public Node Parent = null!;
    public Node rectTransform = null!;
    public FaceImage image = null!;
    public Vector2 currentScale = Vector2.One;
    public Vector2 currentPosition;
    public Routine? activate_Animation;
    public float animationSpeed = 3;

    /// <summary>Where a tap goes: the match controller's token handler, bound by the scene.</summary>
    public Action<Player_Ludo>? onTap;
    bool firstFrameTaken;

    public bool AcceptsTaps => image != null && image.raycastTarget;

    protected override void Awake()
    {
        rectTransform = node;
        image = GetComponent<FaceImage>()!;
    }

    protected override void Start() => TakeFirstFrame();

    /// <summary>Base slot and resting scale, taken once; a scene that places tokens before they start calls it itself.</summary>
    public void TakeFirstFrame()
    {
        if (firstFrameTaken || node.Parent == null) return;
        firstFrameTaken = true;
        StartPos = node.Position;
        Parent = node.Parent;
        currentScale = Vector2.One;
    }

    /// <summary>The move rule: a finished token never moves; one in base leaves only with a 1 or a 6; one on the board must land on or before its home.</summary>
    public bool IsWalk(int val)
    {
        if (IsFinished) return false;
        if (IsActive) return Index + val <= BoardGeometry.HomeIndex;
        return val == 1 || val == 6;
    }

    public void ActiveMe()
    {
        if (image != null) image.raycastTarget = true;
        StartPulse();
    }

    public void DeActiveMe()
    {
        if (image != null) image.raycastTarget = false;
        StopPulse();
    }

    public void ActivetOfOther() => StartPulse();

    public void DeActivetOfOther() => StopPulse();

    public void DisableToken()
    {
        if (image != null) image.raycastTarget = false;
    }

    void StartPulse()
    {
        if (!node.activeInHierarchy) return;
        activate_Animation = StartCoroutine(Pulse());
    }

    void StopPulse()
    {
        StopAllCoroutines();
        node.LocalScale = currentScale;
    }

    IEnumerator Pulse()
    {
        var b = currentScale;
        while (true)
        {
            var p = PingPong(Time.time * animationSpeed, 1);
            node.LocalScale = b + new Vector2(0.2f * p);
            yield return null;
        }
    }

    static float PingPong(float t, float length)
    {
        var m = t % (2 * length);
        return m <= length ? m : 2 * length - m;
    }

    /// <summary>Back to base: under its slot again, a short move home, resting scale 1.</summary>
    public void SetMeAsStart()
    {
        node.SetParent(Parent, worldPositionStays: true);
        // The slot's centre, wherever the board has been turned since the first frame.
        node.DOKill();
        node.DOLocalMove(Vector2.Zero, 0.1f);
        SetScale(Vector2.One);
        currentPosition = Vector2.Zero;
        Index = -1;
        IsActive = false;
    }

    public void SetScale(Vector2 targetScale)
    {
        node.LocalScale = targetScale;
        currentScale = targetScale;
    }

    public void SetLocalPosition(Vector2 targetPosition)
    {
        node.LocalPosition = targetPosition;
        currentPosition = targetPosition;
    }

    public void OnPointerClick(PointerEvent e) => Tap();

    /// <summary>A press on the token's image; only a token that accepts taps passes it on.</summary>
    public void Tap()
    {
        if (!AcceptsTaps || !isActiveAndEnabled) return;
        onTap?.Invoke(this);
    }
}
