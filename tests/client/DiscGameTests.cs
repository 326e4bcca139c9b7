/*
 * Checks the disc game's turns, scoring, HUD and physics on a virtual clock advanced in 0.02 s
 * frames. Build assembles a board from a manager, a score keeper and a HUD; pots and fouls enter
 * through the manager or the score keeper, and the tests read the resulting scores and label
 * texts. Static events report turns, scores and the end of the match, so tests that listen also
 * unsubscribe. The physics tests skip that board and place bare discs in a DiscWorld.
 */
using System.Numerics;
using Korvine.Client.Dormant.Disc;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public sealed class DiscGameTests
{
    readonly VirtualTimeSource clock = new();
    readonly List<string> log = [];

    public DiscGameTests()
    {
        Runtime.Init(clock);
        Screen.SetSize(540, 960);
        // Debug.Sink is static, so each test's constructor points it at its own list. That list is
        // how a logged message can be asserted.
        Debug.Sink = (_, line) => log.Add(line);
        Debug.logEnabled = true;
    }

    void Run(float seconds)
    {
        // The small margin absorbs rounding in the repeated additions, which could otherwise add a
        // frame: Run(0.2) should make ten frames, not eleven.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.02f)
        {
            clock.Advance(0.02f);
            Runtime.Frame();
        }
    }

    static Text Label(Node parent, string name) => new Node(name, parent).AddComponent<Text>();

    /// <summary>
    /// Holds what Build created. The null! fields are filled there before a test sees the object.
    /// </summary>
    sealed class Board
    {
        public Manager Manager = null!;
        public ScoreManager Score = null!;
        public UIManager Hud = null!;
        public Node Root = null!;
    }

    Board Build(bool practice = false)
    {
        var b = new Board { Root = new Node("Disc") };
        // The practice flag lives on a separate node, created first so that it can be found when
        // the score and HUD components start.
        new Node("Context").AddComponent<SnL.GameManager>(g => g.IsPracticeMode = practice);
        b.Root.AddComponent<Settings>();
        b.Score = b.Root.AddComponent<ScoreManager>();
        var spawn1 = new Node("spawn01", b.Root) { LocalPosition = new Vector2(0, -4) };
        var spawn2 = new Node("spawn02", b.Root) { LocalPosition = new Vector2(0, 4) };
        b.Manager = b.Root.AddComponent<Manager>(m => (m.spawn01, m.spawn02) = (spawn1, spawn2));
        var hud = new Node("Hud", b.Root);
        b.Hud = hud.AddComponent<UIManager>(u =>
        {
            u.playerTurnText = Label(hud, "Turn");
            u.slider = new Node("Slider", hud);
            // An odd angle on purpose: finding 5 on the slider later shows that it was copied from
            // this node and is not a default.
            u.sliderP1 = new Node("SliderP1", hud) { LocalRotation = 5 };
            (u.player1Score, u.player2Score) = (Label(hud, "S1"), Label(hud, "S2"));
            (u.p1_PieceCount, u.p2_PieceCount) = (Label(hud, "C1"), Label(hud, "C2"));
            (u.player1Name, u.player2Name) = (Label(hud, "N1"), Label(hud, "N2"));
            u.player1Name.text = "Asha";
            u.player2Name.text = "Ravi";
            u.winLoseScreen = new Node("WinLose", hud);
            u.winLoseScreen.SetActive(false);
            (u.winnerName, u.looserName, u.winnerScore, u.looserScore) = (Label(hud, "W"), Label(hud, "L"), Label(hud, "WS"), Label(hud, "LS"));
        });
        // One frame lets the components start, which creates the first striker and fills the
        // labels the tests read straight away.
        Run(0.02f);
        return b;
    }

    [Fact]
    public void Off_the_room_service_this_device_holds_the_first_striker_and_turns_swap_it()
    {
        var b = Build();
        var m = b.Manager;
        Assert.NotNull(m.player1);
        Assert.Same(m.player1, m.localPlayer);
        Assert.Equal(new Vector2(0, -4), m.player1!.LocalPosition);
        Assert.Equal("Player 1 Turns.", b.Hud.playerTurnText!.text);
        Assert.Equal(5, b.Hud.slider!.LocalRotation);

        var raised = 0;
        // The event is static and outlives the test, so the same local function is removed at the
        // end.
        Manager.ChangeTurnEvent += Count;
        void Count() => raised++;
        // Without the room service only the first striker is made, so the test supplies the
        // second, switched off as it would be while waiting for its turn.
        m.player2 = new Node("Striker", b.Root);
        m.player2.SetActive(false);
        m.ChangeTurn();
        // One call passes the turn, switches the strikers' visibility and updates the HUD. The
        // turn number goes 1, 2, 1.
        Assert.Equal((2, false, true, "2"), (m.whosTurn, m.player1.activeSelf, m.player2.activeSelf, m.getActiveTurn));
        Assert.Same(m.player2, m.getActivePlayer);
        Assert.Equal("Player 2 Turns.", b.Hud.playerTurnText.text);
        // The slider is turned to face the player: 5 copied from sliderP1 for player one, 180 for
        // player two.
        Assert.Equal(180, b.Hud.slider.LocalRotation);
        m.ChangeTurn();
        Assert.Equal((1, 1, true), (m.getActivePlayerEnum(), m.getActivePlayerID, m.player1.activeSelf));
        Assert.Equal(2, raised);
        Manager.ChangeTurnEvent -= Count;
        Assert.Equal((6, "", false), (m.GettotalPieces, m.getActivePlayerPieceColor, m.IsMyTurn()));
    }

    [Fact]
    public void With_the_hud_moving_the_top_bar_follows_the_turn_and_sits_level_for_player_two()
    {
        var b = Build();
        Settings.instance!.Set_rePositionHUD(true);
        var hud = b.Hud.node;
        hud.LocalPosition = new Vector2(0, 50);
        b.Hud.topBar = new Node("TopBar", hud) { Size = new Vector2(100, 20) };
        b.Hud.topBarP1 = new Node("TopBarP1", hud) { LocalPosition = new Vector2(0, 400), Size = new Vector2(300, 40) };
        // Anchors stretched along the top edge. The moving bar has no such component yet and must
        // gain one with the same four values.
        b.Hud.topBarP1.AddComponent<Anchors>(a => (a.min, a.max, a.offsetMin, a.offsetMax) = (new(0, 1), Vector2.One, new(4, -40), new(-4, 0)));
        b.Hud.topBarP2 = new Node("TopBarP2", hud) { LocalPosition = new Vector2(10, 300), Size = new Vector2(200, 30), LocalRotation = 180 };
        b.Hud.UpdateTurn();
        var bar = b.Hud.topBar;
        var anchors = bar.GetComponent<Anchors>()!;
        Assert.Equal((new Vector2(0, 1), Vector2.One, new Vector2(4, -40), new Vector2(-4, 0)), (anchors.min, anchors.max, anchors.offsetMin, anchors.offsetMax));
        Assert.Equal((new Vector2(0, 400), 0f), (bar.LocalPosition, bar.LocalRotation));

        b.Manager.ChangeTurn();
        Run(0.04f);
        Assert.Equal((new Vector2(200, 30), 180f), (bar.Size, bar.LocalRotation));
        // Position is in world space while the hud sits 50 up, so the bar takes its X from
        // topBarP2 but not its height.
        Assert.Equal(new Vector2(10, 0), bar.Position);
    }

    [Fact]
    public void A_foul_shows_the_scenes_own_toast_for_its_time()
    {
        var b = Build();
        var toast = Korvine.Client.Core.Toast.instance!;
        Assert.False(toast.toast!.activeSelf);
        b.Manager.Foul(b.Manager.player1!);
        Assert.True(toast.toast.activeSelf);
        Assert.Equal("FOUL", toast.toast.GetComponentInChildren<Text>()!.text);
        // Waits a little past the toast's own lifetime, so the check holds if aliveTime is
        // changed.
        Run(toast.aliveTime + 0.1f);
        Assert.False(toast.toast.activeSelf);
    }

    [Fact]
    public void A_colour_scores_for_its_owner_whoever_pots_it()
    {
        var b = Build();
        // Player two pots a white, yet player one gets the 5 points: white belongs to player one
        // and black to player two.
        b.Manager.OnPiecePot("White", 2);
        Assert.Equal((5, 0, 1, 0), (b.Score.PlayerOneScore, b.Score.PlayerTwoScore, b.Score.whitePotted, b.Score.blackPotted));
        b.Manager.OnPiecePot("Black", 1);
        // Player 7 does not exist, so this pot is neither scored nor counted. The totals below
        // show one black, not two.
        b.Manager.OnPiecePot("Black", 7);
        // Neither colour: nothing scores, yet the HUD is still told.
        var told = 0;
        void Tell() => told++;
        ScoreManager.ScoreUpdated += Tell;
        b.Manager.OnPiecePot("Red", 1);
        // Colour names are matched by exact case, so "white" counts as an unknown colour.
        b.Manager.OnPiecePot("white", 2);
        ScoreManager.ScoreUpdated -= Tell;
        Assert.Equal(2, told);
        Assert.Equal((5, 5, 2), (b.Score.PlayerOneScore, b.Score.PlayerTwoScore, b.Score.GetTotalPotted));
        Assert.Equal(("5", "5", "01 / 08", "01 / 08"), (b.Hud.player1Score!.text, b.Hud.player2Score!.text, b.Hud.p1_PieceCount!.text, b.Hud.p2_PieceCount!.text));

        var white = new Node("Piece").AddComponent<Piece>(p => p.color = "White");
        b.Score.PieceBackonBoard(white);
        // reduceScore takes 10 and scores may go below zero: player two falls from 5 to -5. Player
        // one loses 15 in all over these four calls.
        b.Score.reduceScore(1);
        b.Score.reduceScore(2);
        b.Score.FoulNoPot(2);
        Assert.Equal((-10, -5, 0), (b.Score.PlayerOneScore, b.Score.PlayerTwoScore, b.Score.whitePotted));
        Assert.Equal("-10", b.Hud.player1Score.text);
    }

    [Fact]
    public void The_sixth_white_ends_the_match_and_the_higher_score_still_wins()
    {
        var b = Build();
        // Sets up a loser who finishes first: four adds give black 20, two reductions put white at
        // -20, and six whites worth 5 each bring it up to 10.
        for (var i = 0; i < 4; i++) b.Score.AddScore(2);
        b.Score.reduceScore(1);
        b.Score.reduceScore(1);
        var over = new List<int>();
        ScoreManager.MatchOver += over.Add;
        for (var i = 0; i < 6; i++) b.Manager.OnPiecePot("White", 1);
        // A pot after the sixth white does not end the match a second time.
        b.Manager.OnPiecePot("Black", 1);
        // Removing works although over.Add is written out again, because delegates with the same
        // target and method are equal.
        ScoreManager.MatchOver -= over.Add;
        Assert.Equal([1], over);
        // The event carried 1, yet the screen names player two: the winner comes from comparing
        // scores, not from the number passed.
        Assert.True(b.Hud.winLoseScreen!.activeSelf);
        // 10 for white against 20 for black: black's player is named the winner.
        Assert.Equal(("Ravi", "Asha", "20", "10"), (b.Hud.winnerName!.text, b.Hud.looserName!.text, b.Hud.winnerScore!.text, b.Hud.looserScore!.text));
    }

    [Fact]
    public void Equal_scores_show_a_draw_twice()
    {
        var b = Build();
        b.Score.AddScore(1);
        b.Score.AddScore(2);
        // Called directly with 5 points each. The argument does not break the tie, and both name
        // labels show the draw text.
        b.Hud.MatchOver(1);
        Assert.Equal((UIManager.Draw, UIManager.Draw), (b.Hud.winnerName!.text, b.Hud.looserName!.text));
    }

    [Fact]
    public void Practice_hides_the_second_players_numbers_and_the_names_come_from_the_fields()
    {
        var b = Build(practice: true);
        // The labels are made fully transparent while their nodes stay in place, so the test looks
        // at alpha and not at activeSelf.
        Assert.Equal(0, b.Hud.player2Score!.color.Alpha);
        Assert.Equal(0, b.Hud.player2Name!.color.Alpha);
        Assert.NotEqual(0, b.Hud.player1Score!.color.Alpha);
        b.Hud.player1TF = new Node("TF1").AddComponent<InputField>(f => f.text = "Meera");
        b.Hud.player2TF = new Node("TF2").AddComponent<InputField>(f => f.text = "Kabir");
        b.Hud.OnClick_DoneBtn();
        Assert.Equal(("Meera", "Kabir"), (b.Hud.Getplayer1Name, b.Hud.Getplayer2Name));
        b.Hud.PieceBackonBoard(new Node("Piece 3").AddComponent<Piece>());
        // The message puts "Piece " in front of the node's name, which itself begins with "Piece".
        Assert.Contains("Piece Piece 3 is back on board due to FOUL", log);
    }

    /// <summary>
    /// The radius is 0.5, so two discs touch when their centres are 1 apart; the distances in the
    /// tests are chosen around that.
    /// </summary>
    static DiscBody Disc(string name, Vector2 at, Vector2 velocity, Node? board = null) =>
        new Node(name, board) { LocalPosition = at }.AddComponent<DiscBody>(d => { d.radius = 0.5f; d.velocity = velocity; });

    /// <summary>
    /// Keeps names in a list, so a contact reported twice would appear twice and fail the
    /// comparison.
    /// </summary>
    sealed class Knocks : Component, ICollisionReceiver
    {
        public readonly List<string> heard = [];
        public void OnCollisionEnter2D(DiscBody other) => heard.Add(other.node.name);
    }

    // The board's own scale and turn must not change the play on it.
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 90f)]
    [InlineData(2f, 30f)]
    public void Discs_knock_each_other_and_report_the_contact_once(float scale, float turn)
    {
        // Restitution 1 loses no speed in a knock, which lets equal discs swap velocities
        // completely.
        new Node("World").AddComponent<DiscWorld>(w => w.restitution = 1);
        var board = new Node("Board") { LocalScale = new Vector2(scale), LocalRotation = turn, LocalPosition = new Vector2(3, -1) };
        // The striker has 1 unit to cover before touching the piece, at 4 a second, so the knock
        // comes at about 0.25 s, during the second Run.
        var striker = Disc("Striker", new Vector2(-2, 0), new Vector2(4, 0), board);
        var piece = Disc("Piece 1", new Vector2(0, 0), Vector2.Zero, board);
        var hits = piece.node.AddComponent<Piece>();
        var heard = striker.node.AddComponent<Knocks>();
        // A resting pair in contact is one contact however long it lasts; a pair just apart is none.
        var a = Disc("Piece 8", new Vector2(5, 5), Vector2.Zero, board);
        // Centres 0.9 apart, so this pair overlaps from the start. Pieces 6 and 7 are 1.1 apart
        // and must report nothing.
        Disc("Piece 9", new Vector2(5.9f, 5), Vector2.Zero, board);
        var resting = a.node.AddComponent<Knocks>();
        var near = Disc("Piece 6", new Vector2(-5, 5), Vector2.Zero, board).node.AddComponent<Knocks>();
        Disc("Piece 7", new Vector2(-3.9f, 5), Vector2.Zero, board);
        Run(0.2f);
        // Switching a disc off and on again between steps does not make its ongoing contact new.
        a.enabled = false;
        a.enabled = true;
        Run(0.2f);
        Assert.Equal(["Piece 1"], heard.heard);
        Assert.Equal(["Piece 9"], resting.heard);
        Assert.Empty(near.heard);
        // Equal masses head on: the striker stops and the piece carries on, slowing as a knocked piece does.
        Assert.InRange(striker.velocity.X, -0.05f, 0.05f);
        Assert.InRange(piece.velocity.X, 3.5f, 4.01f);
        Assert.InRange(piece.node.LocalPosition.Y, -1e-3f, 1e-3f);
        Assert.True(hits.gotHit);
        // Overlap has to be resolved as well as velocity: the centres end at least one diameter
        // apart, measured in the board's own units.
        Assert.True(piece.node.LocalPosition.X - striker.node.LocalPosition.X >= 1 - 1e-3f);
    }

    [Fact]
    public void A_knocked_piece_drags_to_a_stop_and_settles_four_seconds_after_the_first_knock()
    {
        var world = new Node("World").AddComponent<DiscWorld>();
        var piece = Disc("Piece 2", Vector2.Zero, Vector2.Zero);
        var p = piece.node.AddComponent<Piece>();
        var other = Disc("Striker", new Vector2(5, 0), Vector2.Zero);
        Run(0.1f);
        // The knock is delivered by hand and the striker stays 5 units away, so the piece's
        // reaction is tested without a physical collision.
        p.OnCollisionEnter2D(other);
        piece.velocity = new Vector2(2, 0);
        piece.angularVelocity = 90;
        Run(2);
        Assert.InRange(piece.drag, 2.9f, 3.1f);
        var speed = piece.velocity.X;
        Assert.InRange(speed, 0.01f, 1.5f);
        // A second knock inside the four seconds changes nothing.
        p.OnCollisionEnter2D(other);
        // 2 + 1.9 = 3.9 s after the first knock the piece is still marked as hit; 0.2 s later it
        // has settled. A timer restarted by the second knock would run to 6 s.
        Run(1.9f);
        Assert.True(p.gotHit);
        Run(0.2f);
        Assert.False(p.gotHit);
        // Settling clears drag, both velocities and the rotation, so the piece lies straight and
        // still.
        Assert.Equal((0f, Vector2.Zero, 0f, 0f), (piece.drag, piece.velocity, piece.angularVelocity, piece.rotation));
        Assert.NotNull(world);

        // Only pieces and strikers count as knocks.
        p.OnCollisionEnter2D(Disc("Wall", new Vector2(9, 9), Vector2.Zero));
        // This disc differs from the striker only in its name and place, so the name decides what
        // counts as a knock.
        Assert.False(p.gotHit);
    }

    [Fact]
    public void Drag_slows_a_sliding_disc_and_the_walls_turn_it_back()
    {
        // The walls stand at -3 and 3. With a radius of 0.5 a disc's centre can get no further
        // left than -2.5, which is checked below.
        new Node("World").AddComponent<DiscWorld>(w => { w.bounds = new RectF(-3, -3, 6, 6); w.restitution = 1; });
        var free = Disc("Free", new Vector2(0, 2), new Vector2(0, 0));
        var slow = Disc("Slow", new Vector2(0, -2), new Vector2(1, 0));
        slow.drag = 1;
        // At 5 a second the disc meets the left wall after about half a second, leaving time to be
        // seen moving back.
        free.velocity = new Vector2(-5, 0);
        Run(1);
        // Drag 1 over one second leaves about 1/e of the speed, or 0.37; the range allows for the
        // 0.02 s steps.
        Assert.InRange(slow.velocity.X, 0.3f, 0.45f);
        Assert.True(free.velocity.X > 0, "bounced off the left wall");
        Assert.True(free.node.LocalPosition.X >= -2.5f);
    }

    [Fact]
    public void The_slider_and_settings_keep_what_they_are_given()
    {
        var n = new Node("Controls");
        var slider = n.AddComponent<PositionSlider>();
        var settings = n.AddComponent<Settings>();
        slider.OnValueChange(0.4f);
        settings.Set_isPracticeMode(true);
        settings.Set_rePositionHUD(true);
        Assert.Equal(0.4f, slider.getValue);
        Assert.True(settings.isPracticeMode && settings.rePositionHUD);
        Assert.Same(slider, PositionSlider.instance);
        // Yields "dup" only if the second slider took over the static instance; the first one must
        // keep it.
        Assert.Null(new Node("Second").AddComponent<PositionSlider>() == PositionSlider.instance ? "dup" : null);
        var turns = n.AddComponent<MyGameManager>();
        turns.MyTurn();
        turns.MyTurn();
        // The counter goes up by one with each MyTurn call, starting from zero.
        Assert.Equal(2, turns.punTurnManager.Turn);
    }
}
