/*
 * Builds the node tree of a Snake & Ladder match, and of the rematch screen, in code. The match
 * builder first lays out the top bar, board, cards, die, overlays and dialogs, then adds the
 * components that run them and passes the nodes in through their fields. Button handlers reach
 * those components through locals that are still null when the handlers are made and are filled
 * later in the same builder, so none may fire while the tree is being built. The private helpers
 * near the end make the repeated pieces, and RollingDie animates the die while a throw is pending.
 */
using System.Numerics;
using Korvine.Client.Look;
using Korvine.Engine;
using SkiaSharp;
using SnakLadder;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Snakes;

/// <summary>The match scene, loaded for both devices by the room's master; and the rematch scene.</summary>
public static class SnakesMatchScene
{
    [Scene(-1, Brisklane.SceneType.SnD)]
    static void Build(Scene scene)
    {
        SnL.GameManager.Ensure();
        var services = new Node("Services");
        PhotonHelper.Make(services);
        services.AddComponent<SnD.PunRoomManager>();
        services.AddComponent<GameLoader>();

        var root = TitleCanvas("SnakesMatch", 0, Backdrop());
        // The match keeps to a phone's column in a wide window; its overlays cover the whole canvas.
        var screen = new Node("Screen", root) { Size = P(540, 960) };

        // Top bar: quit, room code, prize pool; home at the far right.
        GameplayUI? hud = null;
        // The value labels are made ahead of the bar because two owners need them: the pills
        // display them, and GameplayUI receives them at the end of the method to write the room
        // code and the prize.
        var roomCode = Label("", TopBarValue, TextAnchor.MiddleLeft, 110);
        var prize = Label("", TopBarValue.With(Palette.GoldLight), TextAnchor.MiddleLeft, 110);
        // The handlers below capture this variable, not its present null, so they see the
        // component once it is assigned further down. Moving that assignment out of this method
        // would turn the first click into a null reference.
        PlayerLeftCallback? quit = null;
        var bar = TopBar(
            RoundButton(null, () => quit!.OnClickBtnQuitGame(), "⟵").Named("OnClickBtnQuitGame"),
            TopPill("Room code", roomCode, Palette.PanelEdge),
            TopPill("Prize pool", prize, Palette.Gold, Label("₹", TopBarValue.With(Palette.GoldLight), TextAnchor.MiddleLeft, 18).Named("currency")));
        bar.SetParent(screen);
        var homeButton = RoundButton(Art.Sprite("home"), () => hud!.OnClickBtnHome()).Named("OnClickBtnHome").node;
        // The home button is a child of the bar but must not take a slot in its row; Pin sets its
        // place instead, with its right edge 16 in from the bar's right end.
        homeButton.AddComponent<LayoutIgnore>();
        homeButton.SetParent(bar);
        homeButton.Pin(1, 0.5f, -P(16) - homeButton.Size.X / 2, 0);
        SnakesLook.Heading(screen, "Snake & Ladder").Pin(0.5f, 1, 0, -P(118));

        var boardNode = new Node("Board", screen) { Size = P(495, 495) }.Pin(0.5f, 1, 0, -P(405));
        var board = boardNode.AddComponent<Board>(b => b.size = P(495));
        // The loop below and the home sparks index board.waypoints, so the board gets its size and
        // is built before either of them runs.
        board.Build();
        var graphic = boardNode.AddComponent<BoardGraphic>(g => g.board = board);
        // Counts snakes only: the increment sits in the snake branch of the conditional, so the
        // snakes get 0, 1, 2 and so on in list order while every ladder gets 0.
        var colour = 0;
        foreach (var (from, to) in BoardLayout.Ladders.Concat(BoardLayout.Snakes))
        {
            // Direction alone tells the two apart: a pair such as (30, 8) leads down and is a
            // snake, while (8, 30) is a ladder. isLeftLadder compares the x of both ends and is
            // set for snakes too.
            var piece = boardNode.AddComponent<SnakeAndLadderController>(c => { c.isSnake = to < from; c.isLeftLadder = board.waypoints[to].position.X < board.waypoints[from].position.X; });
            // The piece is stored on the starting waypoint only, so each start index may appear
            // once across both lists; a second ride from the same square would replace the first
            // here.
            board.waypoints[from].snlObject = piece;
            graphic.rides.Add((board.waypoints[from], board.waypoints[to], piece, to < from ? colour++ : 0));
        }
        var tokens = new Node("Tokens", boardNode);
        // Waypoints count from 0, so index 99 is the hundredth square. The node is a child of the
        // board, which lets it take the waypoint's local position unchanged.
        var home = new Node("homeParticle", boardNode) { Size = P(10, 10), LocalPosition = board.waypoints[99].position };
        var homeSparks = Sparks(home, 40, P(420), 1.2f);
        var cell = board.CellSize;
        // Tokens wait outside the board: its bottom edge is half its size below the centre, and
        // this goes another 0.95 of a cell below that.
        var startY = -P(495) / 2 - cell * 0.95f;
        // Two places stand near the left edge, 0.5 and 1.3 cells in, and two mirror them from the
        // right edge. The order matters, because PlayerManager receives them by index as the
        // starts of players 1 to 4.
        Vector2[] starts = [new(-P(495) / 2 + cell * 0.5f, startY), new(-P(495) / 2 + cell * 1.3f, startY),
            new(P(495) / 2 - cell * 1.3f, startY), new(P(495) / 2 - cell * 0.5f, startY)];

        // The two cards side by side; the die in its clock ring stands beside the card of the side to play, so it
        // has an anchor at either end of the row.
        var (myCard, myLives) = Card(screen, "myDetailCard", -P(64));
        var (theirCard, theirLives) = Card(screen, "opponentDetailCard", P(64));
        var turnRow = new Node("TurnRow", screen) { Size = P(540, 124) }.Pin(0.5f, 0, 0, P(182));
        // Anchors have no size or drawing; they only hold a position within turnRow that
        // GameplayUI can move the ring and the die to.
        Node Anchor(string name, float x) => new(name, turnRow) { LocalPosition = new Vector2(x, 0) };
        // Ring and die have separate anchors at the same x, so the die stays centred in its ring.
        // At -194 the 124-wide ring spans -256 to -132, inside the row's edge at -270 and 6 clear
        // of the card, which spans -126 to -2. Changing any of these widths or offsets means
        // checking the others.
        var positionMy = Anchor("positionMy", -P(194));
        var positionOpponent = Anchor("positionOpponent", P(194));
        var myDicePosition = Anchor("myDicePosition", -P(194));
        var opponentDicePosition = Anchor("opponentDicePosition", P(194));
        var ringNode = new Node("timerPosition", turnRow) { Size = P(124, 124), LocalPosition = positionMy.LocalPosition };
        var ring = ringNode.AddComponent<ClockRing>();
        // The still die and the rolling one are both children of this holder, so moving the holder
        // carries both and a throw starts and ends in the same spot.
        var dieHolder = new Node("dicePosition", turnRow) { Size = P(60, 60), LocalPosition = myDicePosition.LocalPosition };
        var die = new Node("btnDice", dieHolder) { Size = P(58, 58), Action = "OnClickBtnThrowDice" };
        var dieFace = die.AddComponent<DieFace>(d => d.raycastTarget = true);
        var dieButton = die.AddComponent<Button>();
        var rolling = new Node("diceThrowImage", dieHolder) { Size = P(58, 58) };
        rolling.AddComponent<RollingDie>();
        var statusPill = new Node("StatusLine", screen) { Size = P(400, 40) }.Pin(0.5f, 0, 0, P(52));
        statusPill.AddComponent<Shape>(s => s.style = new ShapeStyle { Fill = [Palette.Well], Pill = true, Stroke = Palette.PanelEdge, StrokeWidth = P(1.5f) });
        var status = Label("Waiting...", Name.With(Palette.GoldLight), TextAnchor.MiddleCenter, 380, 36);
        status.node.SetParent(statusPill);
        status.node.Stretch(P(12), 0, P(12), 0);

        var loading = new Node("LoadingUI", root).Stretch();
        // raycastTarget makes the dim sheet take the pointer, so the board and the die beneath it
        // do not receive clicks while it is up.
        loading.AddComponent<Image>(i => { i.color = Palette.Dim; i.raycastTarget = true; });
        var wait = Label("Waiting for your opponent...", CardTitle, TextAnchor.MiddleCenter, 460);
        wait.node.SetParent(loading);

        // Quit dialog and results.
        var quitCanvas = new Node("QuitDialog", root).Stretch();
        // The dialog's own action and the No button share one handler, so both ways of backing out
        // run the same code. The two result dialogs pass null here and offer only their buttons.
        quitCanvas.Add(Dialog("Quit match?", () => quit!.OnNoButtonClick(),
            Label("If you quit now you lose this match.", Body, TextAnchor.MiddleCenter, 440),
            EvenRow(52, 12,
                SecondaryButton("No", () => quit!.OnNoButtonClick()).Named("OnNoButtonClick"),
                PrimaryButton("Quit", () => quit!.OnYesButtonClick()).Named("OnYesButtonClick"))));
        // From here on the quit, No and Yes handlers above have a component to call.
        quit = services.AddComponent<PlayerLeftCallback>(p => p.canvas = quitCanvas);

        var results = new Node("WinLostUI", root).Stretch();
        WinLostUI? wl = null;
        // A node has one parent, so the won and lost dialogs each need a rematch line of their
        // own; WinLostUI is given both.
        var rematchText = Label("", Secondary, TextAnchor.MiddleCenter, 440);
        var rematchText2 = Label("", Secondary, TextAnchor.MiddleCenter, 440);
        // The line takes room only once a rematch has been asked for.
        rematchText.node.SetActive(false);
        rematchText2.node.SetActive(false);
        var winAmount = Label("You won the match", Amount.With(Palette.Gain), TextAnchor.MiddleCenter, 440);
        var winRoom = Label("", Secondary, TextAnchor.MiddleCenter, 440);
        var winner = Dialog("You won!", null,
            winAmount, winRoom,
            EvenRow(52, 12,
                SecondaryButton("Home", () => wl!.OnClickBtnHome()).Named("OnClickBtnHome"),
                PrimaryButton("Rematch", () => wl!.OnClickBtnRematch()).Named("OnClickBtnRematch")),
            rematchText).Named("WinnerUI");
        var lostAmount = Label("", Body.With(Palette.Loss), TextAnchor.MiddleLeft, 200);
        var winnerName = Label("", Name, TextAnchor.MiddleLeft, 330).KeepReadable();
        var winnerAmount = Label("", Body.With(Palette.Gain), TextAnchor.MiddleLeft, 200);
        var myName = Label("", Secondary, TextAnchor.MiddleLeft, 330).KeepReadable();
        var lostRoom = Label("", Secondary, TextAnchor.MiddleCenter, 440);
        // The loser is the one who sees this dialog, so the winner in it is the opponent. The
        // pictures therefore follow Card: owl for the opponent, tiger for the player on this
        // device.
        var winnerPic = Avatar(Art.Sprite("avatar-owl"), 64);
        var loserPic = Avatar(Art.Sprite("avatar-tiger"), 64);
        // Avatar returns the inner Image, while the framed picture is its parent node; that parent
        // is what gets the name here and what Beside places in the row.
        winnerPic.node.Parent!.name = "winnerImage";
        loserPic.node.Parent!.name = "LosserImage";
        var loser = Dialog("You lost", null,
            Label("Better luck next time", Body, TextAnchor.MiddleCenter, 440),
            Beside(winnerPic, winnerName, Captioned("Prize", winnerAmount)),
            Beside(loserPic, myName, Captioned("Entry lost", lostAmount)),
            lostRoom,
            EvenRow(52, 12,
                SecondaryButton("Home", () => wl!.OnClickBtnHome()).Named("OnClickBtnHome"),
                PrimaryButton("Rematch", () => wl!.OnClickBtnRematch()).Named("OnClickBtnRematch")),
            rematchText2).Named("LostUI");
        results.Add(winner, loser);
        var burst = new Node("WinParticle", results) { Size = P(10, 10) }.Pin(0.5f, 0.5f, 0, P(120));
        var winSparks = Sparks(burst, 90, P(900), 1.8f);
        wl = results.AddComponent<WinLostUI>(w =>
        {
            w.canvas = results;
            w.WinnerUI = winner;
            w.LostUI = loser;
            w.winningAmountText = winAmount;
            w.roomCodeText = winRoom;
            w.LostAmountText = lostAmount;
            // winAmountText is the prize line inside the lost dialog, whereas winningAmountText
            // above belongs to the won dialog. Swapping them would compile, since both are labels.
            w.winAmountText = winnerAmount;
            w.WinuserNameText = winnerName;
            w.userNameText = myName;
            w.LostroomCodeText = lostRoom;
            w.rematchText = rematchText;
            w.rematchText2 = rematchText2;
            w.winnerImage = winnerPic;
            w.LosserImage = loserPic;
            // The sparks do not play on their own, so the burst appears only when WinLostUI calls
            // this delegate.
            w.WinParticle = winSparks.Play;
        });
        // A method group binds to its object at once, unlike the lambdas above, so wl must already
        // be assigned here. It is a plain assignment and replaces any handler set before.
        quit.EventOnWinGame = wl.OnWinGame;

        var control = new Node("PlayerManager", root);
        // Two different TurnTimer types end up on this node: this one goes to PlayerManager as
        // mTimer, and the Ludo one further down pulses the cards. Both names are qualified to keep
        // them apart.
        var timer = control.AddComponent<SnL.TurnTimer>();
        control.AddComponent<PlayerManager>(m =>
        {
            m.board = board;
            m.mTimer = timer;
            m.tokenLayer = tokens;
            (m.player1Start, m.player2Start, m.player3Start, m.player4Start) = (starts[0], starts[1], starts[2], starts[3]);
            // PlayerManager decides when tokens are made and of which type; the closure adds the
            // cell size, so tokens scale with the board.
            m.makeToken = (layer, type) => Token(layer, type, cell);
            m.homeParticle = homeSparks.Play;
        });
        // One animator for both cards: starting one card's pulse ends the other's.
        var cardPulse = control.AddComponent<Korvine.Client.Ludo.TurnTimer>(t => { t.C1 = SKColors.White; t.C2 = new SKColor(200, 200, 200); });
        // Card has already returned by the time the animator exists, so the shared reference is
        // set on both cards afterwards.
        myCard.turnTimer = theirCard.turnTimer = cardPulse;
        // This also fills the variable that the home button's handler captured.
        hud = control.AddComponent<GameplayUI>(g =>
        {
            g.timerPosition = ringNode;
            g.dicePosition = dieHolder;
            g.positionMy = positionMy;
            g.positionOpponent = positionOpponent;
            g.myDicePosition = myDicePosition;
            g.opponentDicePosition = opponentDicePosition;
            // This Image starts fully transparent, so the number the player sees is drawn by the
            // DieFace on the same node.
            g.diceNumberImage = die.AddComponent<Image>(i => i.color = SKColors.Transparent);
            g.dieFace = dieFace;
            g.diceThrowImage = rolling;
            g.timerImage = ring;
            g.myDetailCard = myCard;
            g.opponentDetailCard = theirCard;
            g.roomCodeText = roomCode;
            g.totalAmountText = prize;
            g.statusText = status;
            g.LoadingUI = loading;
            g.diceButton = dieButton;
        });
        // Registered last because hud is read right here, not at the click.
        dieButton.onClick.Add(hud.OnClickBtnThrowDice);
    }

