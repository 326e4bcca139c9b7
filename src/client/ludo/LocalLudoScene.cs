/*
 * Builds the local match screen in code. Build creates the board, seat panels, hint lines, popup
 * and dialogs from back to front, then hands them to one GameManager and connects taps and buttons
 * to its methods. Box is the base of the small helpers, and Picture, Text and Button add their
 * components to the node it makes. Entry n of each per-seat list stands for seat n, and
 * GameManager relies on that order. SkipControl then works each frame to show the skip button only
 * when it applies.
 */
using System.Numerics;
using Korvine.Client.Lobby;
using Korvine.Client.Ludo.Ui;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Ludo;

/// <summary>Build scene 2: the local match, against the computer or pass-and-play, on one canvas.</summary>
public static class LocalLudoScene
{
    public const int BuildIndex = 2;
    public const string Name = "LocalLudo";

    const float Width = 540 * Korvine.Client.Look.Look.LudoUnitsPerPx, Height = Korvine.Client.Look.Look.LudoHeight;

    /// <summary>
    /// Indexed by seat. Seat 0 keeps only the animal, as SeatPanel replaces its name with the
    /// player's own.
    /// </summary>
    static readonly (string Name, string Animal)[] placeholders =
        [("player_one", "tiger"), ("Meera", "owl"), ("Kabir_07", "monkey"), ("Tara", "frog")];

    public static void Register() => SceneManager.Register(BuildIndex, Name, Build);

    [Scene(BuildIndex, Name)]
    public static void Build(Scene scene)
    {
        var root = Korvine.Client.Look.Look.LudoCanvas("LudoCanvas");

        var backdrop = new Node("Backdrop", root) { Size = new Vector2(Width * 1.2f, Height * 1.2f) };
        backdrop.AddComponent<FaceImage>(i => i.sprite = Backdrop());
        backdrop.AddComponent<Korvine.Client.Look.FillCanvas>();
        Decor.LudoDecor.Build(root);

        // The same wrap into 0 to 3 as in GameManager.PaintColours. The two must agree, or the
        // board and the emblems would show other colours than the skins.
        var colour = ((TitleScreen.LocalColor % 4) + 4) % 4;
        // The colour of each seat in seat order; a chosen colour of 1 gives 1, 2, 3, 0.
        int[] corners = [.. Enumerable.Range(0, 4).Select(n => (n + colour) % 4)];
        var boardHolder = new Node("BoardHolder", root) { LocalPosition = new Vector2(0, -48) };
        var board = BoardBuilder.Build(boardHolder, corners, 4);

        var seats = new List<GameElements>();
        for (var n = 0; n < 4; n++) seats.Add(new GameElements { Player = board.Tokens[n], Way = board.Ways[n] });

        var panels = new List<PlayerUI>();
        var dice = new List<Button>();
        var glows = new List<FaceImage>();
        for (var n = 0; n < 4; n++)
        {
            var (ui, die) = SeatPanel(root, n, PanelAt[n], corners[n]);
            panels.Add(ui);
            dice.Add(die);
            // The timer gets the same highlight images that GameManager.Timer later passes to
            // StartAnimation.
            glows.Add(ui.profileboard);
            seats[n].Dice = die;
        }

        BackButton(root, out var back);
        var hints = HintLines(board.HintLayer);
        var (popup, container, left, right, buttons) = ValuePopup(root);
        var skip = SkipButton(root);
        // Dialogs last, so that they cover everything else.
        var exit = ExitDialog(root, out var yes, out var no);
        ResultsPanel(root, out var leaveWin, out var leave);

        var control = new Node("GameManager", root);
        // The timer is made before the manager because the manager is handed a reference to it.
        var timer = control.AddComponent<TurnTimer>(t =>
        {
            t.C1 = SKColors.White;
            t.C2 = SKColors.White.WithAlpha(0);
            t.images = glows;
        });
        control.AddComponent<HintManager>(h => h.Lrs = hints);
        var gm = control.AddComponent<GameManager>(g =>
        {
            // These lists run in parallel by seat. Adding or reordering seats in one means doing
            // the same in the others, since GameManager uses one index for all of them.
            g.Game = seats;
            g.UIPlayer = panels;
            g.playerscolors = LudoArt.Skins();
            g.playerImages = [.. board.Tokens.Select(ts => new PlayerImage { image = [.. ts.Select(t => t.node.GetComponent<FaceImage>()!)] })];
            g.GamePlayer = [.. board.Tokens.Select(ts => new Players { gamePlayer = ts })];
            g.Dice = dice;
            g.GameBoard = board.Board;
            g.TopUI = board.TopUI;
            g.turnTimer = timer;
            // WinCheck picks a badge by the number of seats already finished. Three are enough, as
            // the match ends with the third finisher at the latest.
            g.WinnerSprite = [LudoArt.RankBadge(1), LudoArt.RankBadge(2), LudoArt.RankBadge(3)];
            g.ExitUI = exit;
            g.ValueSelectionPanel = popup;
            g.valueSelectionContainer = container;
            g.leftHandle = left;
            g.rightHandle = right;
            g.dbuttons = buttons;
        });
        // Done once the manager exists, because each handler asks it at tap time whose turn it is.
        foreach (var ts in board.Tokens)
            // The handler takes a token number within the seat in turn, so a tap on another seat's token stops here.
            foreach (var t in ts) t.onTap = tapped => { if (tapped.PlayerID == gm.CurrentTurn) gm.Action_MovePlayer(tapped.MyOwnID); };

        // The bar's back button only opens the dialog, whereas the buttons on the result panels
        // leave straight away, the match being over by then.
        back.onClick.AddListener(gm.Action_Open_Exit);
        no.onClick.AddListener(gm.Action_Close_Exit);
        yes.onClick.AddListener(gm.Action_Exit_Yes);
        leave.onClick.AddListener(gm.Action_Back);
        leaveWin.onClick.AddListener(gm.Action_Back);
        skip.onClick.AddListener(gm.Action_Skip);
        skip.node.AddComponent<SkipControl>(s => s.manager = gm);
    }

