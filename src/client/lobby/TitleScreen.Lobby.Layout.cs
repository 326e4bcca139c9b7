/*
 * Builds the node trees of the lobby and of the dialogs that start a game, and keeps the parts
 * that change later in fields of the screen. BuildLayout runs BuildLobby before
 * BuildLaunchDialogs: the first returns its panel for the caller to add, the second adds its
 * dialogs to the canvas itself. Both put their pieces together from the static card, avatar and
 * bar builders and from helpers shared with the other layouts. The panel and the dialogs start
 * inactive and are shown later, as the login does with LobbyUI.
 */
using System.Numerics;
using Korvine.Client.Look;
using Korvine.Engine;
using SkiaSharp;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Lobby;

// The lobby: top bar, logo, online count, the ways to play and the bottom bar; and the launch dialogs.
public sealed partial class TitleScreen
{
    /// <summary>
    /// Points at the inner picture, not at the gold ring around it; the ring is the parent of its
    /// node.
    /// </summary>
    public Image? ProfileImage;
    public List<Image> ProfilePics = [];
    /// <summary>The picture every slot shows until the player has one of their own.</summary>
    public Sprite? DefalutProfile;

    /// <summary>
    /// Fills the text, image and bar fields as it goes, so it has to run before code that uses
    /// them. BuildLayout calls it first, ahead of the LobbyPanel builders, which can then add to
    /// LobbyTopBar and LobbyBottomBar.
    /// </summary>
    Node BuildLobby()
    {
        // The widths fill the chip exactly: avatar 44, gap 10 and name 230 make 284.
        var name = Line("player", Name, 230, name: "txtusername").KeepReadable();
        txtusername.Add(name);
        ProfileImage = Avatar("ProfileImage", 44);
        var profile = new Node("ProfileChip") { Size = P(284, 56) };
        profile.AddComponent<Stack>(s => { s.vertical = false; s.spacing = P(10); s.childAlignment = TextAnchor.MiddleLeft; });
        // The chip's tap is a control of its own: the profile switch takes it away and leaves the name in place.
        var open = new Node("Action_Profile_Open") { Action = nameof(Action_Profile_Open) }.Stretch();
        // Without this the chip's stack would give the stretched node a place in the row after the
        // name, instead of letting it cover the whole chip.
        open.AddComponent<LayoutIgnore>();
        open.AddComponent<Button>().onClick.Add(Action_Profile_Open);
        // Avatar returned the inner picture, so its parent, the ring, is what goes into the chip.
        profile.Add(ProfileImage.node.Parent!, name.node, open);

        var total = Line("0", TopBarValue, 100, name: "txtTotalBalance");
        txtTotalBalance.Add(total);
        var balance = new Node("Balance") { Size = P(150, 50) };
        balance.AddComponent<Button>().onClick.Add(Action_MyAccount_Open);
        balance.AddComponent<Shape>(s => s.style = new ShapeStyle { Fill = [Palette.Well], Pill = true, Stroke = Palette.PanelEdge, StrokeWidth = P(1.5f) });
        var coin = new Node("coin", balance) { Size = P(30, 30) }.Pin(0, 0.5f, P(24));
        coin.AddComponent<Image>(i => { i.sprite = Art.Sprite("coin"); i.preserveAspect = true; });
        var caption = Line("Total balance", Caption, 100);
        caption.node.SetParent(balance);
        // Caption and amount share one column, 100 wide around 95, so they run from 45 to 145 in
        // the pill of 150 and stay clear of the coin, which ends at 39. Offsets of 10 up and 8
        // down put one above the other.
        caption.node.Pin(0, 0.5f, P(95), P(10));
        total.node.SetParent(balance);
        // Inside the pill's rounded end, so a large amount shrinks rather than runs over its edge.
        total.node.Pin(0, 0.5f, P(95), -P(8));

        LobbyTopBar = TopBar(profile, balance, RoundButton(Art.Sprite("gear"), Action_Settings_Open));

        txtOnlinePlayerCount = Pill("0", textColor: Palette.TextMain);
        // The pill is the label's parent. It takes the field's name and is the node that gets
        // placed, while the label inside it holds the number.
        var onlineCount = txtOnlinePlayerCount.node.Parent!;
        onlineCount.name = "txtOnlinePlayerCount";
        // The label holds the server's count alone; the word after it is a caption of its own.
        var word = Label("online", Secondary with { Bold = true, Color = Palette.TextMuted }, TextAnchor.MiddleLeft);
        // Fitting goes off before the word is measured, so the width reserved for it is that of
        // the text at its set size.
        word.bestFit = false;
        var wordWidth = word.PreferredSize().X;
        word.node.name = "onlineCaption";
        word.node.Size = new Vector2(wordWidth, P(28));
        word.node.Pivot = new Vector2(1, 0.5f);
        word.node.SetParent(onlineCount);
        word.node.Pin(1, 0.5f, -P(14));
        // The count leaves 14 px free on the left, and on the right 14 for the edge, 5 for the gap
        // and the word itself.
        txtOnlinePlayerCount.node.Stretch(P(14), 0, P(14) + P(5) + wordWidth, 0);
        // Must equal the two side margins of the count added up, or the pill no longer fits its
        // number: 14 on the left and 14 + 5 + word on the right give 28 + 5 + word. For a word of
        // 40 px that is 73 px on top of the number's width.
        onlineCount.GetComponent<FitToText>()!.padding = P(28) + P(5) + wordWidth;
        onlineCount.Pivot = new Vector2(0.5f, 1);
        onlineCount.Pin(0.5f, 1, 0, -P(292));

        // The text after the handler's name repeats the lambda's argument, in the form
        // WithArgument uses. Change both together, or the node's name and Action no longer tell
        // what the tap does.
        var online = ModeCard("Play Online", "2 or 4 players", "card-online", Palette.OnlineTop, Palette.OnlineBottom, () => Action_Open_Random_Money("PlayWithMoney"), "Action_Open_Random_Money:PlayWithMoney");
        var quick = ModeCard("Quick Match", "Short, timed games", "card-quick", Palette.QuickTop, Palette.QuickBottom, () => Action_Open_Random_Money("QuickMatch"), "Action_Open_Random_Money:QuickMatch");
        var privateTable = ModeCard("Private Table", "Invite with a code", "card-private", Palette.PrivateTop, Palette.PrivateBottom, Action_Private_Open, nameof(Action_Private_Open));
        var snake = ModeCard("Snake & Ladder", "Race to 100", "card-snake", Palette.SnakeTop, Palette.SnakeBottom, AAAA_LoadSnakeAndLader, nameof(AAAA_LoadSnakeAndLader));
        // Two cards of 247 and a gap of 14 make 508, the default width of text lines and fields.
        var small = EvenRow(80, 14,
            SmallCard("Computer", "Practice offline", "die", Action_AIColor_Open, nameof(Action_AIColor_Open)),
            SmallCard("Pass & Play", "Share one device", "token-blue", () => Action_SelectMode(1), "Action_SelectMode:1"));
        // Rows that close up: a practice-only lobby moves what is left to the top.
        var modes = Column(P(14), new Padding(0), MoneyGamesRow(online, quick), Row(200, 14, privateTable, PracticeCard(), snake), small);
        modes.name = "Modes";
        // Pinned by its top edge, the column starts at 334 px whatever its height; pinned by its
        // centre, it would shift when a row goes.
        modes.Pivot = new Vector2(0.5f, 1);
        modes.Pin(0.5f, 1, 0, -P(334));
        // Whatever the field's name suggests, this is the Private Table card alone, not the row
        // with the online and quick games.
        realMoneyTable = privateTable;

        LobbyBottomBar = new Node("BottomBar") { Size = new Vector2(0, P(98)), Pivot = new Vector2(0.5f, 0) };
        // The anchors span the parent's width, so a width of 0 in Size adds nothing to that span.
        // The pivot on the lower edge rests the bar on the bottom of the panel.
        LobbyBottomBar.AddComponent<Anchors>(a => { a.min = new(0, 0); a.max = new(1, 0); });
        LobbyBottomBar.AddComponent<Shape>(s => s.style = new ShapeStyle { Fill = [Palette.PanelTop, Palette.PanelBottom], Radius = P(22), Stroke = Palette.PanelEdge, StrokeWidth = P(1.5f) });
        LobbyBottomBar.AddComponent<Engine.Panel>();
        // Of the bar's 98 px, 8 above and 8 below are padding, which leaves 82 for items of 80.
        LobbyBottomBar.AddComponent<Stack>(s => { s.vertical = false; s.spreadChildren = true; s.padding = new Padding(P(16), P(8)); s.childAlignment = TextAnchor.MiddleCenter; });
        LobbyBottomBar.Add(
            BarItem("Profile", "avatar-owl", "", Action_Profile_Open, nameof(Action_Profile_Open)),
            BarItem("Refer", "heart", "", Action_ReferUI_Open, nameof(Action_ReferUI_Open)),
            BarItem("Contact", null, "@", Action_Open_ContacUs, nameof(Action_Open_ContacUs)));

        LobbyUI = Screenful("LobbyUI", LobbyTopBar, Logo(92, 330), onlineCount, modes, LobbyBottomBar);
        // Stays out of sight until a flow shows it; Login_OTP_Verify does so once the code is
        // accepted.
        LobbyUI.SetActive(false);
        return LobbyUI;
    }