    /// <summary>
    /// The rematch scene is a single panel with no board. RematchUI holds the status label to
    /// report into and handles the way back to the lobby; it is added last because it needs that
    /// label, and the button reaches it through the captured ui.
    /// </summary>
    [Scene(-1, RematchUI.SceneName)]
    static void BuildRestart(Scene scene)
    {
        SnL.GameManager.Ensure();
        var services = new Node("Services");
        PhotonHelper.Make(services);
        services.AddComponent<PlayerJoinedCallback>();
        services.AddComponent<Brisklane.SceneLoader>();
        var root = TitleCanvas("Restart", 0, Backdrop());
        SnakesLook.Heading(root, "Rematch");
        var status = Label("Joining the rematch...", Name, TextAnchor.MiddleCenter, 460);
        RematchUI? ui = null;
        var panel = Panel("Rematch", status,
            Label("Same stake, same opponent, a new match", Secondary, TextAnchor.MiddleCenter, 460),
            SecondaryButton("Back to lobby", () => ui!.OnClickBtnHome()).Named("OnClickBtnHome"));
        panel.SetParent(root);
        panel.Pin(0.5f, 0.5f);
        ui = services.AddComponent<RematchUI>(r => r.statusText = status);
    }

    /// <summary>A picture with its lines beside it.</summary>
    static Node Beside(Image picture, Text name, Node detail)
    {
        var column = new Node("Lines") { Size = P(330, 70) };
        column.AddComponent<Stack>(st => { st.spacing = P(4); st.childAlignment = TextAnchor.MiddleLeft; });
        column.Add(name.node, detail);
        // The picture must come from Avatar, or at least have a parent: the parent node goes into
        // the row, and an Image on a root node would fail here.
        return Row(70, 16, picture.node.Parent!, column);
    }

