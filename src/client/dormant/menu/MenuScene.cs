/*
 * Builds the room menu in code when its scene is loaded. Build makes the service nodes, then a
 * switcher node with one child per screen, and gives the screens a panel and the component that
 * handles its buttons. A UIManager on the switcher is told which screen to start on. The loading
 * overlay and the dialog are made last, the overlay on a canvas of its own. Where a component
 * needs its widgets and the widgets need the component, the handlers go through a variable that is
 * filled in afterwards.
 */
using System.Numerics;
using Brisklane.UI;
using Korvine.Client.Core;
using Korvine.Client.Look;
using Korvine.Client.Snakes;
using Korvine.Engine;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Dormant.Menu;

/// <summary>The room menu: private rooms by code and a plain online search, on the room service.</summary>
public static class MenuScene
{
    public const string Name = "RoomMenu";

    [Scene(-1, Name)]
    static void Build(Scene scene)
    {
        // The disc game's Settings takes its practice flag from SnL.GameManager.Instance.
        new Node("Context").AddComponent<SnL.GameManager>();
        var services = new Node("Services");
        PhotonHelper.Make(services);
        services.AddComponent<MenuManager>();
        services.AddComponent<TestUIManager>();

        var root = TitleCanvas("RoomMenu", 0, Backdrop());
        var logo = new Node("Logo", root) { Size = P(230, 140) }.Pin(0.5f, 1, 0, -P(100));
        logo.AddComponent<Image>(i => { i.sprite = Art.Sprite("logo"); i.preserveAspect = true; });

        // Parent of the screens made below; MainScreen and UIManager are both tied to this node.
        var switcher = new Node("Screens", root).Stretch();
        var main = Screen(switcher, ScreenType.Home, out var mainUi);
        // Added before the panel, because the buttons take this object's methods as their
        // handlers.
        var home = mainUi.AddComponent<MainUI>();
        Place(main, Panel("Play with friends",
            Choice("Disc game", "Create a room or join one by its code", home.OnClickBtnLudo, "OnClickBtnLudo"),
            Choice("Snake & Ladder", "Find an opponent online", home.OnClickBtnSnD, "OnClickBtnSnD")));

        var typeScreen = Screen(switcher, ScreenType.GameType, out var typeUi);
        // Same order as on the home screen: the component first, then the buttons bound to it.
        var type = typeUi.AddComponent<GameTypeUI>();
        Place(typeScreen, Panel("How do you want to play?",
            PrimaryButton("Online player", type.OnClickBtnOnlinePlayer).Named("OnClickBtnOnlinePlayer"),
            SecondaryButton("Play with a friend", type.OnClickBtnPlayWithFriend).Named("OnClickBtnPlayWithFriend")));

        var cj = Screen(switcher, ScreenType.CreateJoinRoom, out var cjUi);
        var createJoin = cjUi.AddComponent<CreateJoinRoomUI>();
        Place(cj, Panel("Private room",
            Label("Make a room and share its code, or enter a friend's code.", Secondary, TextAnchor.MiddleCenter, 472, 40),
            PrimaryButton("Create room", createJoin.OnClickBtnCreate).Named("OnClickBtnCreate"),
            PrimaryButton("Join room", createJoin.OnClickBtnJoin).Named("OnClickBtnJoin"),
            SecondaryButton("Home", createJoin.OnClickBtnHome).Named("OnClickBtnHome")));

        var cr = Screen(switcher, ScreenType.CreateRoom, out var crUi);
        // A room's code is its name, a GUID of 36 characters.
        var code = Label("", Look.Look.Name.With(Palette.Gold), TextAnchor.MiddleCenter, 472, 56).Named("roomCodeText");
        // The buttons must exist before CreateRoomUI, which receives their nodes, yet they call
        // its methods. The lambdas read this variable at the click, by when it is set; passing the
        // method directly would bind to null here and throw.
        CreateRoomUI? create = null;
        var createButton = PrimaryButton("Create", () => create!.OnClickBtnCreateRoom()).Named("OnClickBtnCreateRoom");
        var startButton = PrimaryButton("Start", () => create!.OnClickBtnStart()).Named("OnClickBtnStart");
        // The code label is moved into its well here and is also given to CreateRoomUI below, so
        // text set there shows inside the well.
        Place(cr, Panel("Create room",
            Label("Share the room code with your friend.", Secondary, TextAnchor.MiddleCenter, 472, 30),
            CodeWell(code),
            createButton,
            startButton,
            SecondaryButton("Home", () => create!.OnClickBtnHome()).Named("OnClickBtnHome")));
        create = crUi.AddComponent<CreateRoomUI>(c =>
        {
            c.roomCodeText = code;
            c.createRoomButton = createButton.node;
            c.startGameButton = startButton.node;
        });

        var jr = Screen(switcher, ScreenType.JoinRoom, out var jrUi);
        // The limit matches the length of a room code: a GUID in its usual form has 32 digits and
        // 4 hyphens, 36 characters.
        var input = Input("Room code", ContentType.Standard, 36).Named("roomCodeInput");
        // Filled in after the panel, as with create above, so the handlers must stay lambdas.
        JoinRoomUI? join = null;
        Place(jr, Panel("Join room",
            Label("Enter the code your friend shared.", Secondary, TextAnchor.MiddleCenter, 472, 30),
            input,
            PrimaryButton("Join", () => join!.OnClickBtnJoinRoom()).Named("OnClickBtnJoinRoom"),
            SecondaryButton("Home", () => join!.OnClickBtnHome()).Named("OnClickBtnHome")));
        join = jrUi.AddComponent<JoinRoomUI>(j => j.roomCodeInput = input);

        var po = Screen(switcher, ScreenType.PlayOnline, out var poUi);
        // One label serves twice: it is laid out in the panel and handed to PlayOnlineUI.
        var searching = Label("Looking for an opponent...", Body, TextAnchor.MiddleCenter, 472, 40).Named("searchingText");
        Place(po, Panel("Online", searching));
        poUi.AddComponent<PlayOnlineUI>(p => p.searchingText = searching);

        var splash = Screen(switcher, ScreenType.Splash, out var splashUi);
        // The bar goes into the layout, while SplashUI gets the inner image.
        var (bar, fill) = FillBar();
        Place(splash, Panel("Loading", bar));
        splashUi.AddComponent<SplashUI>(s => { s.loaderImage = fill; s.timeToLoadInSec = 2; });

        // Added once the screens are children of the switcher. The menu opens on Home, so Splash
        // is built but is not the first screen. This UIManager has a startScreen and is not the
        // disc HUD's class of that name.
        switcher.AddComponent<UIManager>(u => u.startScreen = ScreenType.Home);
        root.AddComponent<MainScreen>(m => m.MainScreenUI = switcher);

        Loader();
        UIDialog.Create();
    }