    /// <summary>
    /// Lays the picture 3 px inside a gold disc, so a size of 44 gives a picture of 38. The result
    /// is the picture's Image, ready for another sprite; a caller that wants to place the whole
    /// avatar must take the parent of its node.
    /// </summary>
    static Image Avatar(string name, float sizePx)
    {
        var n = new Node(name) { Size = P(sizePx, sizePx) };
        n.AddComponent<Shape>(s => s.style = new ShapeStyle { Kind = ShapeKind.Ellipse, Fill = [Palette.Gold], Stroke = Palette.GoldLight, StrokeWidth = P(2) });
        var face = new Node("face", n).Stretch(P(3), P(3), P(3), P(3));
        return face.AddComponent<Image>(i => { i.sprite = Art.Sprite("avatar-tiger"); i.preserveAspect = true; });
    }

    /// <summary>
    /// The action string becomes both the node's name and its Action, while onClick does the work;
    /// the caller has to keep the two in step. The button sits on the card's root, so the whole
    /// card is the tap area and its gradient shape is the target graphic.
    /// </summary>
    static Node ModeCard(string title, string subtitle, string art, SKColor top, SKColor bottom, Action onClick, string action)
    {
        var n = new Node(action) { Size = P(247, 200), Action = action };
        var face = n.AddComponent<Shape>(s => s.style = new ShapeStyle { Fill = [top, bottom], Radius = P(22), Stroke = top.WithAlpha(200), StrokeWidth = P(1.5f), Shadow = Palette.Shadow, ShadowY = P(6), ShadowSigma = P(7) });
        var picture = new Node("art", n) { Size = P(247, 150), Pivot = new Vector2(0.5f, 1) }.Pin(0.5f, 1);
        picture.AddComponent<Image>(i => { i.sprite = Art.Sprite(art); i.preserveAspect = true; });
        var heading = Line(title, CardTitle, 190);
        heading.node.SetParent(n);
        // Texts are pinned by their centre, so 12 + 95 is a left margin of 12 plus half the width
        // of 190. They end at 202, just before the arrow, which is 28 wide around 221 and begins
        // at 207. Another width needs another half here.
        heading.node.Pin(0, 0, P(12 + 95), P(34));
        var sub = Line(subtitle, Secondary.With(Palette.TextMain), 190);
        sub.node.SetParent(n);
        sub.node.Pin(0, 0, P(12 + 95), P(14));
        n.Add(Arrow(P(28)).Pin(1, 0, -P(26), P(30)));
        n.AddComponent<Button>(b => { b.targetGraphic = face; }).onClick.Add(onClick);
        return n;
    }

