/*
 * Carries a token from throw to landing. UpdateStatus offers the throw, a tap raises
 * EventOnPlayerClicked, StartMove books the new cell and starts Walk, and Arrive takes a slot and
 * lets DoAfterMovementEnd keep the turn, pass it or end the match. The owner alone computes this;
 * the other device gets the results through OnStream and shows faces, pulses and scales through
 * OnRpc. A capture comes in as the remote call MoveToZero, answered by the token's owner.
 * PlayerManager says who stands where, and the board gives paths and cells.
 */
using System.Collections;
using System.Numerics;
using Korvine.Client.Core;
using Korvine.Client.Snakes;
using Korvine.Engine;
using Korvine.Net.Rooms;
using SnD;

namespace SnakLadder;

/// <summary>
/// The numbers travel as integers in remote calls and index the face table, so they must stay 0 to
/// 4 without gaps, and OnRpc's range check must follow any change.
/// </summary>
public enum SnakeLadderGestureType { Natural = 0, Shocked = 1, Angry = 2, Happy = 3, Sad = 4 }

/// <summary>The picture of one face; the token's face draws the expression it names.</summary>
public sealed class SnakeLadderGestureData
{
    public SnakeLadderGestureType gestureSprite;
}

/// <summary>
/// One token, a networked object: the owning device runs its rules and moves it; the other follows through the
/// streamed cell, slot and position, and through remote calls on it.
/// </summary>
public sealed class PlayerController : Component, IPointerClickHandler
{
    /// <summary>
    /// Scales are relative to Alone: Update divides by it, so 0.3 draws at full size and 0.2 at two
    /// thirds. The times are seconds per path point.
    /// </summary>
    public const float Alone = 0.3f, Shared = 0.2f, StepSeconds = 0.4f, BackSeconds = 0.1f, PulseGrowth = 0.12f;

    public TokenType tokenType;
    public Board board = null!;
    /// <summary>
    /// Cell -1 is the base and 99 the last cell; slot -1 means no place in a cell, otherwise 0 to
    /// 3.
    /// </summary>
    public int cIndex = -1, posIndex = -1;
    /// <summary>
    /// Set by the first accepted tap and cleared by a capture. While it is false only a 1 or a 6
    /// can move the token.
    /// </summary>
    public bool isUnlocked;
    public int number;
    /// <summary>
    /// sndCell is the ladder or snake cell met by the current move, null when there is none, and is
    /// read again at landing to end its animation. lastCell is the cell whose slot this token holds
    /// or is walking to, null at base.
    /// </summary>
    public BoardCell? sndCell, lastCell;
    public NetworkView? view;
    /// <summary>
    /// scale is the present resting size without the pulse; currentscale is the size DeActiveMe
    /// goes back to.
    /// </summary>
    public float scale = Alone, currentscale = Alone;
    public float animationSpeed = 1.8f;
    public PlayerGestureAnimationController gestureAnimationController = null!;
    public Image picture = null!;
    /// <summary>The tap collider: on only while the owner may move this token for the current throw.</summary>
    public bool tappable;
    public bool moving;

    public static event Action<PlayerController>? EventOnPlayerClicked;
    public static event Action<bool>? EventGameCompleted;
    public static event Action<bool>? EventMovementCompleted;

    Routine? pulse, walk;
    /// <summary>
    /// homeDue remembers a capture that came in during a forward walk, until Arrive can carry it
    /// out.
    /// </summary>
    bool walkingHome, homeDue;
    /// <summary>
    /// Last streamed position, used only on the device that follows.
    /// </summary>
    Vector2 target;
    /// <summary>
    /// Kept apart from scale so that the stream and currentscale never pick up a half-swollen size.
    /// </summary>
    float pulseAdd;
    float streamClock;
    (int, int, int, int, int) lastStreamed;

    /// <summary>
    /// A token without a network view counts as this device's own and can still be played.
    /// </summary>
    bool IsMine => view?.IsMine ?? true;
    static PlayerManager Players => PlayerManager.Instance!;