    /// <summary>
    /// Makes a full-size screen under the switcher, named after its type and tagged with it. The
    /// return value and ui are the same node, so the panel and the screen's component end up on one
    /// screen; a new screen needs its own ScreenType.
    /// </summary>
    static Node Screen(Node switcher, ScreenType type, out Node ui)
    {
        var n = new Node(type.ToString(), switcher).Stretch();
        n.AddComponent<UIScreen>(s => s.screenType = type);
        ui = n;
        return n;
    }

    /// <summary>
    /// Panels are built without a screen and join one here, then are pinned to its centre with an
    /// offset of -P(40), so the screens line up with each other.
    /// </summary>
    static void Place(Node screen, Node panel)
    {
        panel.SetParent(screen);
        panel.Pin(0.5f, 0.5f, 0, -P(40));
    }

    /// <summary>
    /// Pairs a button with a line of explanation beneath it. The name goes on the button, not on
    /// the returned column, so a search by name finds the part that can be clicked.
    /// </summary>
    static Node Choice(string title, string detail, Action onClick, string name)
    {
        var button = PrimaryButton(title, onClick).Named(name);
        return Column(P(6), new Padding(0), button, Label(detail, Secondary, TextAnchor.MiddleCenter, 472, 22));
    }

    static Node CodeWell(Text code)
    {
        var well = new Node("CodeWell") { Size = P(472, 64) };
        // The with expression makes a changed copy, so other users of WellStyle keep their stroke.
        well.AddComponent<Shape>(s => s.style = WellStyle with { Stroke = Palette.Gold.WithAlpha(160), StrokeWidth = P(1.5f) });
        // Takes the label out of any earlier parent and stretches it over the well, so the well
        // decides its final size.
        code.node.SetParent(well);
        code.node.Stretch();
        return well;
    }