    /// <summary>
    /// Takes action and onClick on the same terms as ModeCard, but sets the text beside the picture
    /// instead of below it.
    /// </summary>
    static Node SmallCard(string title, string subtitle, string art, Action onClick, string action)
    {
        var n = new Node(action) { Size = P(247, 80), Action = action };
        var face = n.AddComponent<Shape>(s => s.style = PanelStyle with { Radius = P(18) });
        var icon = new Node("icon", n) { Size = P(48, 48) }.Pin(0, 0.5f, P(38));
        icon.AddComponent<Image>(i => { i.sprite = Art.Sprite(art); i.preserveAspect = true; });
        var heading = Line(title, Name, 140);
        heading.node.SetParent(n);
        // 72 + 70 is the text's left edge plus half its width of 140. It runs from 72 to 212,
        // between the icon, which ends at 62, and the chevron, which begins at 219.
        heading.node.Pin(0, 0.5f, P(72 + 70), P(10));
        var sub = Line(subtitle, Secondary, 140);
        sub.node.SetParent(n);
        sub.node.Pin(0, 0.5f, P(72 + 70), -P(12));
        var chevron = Line("›", CardTitle.With(Palette.TextMuted), 20, TextAnchor.MiddleCenter);
        chevron.node.SetParent(n);
        chevron.node.Pin(1, 0.5f, -P(18));
        n.AddComponent<Button>(b => b.targetGraphic = face).onClick.Add(onClick);
        return n;
    }

