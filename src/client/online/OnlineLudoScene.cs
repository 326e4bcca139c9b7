using System.Globalization;
using System.Numerics;
using Korvine.Client.Core;
using Korvine.Client.Look;
using Korvine.Client.Ludo;
using Korvine.Client.Ludo.Ui;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Online;

/// <summary>The seats of one match by server position, made once the own position and colour are known.</summary>
public sealed class OnlineBoard
{
    public LudoBoard Board = null!;
    public List<GameElements> Game = [];
    public List<PlayerUI> Panels = [];

    public void Into(OnlineMatch match)
    {
        match.Game = Game;
        match.UIPlayer = Panels;
        match.TopUI = Board.TopUI;
        match.GameBoard = Board.Board;
    }
}

/// <summary>Build scenes 3 and 4: the online board, its seat panels, the waiting room and the dialogs.</summary>
public static class OnlineLudoScene
{
    const float Width = 540 * Look.Look.LudoUnitsPerPx, Height = Look.Look.LudoHeight;
    static readonly Vector2[] panelAt = [new(-455, -1132), new(-455, 1033), new(455, 1033), new(455, -1132)];

    [Scene(3, "OnlineLudo")]
    public static void BuildFourToken(Scene scene) => Build(4);

    [Scene(4, "TwoTokenLudo")]
    public static void BuildTwoToken(Scene scene) => Build(2);