    /// <summary>A short caption and its value on one line.</summary>
    static Node Captioned(string caption, Text value)
    {
        var row = new Node(caption) { Size = P(330, 28) };
        var c = Label(caption, Secondary, TextAnchor.MiddleLeft, 110, 28);
        c.node.SetParent(row);
        c.node.Pin(0, 0.5f, c.node.Size.X / 2);
        value.node.SetParent(row);
        // Pin places a node by its centre, hence the half width. The caption fills 0 to 110 and
        // the value starts at 116; the 200-wide amounts then end at 316, inside the row's 330.
        value.node.Pin(0, 0.5f, P(116) + value.node.Size.X / 2);
        return row;
    }

    /// <summary>
    /// Makes a one-shot burst that waits for Play. Nothing is emitted over time, so count is the
    /// exact number of sparks per play.
    /// </summary>
    static ParticleSystem Sparks(Node at, int count, float speed, float lifetime) => at.AddComponent<ParticleSystem>(p =>
    {
        p.playOnAwake = false;
        p.loop = false;
        p.duration = lifetime;
        p.rateOverTime = 0;
        p.bursts = [new Burst(0, count)];
        // Spreading lifetime and speed keeps the sparks from moving as one ring: a lifetime of 1.2
        // gives 0.72 to 1.2 seconds, and a speed of 420 gives 168 to 420.
        p.startLifetime = new MinMax(lifetime * 0.6f, lifetime);
        p.startSpeed = new MinMax(speed * 0.4f, speed);
        p.startSize = new MinMax(P(6), P(13));
        p.startColor = new ColorRange(Palette.Gold, Palette.GoldLight);
        // Gravity grows with speed, so bursts of different strength keep the same arc. A spark
        // shot straight up at full speed peaks after 1 / 0.8 = 1.25 seconds: within the win
        // burst's 1.8, but just past the home burst's 1.2.
        p.gravity = new Vector2(0, -speed * 0.8f);
        p.shape = ParticleShape.Circle;
        p.shapeRadius = P(5);
        p.colorOverLifetime = new Gradient((0, SKColors.White), (1, SKColors.White.WithAlpha(0)));
    });