    protected override void Awake()
    {
        cIndex = -1;
        posIndex = -1;
        setLayer(-1);
        target = node.LocalPosition;
    }

    protected override void Start() => tappable = false;

    /// <summary>
    /// Ties the token to its network object. The token type comes from the first instantiation
    /// value when that is an integer from 0 to 3; otherwise tokenType stays as it was. The destroy
    /// hook tests the token first, because it may already be gone.
    /// </summary>
    public void Attach(NetworkView v)
    {
        view = v;
        v.Body = this;
        v.OnRpc = OnRpc;
        v.OnStream = OnStream;
        v.OnDestroyed = () => { if (this) Destroy(node); };
        if (v.InstantiationData is [int t, ..] && t is >= 0 and <= 3) tokenType = (TokenType)t;
    }

    // ----- remote calls: an unknown name or a bad argument is dropped
    void OnRpc(string method, object?[] args)
    {
        if (!this) return;
        // Gives null unless there is exactly one integer from 0 to 4. The face cases then fail
        // their guard and the call ends in the default branch.
        SnakeLadderGestureType? Face() => args is [int g] && g is >= 0 and <= 4 ? (SnakeLadderGestureType)g : null;
        switch (method)
        {
            case "ActiveMe": ActiveMe(); break;
            case "DeActiveMe": DeActiveMe(); break;
            case "ScaleNormal": ScaleNormal(); break;
            case "ScaleForSingle": ScaleForSingle(); break;
            case "ScaleForMultiple": ScaleForMultiple(); break;
            case "ChangeFace" when Face() is { } f: ChangeFace(f); break;
            case "ChangeFaceByLadder" when Face() is { } f: ChangeFaceByLadder(f); break;
            case "ChangeFaceBySnake" when Face() is { } f: ChangeFaceBySnake(f); break;
            // Only the owner walks the token home; the other device sees the result through the
            // stream.
            case "MoveToZero" when IsMine: MoveToZero(); break;
            case "GameCompleted": GameCompleted(); break;
            case "WinGame": WinGame(); break;
            case "LostGame": LostGame(); break;
            default: Debug.Log("[Token] dropped call " + method); break;
        }
    }

    /// <summary>
    /// Takes cell, slot, x and y in hundredths and scale in thousandths, in the order Update sends
    /// them. One value out of range drops the whole message, so a token is never half updated; a
    /// scale of 300 becomes 0.3.
    /// </summary>
    void OnStream(object?[] values)
    {
        if (!this || IsMine) return;
        if (values is not [int c, int p, int x, int y, int s] || c is < -1 or > 99 || p is < -1 or > 3 || s is < 100 or > 400) return;
        cIndex = c;
        posIndex = p;
        target = new Vector2(x / 100f, y / 100f);
        SetScale(s / 1000f);
        setLayer(posIndex);
    }

    protected override void Update()
    {
        if (IsMine)
        {
            // The clock runs on below zero after each send. A change goes out once 0.1 s has
            // passed, while an unchanged state waits until the clock is under -1, about 1.1 s
            // after the last send. Rounded integers are compared, so a drift too small to alter
            // them does not count as a change.
            streamClock -= Time.unscaledDeltaTime;
            var p = node.LocalPosition;
            var now = (cIndex, posIndex, (int)MathF.Round(p.X * 100), (int)MathF.Round(p.Y * 100), (int)MathF.Round(scale * 1000));
            // Ten times a second while it changes, and now and then when it does not.
            if (streamClock <= 0 && (now != lastStreamed || streamClock < -1))
            {
                lastStreamed = now;
                streamClock = 0.1f;
                view?.Stream(now.cIndex, now.posIndex, now.Item3, now.Item4, now.Item5);
            }
        }
        else
        {
            // Smooth: close most of the gap each frame rather than jump with every streamed value.
            var k = 1 - MathF.Exp(-Time.unscaledDeltaTime * 14);
            node.LocalPosition = Vector2.Lerp(node.LocalPosition, target, k);
        }
        var look = scale + pulseAdd;
        node.LocalScale = new Vector2(look / Alone, look / Alone);
    }