    /// <summary>
    /// Takes its size in canvas units, unlike the card builders, which work in look px; the caller
    /// converts with P first.
    /// </summary>
    static Node Arrow(float size)
    {
        var n = new Node("arrow") { Size = new Vector2(size, size) };
        n.AddComponent<Shape>(s => s.style = new ShapeStyle { Kind = ShapeKind.Ellipse, Fill = [Palette.GoldLight, Palette.Gold, Palette.GoldDark], Stroke = Palette.GoldLip, StrokeWidth = P(1) });
        var t = Label("›", ButtonLabel, TextAnchor.MiddleCenter);
        t.node.SetParent(n);
        t.node.Stretch(0, 0, 0, P(3));
        return n;
    }

    /// <summary>
    /// A null art means that no sprite is looked up and the glyph stands for the item, as Contact
    /// does with its @.
    /// </summary>
    static Node BarItem(string label, string? art, string glyph, Action onClick, string action)
    {
        var n = new Node(action) { Size = P(80, 80), Action = action };
        var b = RoundButton(art == null ? null : Art.Sprite(art), onClick, glyph);
        b.node.Pivot = new Vector2(0.5f, 1);
        b.node.SetParent(n);
        b.node.Pin(0.5f, 1);
        // The item around the button already carries the action name, so the button gives up its
        // own and the name is not found on two nodes. Its onClick stays and does the work.
        b.node.Action = null;
        var t = Line(label, BottomBar, 80, TextAnchor.MiddleCenter);
        t.node.SetParent(n);
        t.node.Pin(0.5f, 0, 0, P(8));
        return n;
    }