    static Node TopPill(string caption, Text value, SKColor edge, Text? sign = null)
    {
        var n = new Node(caption) { Size = P(150, 50) };
        n.AddComponent<Shape>(s => s.style = new ShapeStyle { Fill = [Palette.Well], Radius = P(14), Stroke = edge, StrokeWidth = P(1.5f) });
        var c = Label(caption, Caption, TextAnchor.MiddleLeft, 130);
        c.node.SetParent(n);
        c.node.Pin(0, 1, P(12) + c.node.Size.X / 2, -P(12));
        // A currency sign stands before the value in a node of its own; the value is the figure alone.
        var left = P(12);
        // With an 18-wide sign the value starts at 12 + 18 = 30 and, at 110 wide, ends at 140
        // inside the 150-wide pill; without one it starts at 12. Keeping the sign apart means code
        // that writes the value need not add it.
        if (sign != null)
        {
            sign.node.SetParent(n);
            sign.node.Pin(0, 0, left + sign.node.Size.X / 2, P(16));
            left += sign.node.Size.X;
        }
        value.node.SetParent(n);
        value.node.Pin(0, 0, left + value.node.Size.X / 2, P(16));
        return n;
    }

    /// <summary>
    /// x is the card's offset from the screen's centre, and its sign also chooses the picture, so
    /// the player's own card must be the one with a negative x. The height of 182 matches TurnRow,
    /// which keeps cards, ring and die on one line.
    /// </summary>
    static (PlayerDetailCard, List<Hearts>) Card(Node root, string name, float x)
    {
        // Picture, name and lives stacked, so that the row keeps room for the clock ring at either end.
        var n = new Node(name, root) { Size = P(124, 110) }.Pin(0.5f, 0, x, P(182));
        // The card starts in the inactive style, and its frame is handed to PlayerDetailCard below
        // as trunNameImage.
        var frame = n.AddComponent<Shape>(s => s.style = SnakesLook.CardStyle(false));
        var avatar = new Node("avatar", n) { Size = P(44, 44) }.Pin(0.5f, 1, 0, -P(30));
        var picture = avatar.AddComponent<Image>(i => { i.sprite = Art.Sprite(x < 0 ? "avatar-tiger" : "avatar-owl"); i.preserveAspect = true; });
        var label = Label("", Name, TextAnchor.MiddleCenter, 112, 22).KeepReadable(0.75f);
        label.node.SetParent(n);
        label.node.Pin(0.5f, 1, 0, -P(66));
        var hearts = new List<Hearts>();
        for (var i = 0; i < 3; i++)
        {
            // Offsets of -24, 0 and 24 centre the three hearts, with 4 between their 20-wide
            // boxes. At 92 below the top they end at 102, inside the card's 110.
            var h = new Node("life" + i, n) { Size = P(20, 20) }.Pin(0.5f, 1, P(-24 + i * 24), -P(92));
            hearts.Add(h.AddComponent<Hearts>());
        }
        var card = n.AddComponent<PlayerDetailCard>(c => { c.playerNameText = label; c.lives = hearts; c.trunNameImage = frame; c.picture = picture; });
        return (card, hearts);
    }