    public void SetScale(float s)
    {
        scale = s;
        Runtime.MarkDirty();
    }

    // ----- rules, on the owner
    public bool CanMove(int mNumber) => isUnlocked ? mNumber + cIndex < 100 : mNumber is 1 or 6;

    /// <summary>
    /// Offers throw n to this token and keeps it in number, which DoAfterMovementEnd reads to see
    /// whether a six was thrown. Cell 99 must not be passed: from 96 a 3 may be played, a 4 may
    /// not. A token at base is put back to its locked state first.
    /// </summary>
    public void UpdateStatus(int n)
    {
        if (cIndex == -1)
        {
            posIndex = -1;
            setLayer(-1);
            isUnlocked = false;
        }
        number = n;
        var may = isUnlocked ? n + cIndex < 100 : n is 1 or 6 && n + cIndex < 100;
        tappable = may;
        picture.raycastTarget = may;
        if (may)
        {
            Debug.Log($"[Token] {tokenType} may move {n}");
            // Sent to both devices, so the opponent also sees which tokens may move.
            view?.Rpc("ActiveMe", RpcTarget.All);
        }
    }

    public void OnPointerClick(PointerEvent e) => OnCustomMouseDown();

    public void OnCustomMouseDown()
    {
        if (!tappable || !IsMine) return;
        // A tap that the throw cannot use changes nothing, not even the pulse.
        if (GameplayUI.Instance is not { } hud || !hud.CanTake(this)) return;
        // Closes both of this side's tokens before the move is announced, so a second tap in the
        // same throw finds tappable false.
        Players.ResetPlayerState();
        isUnlocked = true;
        EventOnPlayerClicked?.Invoke(this);
    }

    /// <summary>Closes the token to taps for the rest of the throw.</summary>
    public void Lock()
    {
        tappable = false;
        if (picture) picture.raycastTarget = false;
    }

    /// <summary>
    /// The lock is local, while the end of the pulse is sent to both devices.
    /// </summary>
    public void ResetPlayer()
    {
        Lock();
        view?.Rpc("DeActiveMe", RpcTarget.All);
    }

    /// <summary>
    /// Books the move at once and leaves only the walk for later. The order matters: the old slot
    /// is freed while cIndex still names the old cell, then lastCell and cIndex change, then the
    /// walk starts. The parameter hides the field of the same name; the landing rules use the
    /// field.
    /// </summary>
    public void StartMove(int number)
    {
        // A token still walking home is home already: the new move starts from its base.
        if (walkingHome)
        {
            StopCoroutine(walk);
            (walkingHome, moving) = (false, false);
        }
        SetScale(Alone);
        // A throw that would pass cell 99 moves nothing and gives the turn away.
        if (cIndex + number >= 100)
        {
            PunRoomManager.Instance?.ChangeTurn();
            return;
        }
        // From base the token takes a single step whatever was thrown, so a 6 does not carry it
        // six cells.
        var steps = cIndex < 0 ? 1 : number;
        int end = 0;
        BoardCell? ridden = null, destination = null;
        // Besides the points to walk, the call fills in the final cell number, the ladder or snake
        // cell met on the way and the cell where a slot is taken at landing.
        var points = board.GetPath(ref end, cIndex, steps, ref ridden, ref destination);
        sndCell = ridden;
        if (ridden is { hasLadder: true })
        {
            SoundManager.Instance?.PlayclipYoupeee();
            Players.OnLadderStart(ridden);
            view?.Rpc("ChangeFaceByLadder", RpcTarget.All, (int)SnakeLadderGestureType.Happy);
        }
        else if (ridden is { hasSnake: true })
        {
            SoundManager.Instance?.PlayOhNo();
            Players.OnSnakeStart(ridden);
            view?.Rpc("ChangeFaceBySnake", RpcTarget.All, (int)SnakeLadderGestureType.Shocked);
        }
        if (lastCell != null && posIndex >= 0)
        {
            var other = lastCell.RemoveTokenAt(posIndex);
            // With nobody of this side left in the cell, the other device is asked to rescale it.
            // Otherwise the token left behind is rescaled here, as shared if an opponent stands
            // there too.
            if (other == null) Players.NotifyToUpdatePosition(cIndex);
            else
            {
                var oc = board.GetBoardCell(other.cIndex);
                if (Players.IsOpponentAvailableWith2Tokens(other.cIndex, out _, out _) || Players.IsOpponentAvailableWith1Token(other.cIndex, out _)) oc.UpdateMultiple();
                else oc.UpdateAllTokenScale();
            }
        }
        lastCell = destination;
        // From here on, questions about this token's cell get the destination, although the token
        // is still walking. Its slot stays the old one until Arrive.
        cIndex = end;
        moving = true;
        walk = StartCoroutine(Walk(points, StepSeconds, Arrive));
    }

