/*
 * Lays out an online Ludo table in code and wires it to a match for two or four tokens a seat.
 * Build first makes what does not depend on the seating: panels, waiting room, dialogs and
 * buttons, ordered by scene seat. It then creates the match component, passing it these parts and
 * the MakeBoard callback, and adds the click listeners last because they need the finished match.
 * MakeBoard runs later, once the corner of each server position is known, and returns an
 * OnlineBoard whose lists follow server position; Into puts those lists in place of the match's
 * provisional ones.
 */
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
    /// <summary>
    /// Game, Panels and Cards share one index, the server position, so entry p of each belongs to
    /// the same player. They are filled together and must keep equal order and length.
    /// </summary>
    public List<GameElements> Game = [];
    public List<PlayerUI> Panels = [];
    public List<JoinProfile> Cards = [];
    /// <summary>The token images by scene seat.</summary>
    public PlayerImage[] Images = [new(), new(), new(), new()];

    /// <summary>
    /// Replaces the scene-ordered lists the match started with. From here on the match can index
    /// panels and cards by the position a server event names; before this, index p means scene seat
    /// p.
    /// </summary>
    public void Into(OnlineMatch match)
    {
        match.playerImages = [.. Images];
        match.Game = Game;
        match.UIPlayer = Panels;
        match.joinProfiles = Cards;
        match.TopUI = Board.TopUI;
        match.GameBoard = Board.Board;
    }
}

/// <summary>Build scenes 3 and 4: the online board, its seat panels, the waiting room and the dialogs.</summary>
public static class OnlineLudoScene
{
    const float Width = 540 * Look.Look.LudoUnitsPerPx, Height = Look.Look.LudoHeight;

    [Scene(3, "OnlineLudo")]
    public static void BuildFourToken(Scene scene) => Build(4);

    [Scene(4, "TwoTokenLudo")]
    public static void BuildTwoToken(Scene scene) => Build(2);