    static (Node Bar, Image Fill) FillBar()
    {
        var bar = new Node("LoaderBar") { Size = P(472, 22) };
        // A radius of 11 is half the height of 22, which makes the ends round.
        bar.AddComponent<Shape>(s => s.style = WellStyle with { Radius = P(11) });
        // Inset by 3 on each side, so the rim of the bar stays visible around the fill.
        var fill = new Node("loaderImage", bar).Stretch(P(3), P(3), P(3), P(3));
        var image = fill.AddComponent<Image>(i =>
        {
            i.sprite = Sprite.FromSvgText("<svg xmlns='http://www.w3.org/2000/svg' width='40' height='8'><defs><linearGradient id='g'><stop offset='0' stop-color='#FFE9A3'/><stop offset='1' stop-color='#F0961A'/></linearGradient></defs><rect width='40' height='8' rx='4' fill='url(#g)'/></svg>", "fill");
            i.fillMethod = FillMethod.Horizontal;
        });
        return (bar, image);
    }

    /// <summary>
    /// Builds the waiting overlay: a modal panel that dims the menu behind it, with a card holding
    /// the spinner, a message and a leave button.
    /// </summary>
    static void Loader()
    {
        var canvas = TitleCanvas("LoaderUI", 700);
        var panel = new Node("LoaderPanel", canvas).Stretch();
        // Engine.Panel is the component; Look.Look.Panel further down is the method that builds a
        // card. The qualifiers keep the two apart.
        panel.AddComponent<Engine.Panel>(p => { p.modal = true; p.dim = Palette.Shadow.WithAlpha(170); });
        var message = Label("", Body, TextAnchor.MiddleCenter, 400, 44).Named("messageText");
        var spinner = new Node("Spinner") { Size = P(40, 40) };
        // The turning part is a child, so the spinner node that the card lays out does not rotate.
        // The dark ring is centred in the picture, so only the quarter arc is seen to move.
        var arc = new Node("Arc", spinner) { Size = P(40, 40) };
        arc.AddComponent<Image>(i => i.sprite = Sprite.FromSvgText(
            "<svg xmlns='http://www.w3.org/2000/svg' width='40' height='40'><circle cx='20' cy='20' r='16' fill='none' stroke='#0B2E3A' stroke-width='5'/>" +
            "<path d='M20 4 A16 16 0 0 1 36 20' fill='none' stroke='#FFC53D' stroke-width='5' stroke-linecap='round'/></svg>", "spinner"));
        arc.AddComponent<Decor.RotateObj>(r => r._Speed = -360);
        // Filled in at the end for the same reason as create in Build: the button comes first and
        // LoaderUI needs its node.
        LoaderUI? loader = null;
        var leave = SecondaryButton("Leave room", () => loader!.OnClickBtnLeave()).Named("OnClickBtnLeaveRoom");
        // Hidden at first; LoaderUI holds the node and can show it when there is a room to leave.
        leave.node.SetActive(false);
        var card = Look.Look.Panel("", spinner, message, leave);
        card.SetParent(panel);
        card.Pin(0.5f, 0.5f);
        loader = panel.AddComponent<LoaderUI>(l => { l.messageText = message; l.leaveButton = leave.node; });
    }

}