    /// <summary>
    /// Moves through the points in turn and then calls done. Stopping the routine midway skips
    /// done, which is why those who stop it set the moving flags themselves.
    /// </summary>
    IEnumerator Walk(List<Vector2> points, float perPoint, Action done)
    {
        foreach (var p in points)
        {
            var from = node.LocalPosition;
            for (var t = 0f; t < perPoint; t += Time.deltaTime)
            {
                node.LocalPosition = Vector2.Lerp(from, p, t / perPoint);
                yield return null;
            }
            // The loop ends with the token just short of the point; this puts it exactly there, so
            // no error adds up along the path.
            node.LocalPosition = p;
        }
        done();
    }

    void Arrive()
    {
        // Must be false before the homeDue step below, or MoveToZero would only set homeDue again.
        moving = false;
        int slot;
        // Two opponents in the cell hold slots that this token must be placed around, so their
        // slot numbers are passed along.
        if (Players.IsOpponentAvailableWith2Tokens(cIndex, out var i, out var j)) slot = lastCell!.UpdateTokensWithOpponent(this, i, j);
        else slot = lastCell!.UpdateTokens(this);
        posIndex = slot;
        setLayer(posIndex);
        DoAfterMovementEnd();
        // A waiting capture is carried out only after this move has settled whose turn it is.
        if (homeDue)
        {
            homeDue = false;
            MoveToZero();
        }
    }

    /// <summary>
    /// Picks one outcome, in this order: second token home ends the match, first token home keeps
    /// the turn, a capture keeps it, a ladder keeps it, a six keeps it, anything else passes it. So
    /// a 4 onto a ladder throws again, a 6 onto a snake throws again, and a 4 onto a snake passes.
    /// </summary>
    public void DoAfterMovementEnd()
    {
        if (cIndex == 99)
        {
            Players.winToken++;
            if (Players.winToken >= 2)
            {
                view?.Rpc("GameCompleted", RpcTarget.All);
                return;
            }
            Players.PlayHome();
            SoundManager.Instance?.PlayHome();
            view?.Rpc("ChangeFace", RpcTarget.All, (int)SnakeLadderGestureType.Happy);
            Players.NoChangeTurn();
            return;
        }
        if (Players.IsCuttingToken(cIndex, out var cut) && cut != null)
        {
            // Goes to the other device only, since the captured token belongs to it and OnRpc
            // accepts this call on the owner alone.
            cut.Rpc("MoveToZero", RpcTarget.Others);
            Players.NoChangeTurn();
            view?.Rpc("ChangeFace", RpcTarget.All, (int)SnakeLadderGestureType.Happy);
            cut.Rpc("ChangeFace", RpcTarget.All, (int)SnakeLadderGestureType.Angry);
            // The capture returns early, so the ride's animation has to be ended here as well.
            if (sndCell is { hasLadder: true }) Players.OnLadderEnd(sndCell);
            else if (sndCell is { hasSnake: true }) Players.OnSnakeEnd(sndCell);
            return;
        }
        if (sndCell is { hasLadder: true })
        {
            Players.OnLadderEnd(sndCell);
            Players.NoChangeTurn();
        }
        else
        {
            if (sndCell is { hasSnake: true }) Players.OnSnakeEnd(sndCell);
            if (number == 6) Players.NoChangeTurn();
            else PunRoomManager.Instance?.ChangeTurn();
        }
        setLayer(posIndex);
    }