    static PlayerController Token(Node layer, TokenType type, float cell)
    {
        // Token1 and Token2 are red and every other type is blue. The picture and the face skin
        // both follow this flag, so they cannot disagree.
        var master = type is TokenType.Token1 or TokenType.Token2;
        var n = new Node(type.ToString(), layer) { Size = new Vector2(cell * 0.62f, cell * 0.9f), Action = "OnCustomMouseDown" };
        var picture = n.AddComponent<Image>(i => { i.sprite = Art.Sprite(master ? "token-red" : "token-blue"); i.preserveAspect = true; });
        // The expression sits on the head, over the picture's own face.
        var faceNode = new Node("face", n) { Size = new Vector2(cell * 0.4f, cell * 0.4f), LocalPosition = new Vector2(-cell * 0.019f, cell * 0.206f) };
        // One gesture component is shared: PlayerController holds it as its gesture controller and
        // TokenFace holds it as its source, which ties the drawn expression to the token's
        // controller.
        var gesture = faceNode.AddComponent<PlayerGestureAnimationController>();
        faceNode.AddComponent<TokenFace>(f => { f.gesture = gesture; f.skin = master ? TokenFace.Red : TokenFace.Blue; });
        var token = n.AddComponent<PlayerController>(p =>
        {
            p.tokenType = type;
            p.picture = picture;
            p.gestureAnimationController = gesture;
        });
        // Each device's own tokens mark it loaded.
        n.AddComponent<PunPlayer>();
        return token;
    }
}

/// <summary>The die while it rolls: a face that tumbles until the number arrives.</summary>
sealed class RollingDie : Component
{
    /// <summary>
    /// Filled in Awake, before the first Update uses it.
    /// </summary>
    DieFace face = null!;

    protected override void Awake() => face = node.AddComponent<DieFace>();

    protected override void Update()
    {
        // The cast applies before the remainder, so the result stays within 1 to 6. Twelve steps a
        // second run through the faces in order twice: at 0.25 seconds 3 % 6 gives face 4, and at
        // 0.5 seconds 6 % 6 is back to face 1. It is only for show and has no part in the number
        // thrown.
        face.value = 1 + (int)(Time.time * 12) % 6;
        // Rocks up to 12 either way, about three times a second. It is computed from the clock and
        // not accumulated, so the tilt cannot drift.
        node.LocalRotation = MathF.Sin(Time.time * 20) * 12;
    }
}