    /// <summary>
    /// The order matters: match is assigned only after the layout exists, and listeners bound to
    /// its methods can be added only after that assignment.
    /// </summary>
    static void Build(int tokens)
    {
        var root = Look.Look.LudoCanvas("OnlineCanvas");
        var backdrop = Box(root, "Backdrop", 0, 0, Width * 1.2f, Height * 1.2f);
        backdrop.AddComponent<FaceImage>(i => i.sprite = LocalLudoScene.Backdrop());
        backdrop.AddComponent<Look.FillCanvas>();
        Decor.LudoDecor.Build(root);
        var holder = new Node("BoardHolder", root) { LocalPosition = new Vector2(0, -48) };
        // Scene seat s always wears colour C + s; which position sits there is known once the table answers.
        var colour = ((GameDefaults.LASTCOLOR % 4) + 4) % 4;
        var panelAt = LocalLudoScene.PanelAt;
        var panels = new List<(PlayerUI Ui, Button Die)>();
        for (var s = 0; s < 4; s++)
        {
            // Colours wrap round the four seats: with colour 2, seats 0 to 3 wear 2, 3, 0 and 1.
            // The same sum colours the waiting-room cards below, so a seat's card and panel agree.
            var seat = LocalLudoScene.SeatPanel(root, s, panelAt[s], (colour + s) % 4);
            seat.Item1.txtPlayerName.text = "";
            // An empty seat shows no panel; the match's join handler sets the name and switches
            // the panel on.
            seat.Item1.Parent.SetActive(false);
            panels.Add(seat);
        }
        // Reactions appear beside the panel, shifted 260 towards the middle of the board: a panel
        // at height 900 gets its anchor at 640, one at -900 at -640. ToList runs the query once;
        // left lazy, each read would create new nodes.
        var anchors = Enumerable.Range(0, 4).Select(s => Box(root, $"EmojiPos{s}", panelAt[s].X - 283, panelAt[s].Y + (panelAt[s].Y > 0 ? -260 : 260), 10, 10)).ToList();
        var emojiLayer = new Node("EmojiParent", root);

        var top = LocalLudoScene.TopBar(root, out var back);
        var codePill = Picture(top, "RoomCodePill", -320, 0, 560, 150, Face.Of("online-code-pill", (c, r, _) => LudoArt.Pill(c, r, LudoArt.Well.WithAlpha(230), LudoArt.PanelEdge)));
        Label(codePill.node, "Caption", 0, 36, 440, 50, "Room code", 38, LudoArt.Muted);
        var roomCode = Label(codePill.node, "txtroomcode", 0, -22, 480, 74, "", 62, LudoArt.Cream);
        var potPill = Picture(top, "PrizePill", 300, 0, 560, 150, Face.Of("online-pot-pill", (c, r, _) => LudoArt.Pill(c, r, LudoArt.Well.WithAlpha(230), LudoArt.Gold)));
        Picture(potPill.node, "Trophy", -200, 0, 100, 100, LudoArt.RankBadge(1));
        Label(potPill.node, "Caption", 50, 36, 380, 50, "Prize pool", 38, LudoArt.Muted);
        var pot = Label(potPill.node, "txtRoomAmount", 50, -22, 380, 74, "", 62, LudoArt.Gold);
        var emojiOpen = Button(top, "btnEmoji", 770, 0, 147, 147, "", EmojiCatalogue.Frames(0)[0]);
        emojiOpen.node.Action = "Action_Emoji_Open";

        var (popup, container, left, right, values) = LocalLudoScene.ValuePopup(root);
        // Starts hidden; the match appends event lines to its text whether or not it shows.
        var log = Label(root, "LogInfo", 0, 0, 10, 10, "", 10, LudoArt.Muted);
        log.node.SetActive(false);

        var wait = Dialog(root, "JoinWaitScreen", 1100, out var waitPanel);
        Label(waitPanel, "Title", 0, 430, 1300, 110, "Waiting for players", 80, LudoArt.Cream);
        var waitTime = Label(waitPanel, "txtWaitJoinTime", 0, 310, 600, 110, "", 96, LudoArt.Gold);
        var cards = new List<JoinProfile>();
        // Cards are made in scene-seat order and reordered by MakeBoard, which adds cards[s] under
        // the position that sits at seat s.
        for (var s = 0; s < 4; s++) cards.Add(Card(waitPanel, s, (colour + s) % 4));
        var joinCode = Label(waitPanel, "txtjoincode", 0, -200, 1300, 80, "", 56, LudoArt.Cream);
        var joinAmount = Label(waitPanel, "txtjoinamount", 0, -290, 1300, 80, "", 56, LudoArt.Cream);
        var waitLeave = Button(waitPanel, "btnWaitLeave", 0, -430, 560, 150, "Leave", Gold());
        // Leaving the waiting room takes the same path as a confirmed exit, without opening the
        // exit dialog first.
        waitLeave.node.Action = "Action_Exit_Yes";
        var failed = Dialog(root, "JoinfaliedUI", 800, out var failedPanel);
        var failedText = Label(failedPanel, "txtJoinfaliedInfo", 0, 80, 1300, 200, "", 60, LudoArt.Cream);
        var failedBack = Button(failedPanel, "btnJoinFailedBack", 0, -200, 560, 160, "OK", Gold());
        failedBack.node.Action = "Action_Back";
        var emojiUi = Dialog(root, "EmojiUI", 760, out var emojiPanel);
        Label(emojiPanel, "Title", 0, 280, 1300, 100, "Send a reaction", 72, LudoArt.Cream);
        var emojiButtons = new List<Button>();
        for (var i = 0; i < EmojiCatalogue.Count; i++)
        {
            // Four buttons a row, 340 apart across and 260 apart down. Button 5 is column 1 of row
            // 1, so it lands at x = -510 + 340 = -170 and y = 90 - 260 = -170.
            var b = Button(emojiPanel, $"btnEmoji{i}", -510 + i % 4 * 340, 90 - i / 4 * 260, 220, 220, "", EmojiCatalogue.Frames(i)[0]);
            b.node.Action = "Action_Emoji_Send:" + i.ToString(CultureInfo.InvariantCulture);
            emojiButtons.Add(b);
        }
        var emojiClose = Button(emojiPanel, "btnEmojiClose", 640, 290, 120, 120, "", LudoArt.BackArrow());
        emojiClose.node.Action = "Action_Emoji_Close";
        var characters = new Node("CharacterCanvas", root);
        var exit = LocalLudoScene.ExitDialog(root, out var yes, out var stay);
        if (exit.FindDeep("Body")?.GetComponent<Text>() is { } body) body.text = "Your seat and its entry fee will be lost.";
        LocalLudoScene.ResultsPanel(root, out var winLeave, out var lossLeave);
        // Must follow ResultsPanel, which puts the node in the tree; if the node or its component
        // were missing, this block would fail with a null reference.
        var results = root.FindDeep("Results")!.GetComponent<WinLossScreen>()!;
        // The two-token entry names no place at a larger table; the panel then keeps this one.
        results.txtwinuserrank.text = "You are Winner";

        var control = new Node(tokens == 4 ? "OnLineGameManager" : "TwoTokenGame", root);
        // The ring images are the same profile boards the match passes to StartAnimation, so the
        // timer can find the one to run by the image itself and needs no seat number.
        var timer = control.AddComponent<TurnTimer>(t => { t.C1 = SKColors.White; t.C2 = SKColors.White.WithAlpha(0); t.images = [.. panels.Select(x => x.Ui.profileboard)]; });
        // Declared early so that MakeBoard and the tap handlers can capture it. It stays null
        // until the AddComponent call below returns, so MakeBoard must not run before then.
        OnlineMatch match = null!;
        // Needs four corners, one per server position, each different modulo 4; two equal ones
        // would give two players the same panel. The board is built anew on each call, while
        // panels, cards and anchors are the scene's own and are only assigned again.
        OnlineBoard MakeBoard(int[] corners)
        {
            var b = new OnlineBoard { Board = BoardBuilder.Build(holder, corners, tokens) };
            b.Board.Board.LocalRotation = 90f * colour;
            // Walking in server-position order is what makes the Add calls below line up with the
            // position; only Images is written by scene seat.
            for (var p = 0; p < 4; p++)
            {
                // Turns a board corner into a scene seat relative to the own colour. With colour
                // 2, corner 2 gives seat 0, and corner 0 gives -2 % 4 = -2, then +4, so seat 2.
                // Without the +4, C# would leave a negative index.
                var s = ((corners[p] - colour) % 4 + 4) % 4;
                var (ui, die) = panels[s];
                // The skins stand turned for the own colour: scene seat s wears entry s.
                Paint(ui, die, match.playerscolors[s]);
                b.Images[s].image = [.. b.Board.Tokens[p].Select(t => t.node.GetComponent<FaceImage>()!)];
                b.Panels.Add(ui);
                b.Cards.Add(cards[s]);
                b.Game.Add(new GameElements { Player = b.Board.Tokens[p], Way = b.Board.Ways[p], Dice = die, EmojiPos = anchors[s] });
                foreach (var token in b.Board.Tokens[p])
                {
                    // Cancels the turn given to the board above, so that the token pictures stay
                    // upright: for colour 1 the board has 90 and the token -90.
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
        // Shared by both kinds of match. It works on m, not on match, because it runs inside
        // AddComponent, before match has been assigned.
        void Configure(OnlineMatch m)
        {
            m.turnTimer = timer;
            // The length is also a limit: the match ignores a finished-player event whose rank
            // exceeds this count, so with three badges a fourth place is not marked.
            m.WinnerSprite = [LudoArt.RankBadge(1), LudoArt.RankBadge(2), LudoArt.RankBadge(3)];
            (m.JoinWaitScreen, m.JoinfaliedUI, m.ExitUI, m.EmojiUI, m.Results) = (wait, failed, exit, emojiUi, results);
            (m.txtWaitJoinTime, m.txtjoincode, m.txtjoinamount, m.txtJoinfaliedInfo) = (waitTime, joinCode, joinAmount, failedText);
            (m.txtroomcode, m.txtRoomAmount, m.LogInfo) = (roomCode, pot, log);
            (m.ValueSelectionPanel, m.valueSelectionContainer, m.leftHandle, m.rightHandle, m.dbuttons) = (popup, container, left, right, values);
            m.EmojiParent = emojiLayer;
            // Starts in skin order 0 to 3, while MakeBoard reads entry s for scene seat s. For an
            // own colour other than 0 the list must therefore be turned before the board is built.
            m.playerscolors = [.. Enumerable.Range(0, 4).Select(LudoArt.Skin)];
            m.Dice = [.. panels.Select(x => x.Die)];
            // Until the seats are known the lists hold the scene's own panels, so that early events find them.
            m.UIPlayer = [.. panels.Select(x => x.Ui)];
            m.joinProfiles = cards;
        }
        match = tokens == 4
            ? control.AddComponent<OnLineGameManager>(m => { Configure(m); m.Build = MakeBoard; })
            : control.AddComponent<TwoTokenGame>(m =>
            {
                Configure(m);
                m.Build = MakeBoard;
                // Beside the layer it shows and hides, not on it.
                m.Emojis = new Node("Animation_play", root).AddComponent<Animation_play>(a => (a.characterCanvas, a.smileySelectionCanvas) = (characters, emojiUi));
            });
        // The match raises these two only when its connection status changes, so they come in
        // turn. The first mutes the sound and the second restores it; binding one without the
        // other would leave the game silent or unmuted at the wrong time.
        match.onInternetDisconnected += match.ShowLoadingScreen;
        match.onInternetConnected += match.HideLoadingScreen;
        for (var i = 0; i < emojiButtons.Count; i++)
        {
            // A for loop has one variable for all its rounds. Captured directly, i would equal the
            // button count at click time, and Action_Emoji_Send would reject it as out of range.
            var index = i;
            emojiButtons[i].onClick.AddListener(() => match.Action_Emoji_Send(index));
        }
        emojiOpen.onClick.AddListener(match.Action_Emoji_Open);
        // The two-token picker closes itself; its match's own close does nothing.
        if (match is TwoTokenGame two)
        {
            // Replaces the action name set when the button was made, so that it agrees with the
            // listener added here.
            emojiClose.node.Action = "OnCloseButtonClick";
            emojiClose.onClick.AddListener(two.Emojis.OnCloseButtonClick);
        }
        else emojiClose.onClick.AddListener(match.Action_Emoji_Close);
        back.onClick.AddListener(match.Action_Open_Exit);
        stay.onClick.AddListener(match.Action_Close_Exit);
        yes.onClick.AddListener(match.Action_Exit_Yes);
        waitLeave.onClick.AddListener(match.Action_Exit_Yes);
        failedBack.onClick.AddListener(match.Action_Back);
        // Both results buttons go straight back; the exit path with its confirmation is for a
        // match still being played.
        winLeave.onClick.AddListener(match.Action_Back);
        lossLeave.onClick.AddListener(match.Action_Back);
    }

    /// <summary>A waiting-room card: the seat's picture in its colour's ring, and the name under it.</summary>
    static JoinProfile Card(Node panel, int seat, int colour)
    {
        // Cards are 300 wide and 330 apart, leaving gaps of 30. Seats 0 to 3 sit at -495, -165,
        // 165 and 495, which centres the row.
        var card = Picture(panel, $"Card{seat}", -495 + seat * 330, 50, 300, 380, Face.Of("online-card", (c, r, _) =>
        {
            using var p = new SKPaint { Color = SKColor.Parse("#0A2B3A"), IsAntialias = true };
            c.DrawRoundRect(r, 40, 40, p);
        }));
        Picture(card.node, "Ring", 0, 50, 220, 220, LudoArt.Emblem(colour));
        // The picture a card starts with is chosen by seat; the list has four names, so seat must
        // be 0 to 3.
        var pic = Picture(card.node, "Picture", 0, 50, 180, 180, LudoArt.Avatar(new[] { "tiger", "owl", "monkey", "frog" }[seat]));
        var name = Label(card.node, "Name", 0, -130, 280, 80, "", 48, LudoArt.Cream);
        card.node.SetActive(false);
        return new JoinProfile { Parent = card.node, profilepic = pic, txtname = name };
    }

    /// <summary>
    /// The face hangs under the token's node, so it travels with the token. It gets no sprite here,
    /// and the token keeps the Gesture reference to reach it later.
    /// </summary>
    static void AddFace(Player_Ludo token)
    {
        var n = Box(token.node, "Face", 0, 20, 70, 50);
        n.AddComponent<FaceImage>();
        token.Gesture = n.AddComponent<Gesture>();
        token.node.AddComponent<CheerAnim>();
    }

    /// <summary>
    /// Besides the colours, this hands the panel its die faces: the match shows value v as
    /// DiceVal[v - 1] and draws its rolling frames from DiceAni, so both lists must belong to the
    /// seat's skin.
    /// </summary>
    static void Paint(PlayerUI ui, Button die, PlayerColor skin)
    {
        (ui.profilebg.sprite, ui.Scorebg.sprite, ui.profilering.sprite, ui.profileboard.sprite) = (skin.PlayerBG, skin.PlayerTimerBg, skin.PlayerRing, skin.PlayerBoard);
        (ui.DiceAni, ui.DiceVal, ui.DefaultDiceSprite) = (skin.DiceAni, skin.DiceVal, skin.DiceDefault);
        ui.DiceImage.sprite = skin.DiceDefault;
        ui.txtPlayerName.color = skin.Playernamecolor;
    }

    /// <summary>
    /// Returns the shield, not the panel: switching the shield hides or shows the panel under it as
    /// well. Callers add their content to the panel, and the dialog starts hidden.
    /// </summary>
    static Node Dialog(Node root, string name, float height, out Node panel)
    {
        var shield = Box(root, name, 0, 0, Width * 1.2f, Height * 1.2f);
        shield.AddComponent<Look.FillCanvas>();
        // As a raycast target the shield takes the taps beside the panel, which would otherwise
        // reach the board and buttons behind it.
        shield.AddComponent<FaceImage>(i => { i.sprite = Face.Of("online-shield", (c, r, _) => { using var p = new SKPaint { Color = new SKColor(2, 10, 20, 170) }; c.DrawRect(r, p); }); i.raycastTarget = true; });
        panel = Picture(shield, "Panel", 0, 0, 1500, height, Face.Of("online-panel", (c, r, t) => LudoArt.Panel(c, r, t, 80))).node;
        shield.SetActive(false);
        return shield;
    }

    static Face Gold() => Face.Of("online-gold", (c, r, _) => LudoArt.GoldButton(c, r));

    static Node Box(Node parent, string name, float x, float y, float w, float h) =>
        new(name, parent) { LocalPosition = new Vector2(x, y), Size = new Vector2(w, h) };

    static FaceImage Picture(Node parent, string name, float x, float y, float w, float h, Face? face = null) =>
        Box(parent, name, x, y, w, h).AddComponent<FaceImage>(i => i.sprite = face);

    /// <summary>
    /// Text stays on one line and shrinks to fit, to no less than 70 percent of its size: 60 may go
    /// down to 42. What is still too long ends in an ellipsis, which matters for player names.
    /// </summary>
    static Text Label(Node parent, string name, float x, float y, float w, float h, string text, float size, SKColor colour) =>
        Box(parent, name, x, y, w, h).AddComponent<Text>(l =>
        {
            (l.text, l.fontSize, l.color, l.font, l.bold, l.wrap, l.bestFit, l.minFontSize) = (text, size, colour, Look.Look.Rounded, true, false, true, size * 0.7f);
            l.ellipsize = true;
            l.alignment = TextAnchor.MiddleCenter;
        });

    static Button Button(Node parent, string name, float x, float y, float w, float h, string text, Face face, float textSize = 66)
    {
        var n = Box(parent, name, x, y, w, h);
        var g = n.AddComponent<FaceImage>(i => { i.sprite = face; i.raycastTarget = true; });
        // Picture buttons pass an empty text and get no label. The label is 40 narrower than the
        // button, so on a 560 button the text has 520 and keeps clear of the rounded ends.
        if (text.Length > 0) Label(n, "Label", 0, 6, w - 40, h, text, textSize, LudoArt.OnGold);
        return n.AddComponent<Button>(b => b.targetGraphic = g);
    }
}