    /// <summary>
    /// Sends the token back to base and locks it again. The path is read before cIndex is cleared,
    /// because it starts from the present cell; the token's own start place is added as the last
    /// point.
    /// </summary>
    public void MoveToZero()
    {
        // A capture told while the token still walks forward takes it home once it lands, so that its move ends
        // as every move ends.
        if (moving && !walkingHome)
        {
            homeDue = true;
            return;
        }
        SoundManager.Instance?.PlayOhNo();
        SoundManager.Instance?.PlayPlayerKill();
        var points = board.GetZeroPath(Math.Max(cIndex, 0));
        points.Add(Players.StartPosition(tokenType));
        // Home at once as far as the game goes; the walk back only shows it.
        lastCell?.RemoveTokenAt(posIndex);
        lastCell = null;
        isUnlocked = false;
        posIndex = -1;
        cIndex = -1;
        // A walk still running would pull the token along its old path while the new one moves it.
        StopCoroutine(walk);
        (moving, walkingHome) = (true, true);
        walk = StartCoroutine(Walk(points, BackSeconds, () =>
        {
            (moving, walkingHome) = (false, false);
            view?.Rpc("ScaleNormal", RpcTarget.All);
        }));
    }

    public void SetCellDataForThis(int cellIndex, int tokenPos)
    {
        cIndex = cellIndex;
        posIndex = tokenPos;
        setLayer(posIndex);
    }

    public void TurnCompleted() => EventMovementCompleted?.Invoke(IsMine);
    public void mNoTurnChanged() => Players.NoChangeTurn();
    public void ChangeTurnCompleted() => PunRoomManager.Instance?.ChangeTurn();

    /// <summary>
    /// Runs on both devices; the event's argument is true on the one whose token finished the
    /// match.
    /// </summary>
    public void GameCompleted()
    {
        SoundManager.Instance?.PlayHome();
        EventGameCompleted?.Invoke(IsMine);
    }

    // ----- presentation
    public void ActiveMe()
    {
        // Saves the resting size for DeActiveMe. The pulse is not part of scale, so a repeated
        // call saves the same value.
        currentscale = scale;
        StopPulse();
        pulse = StartCoroutine(Pulse());
        setLayer(posIndex);
    }

    public void DeActiveMe()
    {
        StopPulse();
        SetScale(currentscale);
        // Only the owner works out the cell's scales, and only for a token that stands on the
        // board.
        if (IsMine && lastCell != null && cIndex >= 0)
        {
            var cell = board.GetBoardCell(cIndex);
            if (Players.IsOpponentAvailableWith2Tokens(cIndex, out _, out _) || Players.IsOpponentAvailableWith1Token(cIndex, out _)) cell.UpdateMultiple();
            else cell.UpdateAllTokenScale();
        }
        setLayer(posIndex);
    }

    public void ScaleNormal()
    {
        SetScale(Alone);
        setLayer(posIndex);
    }

    /// <summary>
    /// These two also change currentscale, so a later DeActiveMe does not bring back the size from
    /// before.
    /// </summary>
    public void ScaleForSingle() { SetScale(Alone); currentscale = Alone; }
    public void ScaleForMultiple() { SetScale(Shared); currentscale = Shared; }
    public void ChangeFace(SnakeLadderGestureType g) => gestureAnimationController.Change_Gesture(g, 3);

    public void ChangeFaceBySnake(SnakeLadderGestureType g)
    {
        SoundManager.Instance?.PlayOhNo();
        gestureAnimationController.Change_Gesture(g, 3);
    }