    /// <summary>
    /// Creates each dialog hidden and keeps it in a field. Pickers, inputs and changing texts are
    /// made first, because they go both into fields and into the dialog's children. Each colour row
    /// needs a list of its own: ColourRow adds its toggles to the list it is given, and a toggle
    /// that goes on switches off the others in that list, so a shared list would tie two dialogs
    /// together.
    /// </summary>
    void BuildLaunchDialogs(Node canvas)
    {
        dropdownMoneyPlayer = Picker("dropdownMoneyPlayer");
        dropdownMoneyAmount = Picker("dropdownMoneyAmount");
        // The listener drops the index it receives, as the handler takes no argument.
        dropdownMoneyPlayer.onValueChanged.Add(_ => Action_A_Change_Public_PlayerBatAmount());
        PlayWithMoneyUI = Hidden(Dialog("Play Online", Action_Close_Random_Money,
            Line("Players", FieldLabel), dropdownMoneyPlayer.node,
            Line("Entry fee", FieldLabel), dropdownMoneyAmount.node,
            Line("Your colour", FieldLabel), ColourRow("MoneyColorToggles", MoneyColorToggles),
            PrimaryButton("Play", Action_Join_Random_Money).node).Named("PlayWithMoneyUI"));

        dropdownQuickPlayer = Picker("dropdownQuickPlayer");
        dropdownQuickAmount = Picker("dropdownQuickAmount");
        QuickMatchUI = Hidden(Dialog("Quick Match", Action_Close_Quick_Money,
            Line("Players", FieldLabel), dropdownQuickPlayer.node,
            Line("Entry fee", FieldLabel), dropdownQuickAmount.node,
            Line("Your colour", FieldLabel), ColourRow("QuickColorToggles", QuickColorToggles),
            PrimaryButton("Play", Action_Quick_Random_Money).node).Named("QuickMatchUI"));

        PrivateRoomUI = Hidden(Dialog("Private Table", Action_Private_Close,
            Line("Play with friends at a table of your own.", Body.With(Palette.TextMuted)),
            PrimaryButton("Create a table", Action_Pvt_Create_Open).node,
            SecondaryButton("Join with a code", Action_Pvt_Join_Open).node).Named("PrivateRoomUI"));

        dropdownCreatePlayer = Picker("dropdownCreatePlayer");
        dropdownCreateAmount = Picker("dropdownCreateAmount");
        dropdownCreatePlayer.onValueChanged.Add(_ => Action_A_Change_Private_PlayerBatAmount());
        txtCreatedRoomInfo = ErrorLine();
        // ErrorLine is given no name here, unlike Line, so the node is named afterwards.
        txtCreatedRoomInfo.node.name = "txtCreatedRoomInfo";
        PvtCreateUI = Hidden(Dialog("Create a table", Action_Pvt_Create_Close,
            Line("Players", FieldLabel), dropdownCreatePlayer.node,
            Line("Entry fee", FieldLabel), dropdownCreateAmount.node,
            Line("Your colour", FieldLabel), ColourRow("CreateColorToggles", CreateColorToggles),
            txtCreatedRoomInfo.node,
            PrimaryButton("Create", Action_Create_Room).node).Named("PvtCreateUI"));

        // Starts empty, since there is no code to show until a room has been created.
        txtCreatedRoomCode = Line("", Look.Look.Amount.With(Palette.Gold), 508, TextAnchor.MiddleCenter, "txtCreatedRoomCode");
        CreatedRoomUI = Hidden(Dialog("Room code", Action_Created_Room_Close,
            Line("Share this code with your friends.", Body.With(Palette.TextMuted), 508, TextAnchor.MiddleCenter),
            txtCreatedRoomCode.node,
            EvenRow(52, 12, SecondaryButton("Copy", Action_Created_RoomClick).node, SecondaryButton("Share", Action_Created_RoomShare).node),
            PrimaryButton("Join the table", Action_Created_JoinRoom).node).Named("CreatedRoomUI"));

        inpjoinroom = Field("inpjoinroom", "Room code");
        PvtJoinUI = Hidden(Dialog("Join a table", Action_Pvt_Join_Close,
            Line("Room code", FieldLabel), inpjoinroom.node,
            Line("Your colour", FieldLabel), ColourRow("PvtJoinColorToggle", PvtJoinColorToggle),
            PrimaryButton("Join", Action_Pvt_Join_Room).node).Named("PvtJoinUI"));

        AIColorUI = Hidden(Dialog("Computer", Action_AIClor_Close,
            Line("Play against the computer. Choose your colour.", Body.With(Palette.TextMuted)),
            ColourRow("AIColorToggle", AIColorToggle),
            PrimaryButton("Play", Action_AIColor_OK).node).Named("AIColorUI"));

        // Both buttons run one handler with a different number. WithArgument names them
        // Action_SelectPlayers:2 and Action_SelectPlayers:4, which keeps them apart for the
        // driver.
        UIPlayerSelection = Hidden(Dialog("Pass & Play", Action_BackToMain,
            Line("How many players share this device?", Body.With(Palette.TextMuted)),
            EvenRow(52, 12, WithArgument(PrimaryButton("2 players", () => Action_SelectPlayers(2)), nameof(Action_SelectPlayers), 2).node,
                WithArgument(PrimaryButton("4 players", () => Action_SelectPlayers(4)), nameof(Action_SelectPlayers), 4).node)).Named("UIPlayerSelection"));

        // Round buttons keep their size: four of 60 spread over the dialog's inner width.
        var colours = Row(64, (460 - 4 * 60) / 3f);
        // The gap above follows from the button size set in this loop: four times 60 takes 240 of
        // 460, and the remaining 220 over three gaps is about 73.3 each. Change the size or the
        // number of buttons and the gap has to follow.
        for (var i = 0; i < 4; i++)
        {
            // The loop has one i for all its rounds, and the lambda runs after the loop has ended.
            // Without a copy for each round, all four buttons would pass 4 instead of 0 to 3.
            var id = i;
            var b = RoundButton(Art.Sprite(TokenArt[i]), () => Action_Select_Color(id));
            b.node.Size = P(60, 60);
            colours.Add(WithArgument(b, nameof(Action_Select_Color), i).node);
        }
        UIPlayerColorSelection = Hidden(Dialog("Your colour", Action_BackToMain,
            Line("The first player's colour; the others follow round the board.", Body.With(Palette.TextMuted)), colours).Named("UIPlayerColorSelection"));

        // The dialog's close action and its OK button share one handler, so both ways out do the
        // same.
        TimingUI = Hidden(Dialog("Closed now", Action_Timing_Close,
            Line("Money tables open at 6 AM and close at 3 AM.", Body),
            PrimaryButton("OK", Action_Timing_Close).node).Named("TimingUI"));
        ComingSoonUI = Hidden(Dialog("Coming soon", Action_ComingSoon_Close,
            Line("This game is on its way.", Body),
            PrimaryButton("OK", Action_ComingSoon_Close).node).Named("ComingSoonUI"));

        // A dialog left out of this call would be built and stored but would not be part of the
        // scene. It has to happen before BuildLayout ends, where the DialogStack starts to track
        // the canvas.
        canvas.Add(PlayWithMoneyUI, QuickMatchUI, PrivateRoomUI, PvtCreateUI, CreatedRoomUI, PvtJoinUI, AIColorUI, UIPlayerSelection, UIPlayerColorSelection, TimingUI, ComingSoonUI);
    }
}