    // ----- pieces of the screen

    // Drawn once into the face's own raster, clipped to its rectangle: the art needs no raster of its own, nor the
    // face room round it.
    internal static Face Backdrop() => Face.Of("backdrop", (c, r, t) =>
    {
        using var p = new SKPaint { IsAntialias = true };
        // The gradient is opaque and must be painted before the picture, or it would cover it.
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom),
            [SKColor.Parse("#15164A"), SKColor.Parse("#0A3D4C"), SKColor.Parse("#061F2B")], [0, 0.48f, 1], SKShaderTileMode.Clamp);
        c.DrawRect(r, p);
        LudoArt.DrawCovering(c, Korvine.Client.Look.Art.Sprite("backdrop"), r, cache: false);
    }, () => Korvine.Client.Look.Art.Sprite("backdrop").IsReady, overhangs: false);

    /// <summary>
    /// The base of the pieces below. The position is relative to the parent and y grows upwards, so
    /// the lower seat panels have negative y.
    /// </summary>
    static Node Box(Node parent, string name, float x, float y, float w, float h) =>
        new(name, parent) { LocalPosition = new Vector2(x, y), Size = new Vector2(w, h) };

    /// <summary>
    /// The face may be null: the seat panels start that way and get their skins from
    /// GameManager.PaintColours.
    /// </summary>
    static FaceImage Picture(Node parent, string name, float x, float y, float w, float h, Face? face)
    {
        var n = Box(parent, name, x, y, w, h);
        return n.AddComponent<FaceImage>(i => i.sprite = face);
    }

    static Text Text(Node parent, string name, float x, float y, float w, float h, string text, float size, SKColor colour, SKTextAlign align = SKTextAlign.Center, bool body = false)
    {
        // Makes a single bold line centred on its height. A size of 62 may shrink to 43.4 before
        // the text is cut, so a longer caption needs a wider box rather than a smaller size.
        var n = Box(parent, name, x, y, w, h);
        return n.AddComponent<Text>(l =>
        {
            l.text = text;
            l.fontSize = size;
            l.color = colour;
            l.font = body ? Korvine.Client.Look.Look.Sans : Korvine.Client.Look.Look.Rounded;
            l.bold = true;
            l.wrap = false;
            l.bestFit = true;
            // Shrinks a little, then ends in "…": a long name stays readable.
            l.minFontSize = size * 0.7f;
            l.ellipsize = true;
            l.alignment = align switch { SKTextAlign.Left => TextAnchor.MiddleLeft, SKTextAlign.Right => TextAnchor.MiddleRight, _ => TextAnchor.MiddleCenter };
        });
    }

    static Button Button(Node parent, string name, float x, float y, float w, float h, string text, Face? face, float textSize = 66, SKColor? ink = null)
    {
        var n = Box(parent, name, x, y, w, h);
        // The face image takes the touches, so the pressable area is the full box whatever the
        // label's length.
        var g = n.AddComponent<FaceImage>(i => { i.sprite = face; i.raycastTarget = true; });
        // An empty text makes no label, as for the back arrow. Otherwise the label is 40 narrower
        // than the button, which leaves 20 free on each side.
        if (text.Length > 0) Text(n, "Label", 0, 6, w - 40, h, text, textSize, ink ?? LudoArt.OnGold);
        return n.AddComponent<Button>(b => { b.targetGraphic = g; b.colors = Tints; });
    }

    /// <summary>A one-shot burst of gold sparks that fall as they fade, played by the rules when a token gets home or a seat wins.</summary>
    internal static ParticleSystem Sparks(Node at, int count, float speed, float lifetime) => at.AddComponent<ParticleSystem>(p =>
    {
        // Nothing plays until told to. With a rate of zero, the single burst at time 0 supplies
        // all the particles.
        p.playOnAwake = false;
        p.loop = false;
        p.duration = lifetime;
        p.rateOverTime = 0;
        p.bursts = [new Burst(0, count)];
        // Each spark gets its own life and speed within a range. For the seat panel's values of
        // 500 and 1.2, sparks live 0.72 to 1.2 seconds, start at 200 to 500 and are pulled down at
        // 400.
        p.startLifetime = new MinMax(lifetime * 0.6f, lifetime);
        p.startSpeed = new MinMax(speed * 0.4f, speed);
        p.startSize = new MinMax(12, 26);
        p.startColor = new ColorRange(LudoArt.Gold, LudoArt.Cream);
        p.gravity = new Vector2(0, -speed * 0.8f);
        p.shape = ParticleShape.Circle;
        p.shapeRadius = 10;
        p.colorOverLifetime = new Gradient((0, SKColors.White), (1, SKColors.White.WithAlpha(0)));
    });

    // A pressed control stays bright; one that cannot be pressed turns grey and the gold face draws itself flat.
    static readonly ColorBlock Tints = new(SKColors.White, new SKColor(248, 248, 248), new SKColor(236, 236, 236), new SKColor(200, 200, 200));

    /// <summary>
    /// The red part of the tint tells whether the button can be pressed: Tints gives 255, 248 and
    /// 236 for the live states and 200 for the disabled one. A change to those colours must keep
    /// them on their side of 230.
    /// </summary>
    static Face GoldFace() => Face.Of("gold", (c, r, t) => LudoArt.GoldButton(c, r, t.Red > 230));

    /// <summary>
    /// A dark layer at 170 of 255 opacity, so the match stays faintly visible behind a dialog.
    /// Being a plain rectangle, it needs no room outside its box.
    /// </summary>
    static Face Shield() => Face.Of("shield", (c, r, t) =>
    {
        using var p = new SKPaint { Color = SKColor.Parse("#020A14").WithAlpha(170) };
        c.DrawRect(r, p);
    }, overhangs: false);

    internal static (PlayerUI, Button) SeatPanel(Node root, int seat, Vector2 at, int colour)
    {
        // Builds one seat's panel and returns its die separately, because the caller also lists
        // the dice on their own. The colour decides only the emblem here; the images without a
        // face are filled in by PaintColours.
        var panel = Box(root, $"Seat{seat}", at.X, at.Y, 823, 347);
        var ui = panel.AddComponent<PlayerUI>();
        ui.Parent = panel;
        ui.profilebg = Picture(panel, "Background", 0, 0, 823, 347, null);
        ui.profileboard = Picture(panel, "Highlight", 0, 0, 823, 347, null);
        // Starts fully transparent, so no seat looks active before the first turn.
        ui.profileboard.color = SKColors.White.WithAlpha(0);
        var (name, animal) = placeholders[seat];
        if (seat == 0) name = LudoHost.PlayerName();
        ui.profilering = Picture(panel, "Ring", -283, 40, 200, 200, null);
        ui.ProfilePic = Picture(panel, "Picture", -283, 40, 176, 176, LudoArt.Avatar(animal));
        ui.txtPlayerName = Text(panel, "Name", 0, 95, 330, 90, name, 62, LudoArt.Cream, SKTextAlign.Left);
        ui.HealthOn = LudoArt.Heart(true);
        ui.HealthOff = LudoArt.Heart(false);
        // Three hearts, to match GameManager.MAXLIFE. They stand at x = -115, -33 and 49, which
        // leaves 6 between hearts 76 wide.
        for (var i = 0; i < 3; i++) ui.Health.Add(Picture(panel, $"Life{i}", -115 + i * 82, 8, 76, 70, ui.HealthOn));
        ui.Scorebg = Picture(panel, "ClockBg", -283, -113, 190, 72, null);
        Picture(ui.Scorebg.node, "Clock", -52, 0, 44, 44, LudoArt.Clock());
        ui.Timertext = Text(ui.Scorebg.node, "Time", 22, 0, 100, 64, "", 46, LudoArt.Cream);
        // One image per roll. Three are enough because a turn's third roll is its last, whether it
        // is a six or not. They stay hidden until RollFrames shows them.
        for (var i = 0; i < 3; i++)
        {
            var h = Picture(panel, $"History{i}", -112 + i * 82, -100, 74, 74, null);
            h.node.SetActive(false);
            ui.imgDiceHistory.Add(h);
        }
        Picture(panel, "Emblem", 270, 0, 200, 200, LudoArt.Emblem(colour));
        // The die has the emblem's centre and is a little larger, so it covers the emblem while
        // its seat is in turn and uncovers it afterwards.
        var dieNode = Box(panel, "Die", 270, 0, 230, 230);
        // This is the same component that GameManager finds through the die button, so DiceImage
        // and the button's face are one picture.
        ui.DiceImage = dieNode.AddComponent<FaceImage>(i => i.raycastTarget = true);
        // The die keeps its own colours; a die that cannot be pressed is simply not the seat's turn or still rolling.
        var die = dieNode.AddComponent<Button>(b => b.colors = null);
        // The number is one-based, as DiceThrow expects: seat 0 becomes DiceThrow:1.
        dieNode.Action = "DiceThrow:" + (seat + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // GetActiveTurn switches on the die of the seat in turn and switches off the others.
        dieNode.SetActive(false);
        // Holds the knocked-out badge from the start, so KnockOut only has to show it. WinCheck
        // swaps in a rank badge before showing it.
        ui.LeftImage = Picture(panel, "Badge", -200, -40, 96, 96, LudoArt.OutBadge());
        ui.LeftImage.node.SetActive(false);
        var burst = Box(panel, "HomeParticle", 270, 0, 10, 10);
        ui.HomeParticle = Sparks(burst, 36, 500, 1.2f);
        return (ui, die);
    }

    /// <summary>Where the four seat panels stand, by scene seat: bottom left, then clockwise.</summary>
    internal static readonly Vector2[] PanelAt = [new(-455, -1132), new(-455, 1033), new(455, 1033), new(455, -1132)];

    /// <summary>The bar across the top with its back button; each kind of match puts its own labels in the middle.</summary>
    internal static Node TopBar(Node root, out Button back)
    {
        // At the top of the screen, whatever its shape; the garland built from its place moves with it.
        var bar = Box(root, "TopBar", 0, 1600 - 133, Width, 267).Pin(0.5f, 1, 0, -133);
        // The bar's face reaches both edges of a wide window; its controls keep to the column.
        var face = Box(bar, "Face", 0, 0, Width, 267);
        // Only the width follows the window; the bar keeps its height and its controls keep their
        // places.
        face.AddComponent<Korvine.Client.Look.FillCanvas>(f => f.widthOnly = true);
        face.AddComponent<FaceImage>(i => i.sprite = Face.Of("bar", (c, r, t) =>
        {
            using var p = new SKPaint { IsAntialias = true };
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom),
                [SKColor.Parse("#0D0F36"), SKColor.Parse("#15204E")], SKShaderTileMode.Clamp);
            c.DrawRect(r, p);
        }));
        Decor.LudoDecor.Garland(bar);
        // Puts the face behind whatever the garland added to the bar; the back button is created
        // afterwards and so lies in front as well.
        face.SetAsFirstSibling();
        back = Button(bar, "btnBack", -770, 0, 147, 147, "", LudoArt.BackArrow());
        back.node.Action = "Action_Open_Exit";
        return bar;
    }

    static void BackButton(Node root, out Button back)
    {
        var bar = TopBar(root, out back);
        // Read once while the scene is built, so the label shows the mode chosen before the scene
        // was loaded.
        var mode = TitleScreen.GameMode == GAMEMODE.AIMODE ? "Computer" : "Pass & Play";
        var pill = Picture(bar, "Mode", 0, 0, 620, 130, Face.Of("pill", (c, r, t) => LudoArt.Pill(c, r, LudoArt.Well.WithAlpha(230), LudoArt.PanelEdge)));
        Text(pill.node, "Title", 0, 4, 560, 120, mode, 66, LudoArt.Gold);
    }

    static List<LineRenderer> HintLines(Node layer)
    {
        var lines = new List<LineRenderer>();
        // One line per token of a seat; ShowHint uses the token's index to choose the line.
        for (var i = 0; i < 4; i++)
        {
            var n = new Node($"Hint{i}", layer);
            var line = n.AddComponent<LineRenderer>(l =>
            {
                l.color = SKColor.Parse("#941B33").WithAlpha(220);
                // ShowHint stores node.Position values and HintTarget converts them back from root
                // space, so the line must not treat them as local to its own node.
                l.useWorldSpace = true;
                l.roundCaps = true;
                l.dashLength = 18;
                l.gapLength = 16;
            });
            // The component's small defaults are replaced by sizes that suit this canvas. At 22
            // per segment, two cells 100 apart get three points between them.
            n.AddComponent<CurvedLineRenderer>(c => { c.line = line; c.lineSegmentSize = 22; c.lineWidth = 11; });
            n.AddComponent<HintTarget>(t => t.line = line);
            // Stays off until ShowHint has given it a route.
            n.SetActive(false);
            lines.Add(line);
        }
        return lines;
    }

    internal static (Node, Node, Node, Node, List<Button>) ValuePopup(Node root)
    {
        // The popup node is just a small anchor to be moved about; the visible pill is the
        // container, 30 above it.
        var popup = Box(root, "ValueSelectionPanel", 0, 0, 10, 10);
        var container = Box(popup, "Container", 0, 30, 470, 190);
        container.AddComponent<FaceImage>(i => i.sprite = Face.Of("popup", (c, r, t) =>
        {
            LudoArt.Pill(c, r, SKColor.Parse("#15164A").WithAlpha(240), LudoArt.Gold);
        }));
        // The handles mark the pill's edges, half of its width of 470 to each side, so its extent
        // can be read from their positions.
        var left = Box(container, "LeftHandle", -235, 0, 1, 1);
        var right = Box(container, "RightHandle", 235, 0, 1, 1);
        var buttons = new List<Button>();
        // Three buttons for at most three pending values, as in 6, 6, 4. They are 130 wide and 145
        // apart, which leaves gaps of 15.
        for (var i = 0; i < 3; i++)
        {
            // The zero is only a starting label; it has to be there for the button to get a text
            // at all.
            var b = Button(container, $"Value{i}", -145 + i * 145, 0, 130, 140, "0", GoldFace(), 84);
            b.node.Action = "Action_DButton_Move";
            buttons.Add(b);
        }
        popup.SetActive(false);
        return (popup, container, left, right, buttons);
    }

    internal static Node ExitDialog(Node root, out Button yes, out Button no)
    {
        var exit = Box(root, "ExitUI", 0, 0, Width * 1.2f, Height * 1.2f);
        exit.AddComponent<Korvine.Client.Look.FillCanvas>();
        // The shield takes touches over its whole area, so the board and the buttons beneath
        // cannot be pressed while the dialog is open.
        exit.AddComponent<FaceImage>(i => { i.sprite = Shield(); i.raycastTarget = true; });
        var panel = Picture(exit, "Panel", 0, 0, 1500, 800, Face.Of("panel", (c, r, t) => LudoArt.Panel(c, r, t, 80)));
        panel.node.AddComponent<Decor.OnOffAnimation>();
        Text(panel.node, "Title", 0, 230, 1300, 120, "Leave the match?", 92, LudoArt.Cream);
        Text(panel.node, "Body", 0, 70, 1300, 100, "This match will not be saved.", 56, LudoArt.Muted, body: true);
        // The flat form of the gold face is asked for outright, so unlike the other button it does
        // not depend on the tint and reads as the quieter choice.
        no = Button(panel.node, "btnNo", -330, -190, 560, 173, "Stay", Face.Of("quiet", (c, r, t) => LudoArt.GoldButton(c, r, false)), 66, LudoArt.Cream);
        no.node.Action = "Action_Close_Exit";
        yes = Button(panel.node, "btnYes", 330, -190, 560, 173, "Leave", GoldFace());
        yes.node.Action = "Action_Exit_Yes";
        // Action_Open_Exit and Action_Close_Exit switch this node on and off; nothing is created
        // anew.
        exit.SetActive(false);
        return exit;
    }

    internal static void ResultsPanel(Node root, out Button winLeave, out Button leave)
    {
        var holder = Box(root, "Results", 0, 0, Width, Height);
        // The component sits on the holder, which stays active, and not on either panel, since
        // both of those start switched off.
        var screen = holder.AddComponent<WinLossScreen>();

        var win = Box(holder, "WinUI", 0, 0, Width * 1.2f, Height * 1.2f);
        win.AddComponent<Korvine.Client.Look.FillCanvas>();
        win.AddComponent<FaceImage>(i => { i.sprite = Shield(); i.raycastTarget = true; });
        var wp = Picture(win, "Panel", 0, 0, 1500, 1300, Face.Of("panel", (c, r, t) => LudoArt.Panel(c, r, t, 80)));
        Picture(wp.node, "Trophy", 0, 280, 420, 420, LudoArt.Svg("coin"));
        // Created empty; the texts depend on how the match ends and are kept in fields of the
        // screen for that purpose.
        screen.txtwinuserrank = Text(wp.node, "Rank", 0, -20, 1300, 140, "", 110, LudoArt.Gold);
        screen.txtwinuseramount = Text(wp.node, "Amount", 0, -140, 1300, 90, "", 60, LudoArt.Cream, body: true);
        screen.txtwinroomcode = Text(wp.node, "RoomCode", 0, -230, 1300, 80, "", 50, LudoArt.Muted, body: true);
        // Placed at the centre of the picture above, so the burst comes out from behind or around
        // it.
        var burst = Box(wp.node, "WinParticle", 0, 280, 10, 10);
        // More, faster and longer-lived sparks than on a seat panel: 80 of them, living 1.08 to
        // 1.8 seconds.
        screen.WinParticle = Sparks(burst, 80, 900, 1.8f);
        winLeave = Button(wp.node, "btnWinLobby", 0, -440, 760, 173, "Back to lobby", GoldFace());
        winLeave.node.Action = "Action_Back";
        screen.WinUI = win;
        win.SetActive(false);

        var loss = Box(holder, "LossUI", 0, 0, Width * 1.2f, Height * 1.2f);
        loss.AddComponent<Korvine.Client.Look.FillCanvas>();
        loss.AddComponent<FaceImage>(i => { i.sprite = Shield(); i.raycastTarget = true; });
        var lp = Picture(loss, "Panel", 0, 0, 1500, 1700, Face.Of("panel", (c, r, t) => LudoArt.Panel(c, r, t, 80)));
        Text(lp.node, "Title", 0, 690, 1300, 140, "Better luck next time", 96, LudoArt.Cream);
        screen.txtlossroomcode = Text(lp.node, "RoomCode", 0, 580, 1300, 80, "", 50, LudoArt.Muted, body: true);
        string[] captions = ["Winner", "2nd", "3rd", "You"];
        // Adding a row needs a caption, and room above the button as well, because the loop index
        // serves both captions and positions.
        for (var k = 0; k < 4; k++)
        {
            // The rows stand at 400, 170, -60 and -290. With a height of 200 that leaves 30
            // between them and keeps the last one clear of the button at -620.
            var y = 400 - k * 230;
            var row = Picture(lp.node, $"Row{k}", 0, y, 1300, 200, Face.Of("row", (c, r, t) =>
            {
                using var p = new SKPaint { Color = SKColor.Parse("#0A2B3A"), IsAntialias = true };
                c.DrawRoundRect(r, 47, 47, p);
            }));
            Text(row.node, "Caption", -480, 0, 260, 100, captions[k], 54, k == 0 ? LudoArt.Gold : LudoArt.Muted, SKTextAlign.Left);
            var pic = Picture(row.node, "Picture", -230, 0, 150, 150, null);
            var name = Text(row.node, "Name", 140, 0, 500, 100, "", 62, LudoArt.Cream, SKTextAlign.Left);
            var amount = Text(row.node, "Amount", 500, 0, 200, 100, "", 58, SKColor.Parse("#55E598"), SKTextAlign.Right);
            // Added in row order, so entry 0 is the winner's row and entry 3 the one captioned as
            // the player's own.
            screen.lossers.Add(new LosserUI { Parent = row.node, txtName = name, txtWinamount = amount, ProfilePic = pic });
        }
        leave = Button(lp.node, "btnLossLobby", 0, -620, 760, 173, "Back to lobby", GoldFace());
        leave.node.Action = "Action_Back";
        screen.LossUI = loss;
        loss.SetActive(false);
    }

    static Button SkipButton(Node root)
    {
        var b = Button(root, "btnSkip", 0, -1440, 640, 150, "Skip turn", Face.Of("skip", (c, r, t) => LudoArt.Pill(c, r, LudoArt.Well.WithAlpha(235), LudoArt.Gold)), 60, LudoArt.Gold);
        b.node.Action = "Action_Skip";
        return b;
    }
}

/// <summary>The skip control is there only while a seat played on this device is in turn.</summary>
public sealed class SkipControl : Component
{
    public GameManager manager = null!;

    /// <summary>
    /// Runs after the frame's Update calls, so a turn change made there shows in the same frame.
    /// </summary>
    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (!manager) return;
        // In pass-and-play each seat counts as human, so the control stays through the match;
        // against the computer it appears only on the local seat's turns.
        var show = manager.TurnsStarted && !manager.MatchOver && manager.IsHumanSeat(manager.CurrentTurn);
        // The children, the image and the button are switched one by one instead of the node
        // itself. An inactive node gets no LateUpdate, so once hidden that way the control could
        // never bring itself back.
        foreach (var c in node.Children) c.SetActive(show);
        if (node.GetComponent<FaceImage>() is { } g) g.enabled = show;
        if (node.GetComponent<Button>() is { } b) b.enabled = show;
    }
}