    public void ChangeFaceByLadder(SnakeLadderGestureType g)
    {
        SoundManager.Instance?.PlayclipYoupeee();
        gestureAnimationController.Change_Gesture(g, 3);
    }

    public void WinGame() => gestureAnimationController.Other(SnakeLadderGestureType.Happy, 3);
    public void LostGame() => gestureAnimationController.Other(SnakeLadderGestureType.Sad, 3);

    IEnumerator Pulse()
    {
        while (true)
        {
            // Runs from 0 to 2 and is folded into a rise and fall between 0 and 1. At speed 1.8
            // one swell takes about 1.1 s; a value of 1.5 folds to 0.5 and adds 0.06.
            var f = Time.time * animationSpeed % 2;
            if (f > 1) f = 2 - f;
            // The pulse grows by a fixed amount whatever the resting scale: 0.3 swells to 0.42, 0.2 to 0.32.
            pulseAdd = PulseGrowth * f;
            yield return null;
        }
    }

    void StopPulse()
    {
        if (pulse != null) StopCoroutine(pulse);
        pulse = null;
        // Without this the token would stay at the size the pulse had reached.
        pulseAdd = 0;
    }

    /// <summary>Stops the token's routines (its pulse) when a turn times out.</summary>
    public void stop() => StopPulse();

    /// <summary>A token in a lower slot is drawn over one in a higher slot; the face just above its token.</summary>
    public void setLayer(int index)
    {
        // Slot 0 gets 4, slot 3 gets 1 and a token without a slot gets 5. Siblings are then put in
        // rising order, and nodes without a token component count as 0. The sort keeps ties in
        // their present order, and the list is a snapshot, so moving children in the loop does not
        // disturb it.
        sortingOrder = 4 - index;
        if (node.Parent is not { } layer) return;
        var sorted = layer.Children.Select(c => (c, k: c.GetComponent<PlayerController>()?.sortingOrder ?? 0)).OrderBy(x => x.k).ToList();
        for (var i = 0; i < sorted.Count; i++)
            if (sorted[i].c.GetSiblingIndex() != i) sorted[i].c.SetSiblingIndex(i);
    }

    public int sortingOrder = 5;
}

/// <summary>
/// Sent as an integer when a token is created. The room's master plays the first two, the other
/// player the last two.
/// </summary>
public enum TokenType { Token1 = 0, Token2 = 1, Token3 = 2, Token4 = 3 }

/// <summary>The token's face: a timed expression, then the natural one again; the latest call wins.</summary>
public sealed class PlayerGestureAnimationController : Component
{
    public static PlayerGestureAnimationController? Instance { get; private set; }
    /// <summary>The five faces, in the order of the gesture types; entry 0 is the natural face.</summary>
    public SnakeLadderGestureData[] gestureDatas = [.. Enum.GetValues<SnakeLadderGestureType>().Select(g => new SnakeLadderGestureData { gestureSprite = g })];
    /// <summary>The face as the token draws it.</summary>
    public SnakeLadderGestureType shown;
    Routine? running;

    protected override void Awake() => Instance = this;

    public void Change_Gesture(SnakeLadderGestureType g, float time)
    {
        if (g == SnakeLadderGestureType.Natural) { Natural_Gesture(); return; }
        Other(g, time);
    }

    public void Other(SnakeLadderGestureType g, float time)
    {
        // The earlier expression's timer must stop, or it would bring back the natural face in the
        // middle of the new one.
        if (running != null) StopCoroutine(running);
        running = StartCoroutine(Other_Gesture(g, time));
    }

    IEnumerator Other_Gesture(SnakeLadderGestureType g, float time)
    {
        Show(g);
        yield return new WaitForSeconds(time);
        Natural_Gesture();
    }

    public void Natural_Gesture() => Show(SnakeLadderGestureType.Natural);

    void Show(SnakeLadderGestureType g)
    {
        // The gesture is used as an index, so the table must keep the order of the enum.
        shown = gestureDatas[(int)g].gestureSprite;
        Runtime.MarkDirty();
    }
}