    static void Build(int tokens)
    {
        var root = Look.Look.LudoCanvas("OnlineCanvas");
        Box(root, "Backdrop", 0, 0, Width * 1.2f, Height * 1.2f).AddComponent<FaceImage>(i => i.sprite = Face.Of("online-backdrop", (c, r, _) =>
        {
            using var p = new SKPaint { Color = SKColor.Parse("#0A2B3C") };
            c.DrawRect(r, p);
        }));
        var holder = new Node("BoardHolder", root) { LocalPosition = new Vector2(0, -48) };
        // Scene seat s is a fixed place on the screen; its panel is painted once the seat's colour is known.
        var panels = new List<(PlayerUI Ui, Button Die)>();
        for (var s = 0; s < 4; s++) panels.Add(SeatPanel(root, s));
        var emojis = new List<EmojiView>();
        for (var s = 0; s < 4; s++)
        {
            var n = Box(root, $"Emoji{s}", panelAt[s].X, panelAt[s].Y + 260, 200, 200);
            var image = n.AddComponent<FaceImage>();
            emojis.Add(n.AddComponent<EmojiView>(e => e.image = image));
            n.SetActive(false);
        }
        var top = Box(root, "TopBar", 0, 1600 - 133, Width, 267);
        var back = Button(top, "btnBack", -770, 0, 147, 147, "", LudoArt.BackArrow());
        back.node.Action = "Action_Open_Exit";
        var roomCode = Label(top, "txtroomcode", 0, 30, 700, 80, "", 56, LudoArt.Gold);
        var pot = Label(top, "txtRoomAmount", 0, -50, 700, 70, "", 48, LudoArt.Cream);
        var emojiBar = Box(root, "EmojiBar", 0, -1450, Width, 160);
        var popup = Box(root, "ValueSelectionPanel", 0, 0, 470, 190);
        popup.AddComponent<FaceImage>(i => i.sprite = Face.Of("online-popup", (c, r, _) => LudoArt.Pill(c, r, SKColor.Parse("#15164A"), LudoArt.Gold)));
        var values = Enumerable.Range(0, 3).Select(i => Button(popup, $"Value{i}", -145 + i * 145, 0, 130, 140, "0", Gold(), 84)).ToList();
        foreach (var b in values) b.node.Action = "Action_DButton_Move";
        popup.SetActive(false);

        var wait = Dialog(root, "JoinWaitScreen", out var waitPanel);
        Label(waitPanel, "Title", 0, 230, 1300, 110, "Waiting for players", 80, LudoArt.Cream);
        var waitTime = Label(waitPanel, "txtWaitJoinTime", 0, 90, 600, 110, "", 96, LudoArt.Gold);
        var joinCode = Label(waitPanel, "txtjoincode", 0, -40, 1300, 80, "", 56, LudoArt.Cream);
        var joinAmount = Label(waitPanel, "txtjoinamount", 0, -130, 1300, 80, "", 56, LudoArt.Cream);
        var waitLeave = Button(waitPanel, "btnWaitLeave", 0, -270, 560, 150, "Leave", Gold());
        waitLeave.node.Action = "Action_Exit_Yes";
        var failed = Dialog(root, "JoinfaliedUI", out var failedPanel);
        var failedText = Label(failedPanel, "txtJoinfaliedInfo", 0, 80, 1300, 200, "", 60, LudoArt.Cream);
        var failedBack = Button(failedPanel, "btnJoinFailedBack", 0, -200, 560, 160, "OK", Gold());
        failedBack.node.Action = "Action_Back";
        var exit = Dialog(root, "ExitUI", out var exitPanel);
        Label(exitPanel, "Title", 0, 200, 1300, 120, "Leave the match?", 90, LudoArt.Cream);
        var stay = Button(exitPanel, "btnNo", -330, -190, 560, 170, "Stay", Gold());
        stay.node.Action = "Action_Close_Exit";
        var yes = Button(exitPanel, "btnYes", 330, -190, 560, 170, "Leave", Gold());
        yes.node.Action = "Action_Exit_Yes";
        var reconnecting = Dialog(root, "ReconnectingUI", out var reconnectPanel);
        Label(reconnectPanel, "Title", 0, 0, 1300, 140, "Reconnecting...", 90, LudoArt.Cream);
        var results = Dialog(root, "ResultsUI", out var resultPanel);
        var resultTitle = Label(resultPanel, "txtResultTitle", 0, 180, 1300, 140, "", 110, LudoArt.Gold);
        var resultAmount = Label(resultPanel, "txtResultAmount", 0, 20, 1300, 90, "", 60, LudoArt.Cream);
        var resultLeave = Button(resultPanel, "btnResultLobby", 0, -250, 760, 170, "Back to lobby", Gold());
        resultLeave.node.Action = "Action_Back";

        var control = new Node(tokens == 4 ? "OnLineGameManager" : "TwoTokenGame", root);
        var timer = control.AddComponent<TurnTimer>(t => { t.C1 = SKColors.White; t.C2 = SKColors.White.WithAlpha(0); t.images = [.. panels.Select(x => x.Ui.profileboard)]; });
        OnlineMatch match = null!;
        OnlineBoard MakeBoard(int[] corners)
        {
            var b = new OnlineBoard { Board = BoardBuilder.Build(holder, corners, tokens) };
            var colour = ((GameDefaults.LASTCOLOR % 4) + 4) % 4;
            b.Board.Board.LocalRotation = 90f * colour;
            for (var p = 0; p < 4; p++)
            {
                var (ui, die) = panels[((corners[p] - colour) % 4 + 4) % 4];
                Paint(ui, die, LudoArt.Skin(corners[p]));
                b.Panels.Add(ui);
                b.Game.Add(new GameElements { Player = b.Board.Tokens[p], Way = b.Board.Ways[p], Dice = die });
                foreach (var token in b.Board.Tokens[p])
                {
                    token.node.LocalRotation = -90f * colour;
                    // Placed before their first frame, so they learn their base slots now.
                    token.TakeFirstFrame();
                    var k = token.MyOwnID;
                    token.onTap = _ => match.Action_MovePlayer(k);
                    if (tokens == 2) AddFace(token);
                }
            }
            return b;
        }
        void Configure(OnlineMatch m)
        {
            m.turnTimer = timer;
            m.WinnerSprite = [LudoArt.RankBadge(1), LudoArt.RankBadge(2), LudoArt.RankBadge(3)];
            (m.JoinWaitScreen, m.JoinfaliedUI, m.ExitUI, m.ReconnectingUI, m.ResultsUI) = (wait, failed, exit, reconnecting, results);
            (m.txtWaitJoinTime, m.txtjoincode, m.txtjoinamount, m.txtJoinfaliedInfo) = (waitTime, joinCode, joinAmount, failedText);
            (m.txtroomcode, m.txtRoomAmount, m.txtResultTitle, m.txtResultAmount) = (roomCode, pot, resultTitle, resultAmount);
            m.ValueSelectionPanel = popup;
            m.dbuttons = values;
            m.EmojiViews = emojis;
            // Until the seats are known the lists hold the scene's own panels, so that early events find them.
            m.UIPlayer = [.. panels.Select(x => x.Ui)];
        }
        match = tokens == 4
            ? control.AddComponent<OnLineGameManager>(m => { Configure(m); m.Build = MakeBoard; })
            : control.AddComponent<TwoTokenGame>(m => { Configure(m); m.Build = MakeBoard; });
        for (var i = 0; i < EmojiCatalogue.Count; i++)
        {
            var index = i;
            var e = Button(emojiBar, $"btnEmoji{i}", -700 + i * 200, 0, 150, 150, "", EmojiCatalogue.Frames(i)[0]);
            e.node.Action = "Action_SendEmoji:" + i.ToString(CultureInfo.InvariantCulture);
            e.onClick.AddListener(() => match.Action_SendEmoji(index));
        }
        back.onClick.AddListener(match.Action_Open_Exit);
        stay.onClick.AddListener(match.Action_Close_Exit);
        yes.onClick.AddListener(match.Action_Exit_Yes);
        waitLeave.onClick.AddListener(match.Action_Exit_Yes);
        failedBack.onClick.AddListener(match.Action_Back);
        resultLeave.onClick.AddListener(match.Action_Back);
    }

    static void AddFace(Player_Ludo token)
    {
        var n = Box(token.node, "Face", 0, 20, 70, 50);
        var image = n.AddComponent<FaceImage>();
        token.Gesture = n.AddComponent<Gesture>(g => g.image = image);
        token.node.AddComponent<CheerAnim>();
    }

    static void Paint(PlayerUI ui, Button die, PlayerColor skin)
    {
        (ui.profilebg.sprite, ui.Scorebg.sprite, ui.profilering.sprite, ui.profileboard.sprite) = (skin.PlayerBG, skin.PlayerTimerBg, skin.PlayerRing, skin.PlayerBoard);
        (ui.DiceAni, ui.DiceVal, ui.DefaultDiceSprite) = (skin.DiceAni, skin.DiceVal, skin.DiceDefault);
        ui.DiceImage.sprite = skin.DiceDefault;
        ui.txtPlayerName.color = skin.Playernamecolor;
    }

    static (PlayerUI, Button) SeatPanel(Node root, int seat)
    {
        var panel = Box(root, $"Seat{seat}", panelAt[seat].X, panelAt[seat].Y, 823, 347);
        var ui = panel.AddComponent<PlayerUI>();
        ui.Parent = panel;
        ui.profilebg = Picture(panel, "Background", 0, 0, 823, 347);
        ui.profileboard = Picture(panel, "Highlight", 0, 0, 823, 347);
        ui.profileboard.color = SKColors.White.WithAlpha(0);
        ui.profilering = Picture(panel, "Ring", -283, 40, 200, 200);
        ui.ProfilePic = Picture(panel, "Picture", -283, 40, 176, 176);
        ui.ProfilePic.sprite = LudoArt.Avatar(new[] { "tiger", "owl", "monkey", "frog" }[seat]);
        ui.txtPlayerName = Label(panel, "Name", 0, 95, 330, 90, "", 62, LudoArt.Cream);
        (ui.HealthOn, ui.HealthOff) = (LudoArt.Heart(true), LudoArt.Heart(false));
        for (var i = 0; i < 3; i++) ui.Health.Add(Picture(panel, $"Life{i}", -115 + i * 82, 8, 76, 70, ui.HealthOn));
        ui.Scorebg = Picture(panel, "ClockBg", -283, -113, 190, 72);
        ui.Timertext = Label(ui.Scorebg.node, "Time", 22, 0, 100, 64, "", 46, LudoArt.Cream);
        for (var i = 0; i < 3; i++)
        {
            var h = Picture(panel, $"History{i}", -112 + i * 82, -100, 74, 74);
            h.node.SetActive(false);
            ui.imgDiceHistory.Add(h);
        }
        var dieNode = Box(panel, "Die", 270, 0, 230, 230);
        ui.DiceImage = dieNode.AddComponent<FaceImage>(i => i.raycastTarget = true);
        var die = dieNode.AddComponent<Button>(b => b.colors = null);
        dieNode.Action = "DiceThrow:" + (seat + 1).ToString(CultureInfo.InvariantCulture);
        dieNode.SetActive(false);
        ui.LeftImage = Picture(panel, "Badge", -200, -40, 96, 96, LudoArt.OutBadge());
        ui.LeftImage.node.SetActive(false);
        ui.HomeParticle = Box(panel, "HomeParticle", 270, 0, 10, 10).AddComponent<ParticleSystem>();
        panel.SetActive(false);
        return (ui, die);
    }

    static Node Dialog(Node root, string name, out Node panel)
    {
        var shield = Box(root, name, 0, 0, Width * 1.2f, Height * 1.2f);
        shield.AddComponent<FaceImage>(i => { i.sprite = Face.Of("online-shield", (c, r, _) => { using var p = new SKPaint { Color = new SKColor(0, 0, 0, 150) }; c.DrawRect(r, p); }); i.raycastTarget = true; });
        panel = Picture(shield, "Panel", 0, 0, 1500, 800, Face.Of("online-panel", (c, r, t) => LudoArt.Panel(c, r, t, 80))).node;
        shield.SetActive(false);
        return shield;
    }

    static Face Gold() => Face.Of("online-gold", (c, r, _) => LudoArt.GoldButton(c, r));

    static Node Box(Node parent, string name, float x, float y, float w, float h) =>
        new(name, parent) { LocalPosition = new Vector2(x, y), Size = new Vector2(w, h) };

    static FaceImage Picture(Node parent, string name, float x, float y, float w, float h, Face? face = null) =>
        Box(parent, name, x, y, w, h).AddComponent<FaceImage>(i => i.sprite = face);

    static Text Label(Node parent, string name, float x, float y, float w, float h, string text, float size, SKColor colour) =>
        Box(parent, name, x, y, w, h).AddComponent<Text>(l =>
        {
            (l.text, l.fontSize, l.color, l.font, l.bold, l.wrap, l.bestFit, l.minFontSize) = (text, size, colour, Look.Look.Rounded, true, false, true, size / 3);
            l.alignment = TextAnchor.MiddleCenter;
        });

    static Button Button(Node parent, string name, float x, float y, float w, float h, string text, Face face, float textSize = 66)
    {
        var n = Box(parent, name, x, y, w, h);
        var g = n.AddComponent<FaceImage>(i => { i.sprite = face; i.raycastTarget = true; });
        if (text.Length > 0) Label(n, "Label", 0, 6, w - 40, h, text, textSize, LudoArt.OnGold);
        return n.AddComponent<Button>(b => b.targetGraphic = g);
    }
}
