/*
 * Builds the mode's entry scene, where a player picks a stake and then waits for an opponent, and
 * holds the styled pieces that the match scene uses too. Both steps live on one root canvas, each
 * on a full-size node with its own component: SelectPriceScreen for the stake and
 * MatchMackingScreen for the search. As in the match scene, widgets are made first, their handlers
 * capture a local that is still null, and the component assigned to it afterwards receives the
 * widgets through its fields.
 */
using System.Numerics;
using Korvine.Client.Look;
using Korvine.Engine;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Snakes;

/// <summary>The mode's first scene: the stake screen, then matchmaking.</summary>
public static class SnakesMenuScene
{
    [Scene(-1, Brisklane.SceneType.SnakeAndLaderUI)]
    static void Build(Scene scene)
    {
        // GameManager is added directly here, on a node of its own, while the match and rematch
        // builders call SnL.GameManager.Ensure().
        new Node("Context").AddComponent<SnL.GameManager>();
        var services = new Node("Services");
        PhotonHelper.Make(services);
        services.AddComponent<PlayerJoinedCallback>();
        // The lobby covers its hand-over with the loading overlay; the loader takes it away once this scene runs.
        services.AddComponent<Brisklane.SceneLoader>();

        var root = TitleCanvas("SnakesMenu", 0, Backdrop());
        SnakesLook.Heading(root, "Snake & Ladder");
        var art = new Node("Illustration", root) { Size = P(250, 200) }.Pin(0.5f, 1, 0, -P(210));
        art.AddComponent<Image>(i => { i.sprite = Art.Sprite("card-snake"); i.preserveAspect = true; });

        // This node and matchCanvas both fill the root and so overlap. Nothing here hides either
        // one; each screen component is given its own canvas.
        var stakeCanvas = new Node("SelectPriceScreen", root).Stretch();
        var balance = Label("Your Balance : 0", Name, TextAnchor.MiddleCenter, 508);
        var info = ErrorLine();
        // The list starts empty and is handed to SelectPriceScreen below. Look.Look is needed
        // because within this namespace a bare Look means the namespace Korvine.Client.Look, not
        // the class in it.
        var stakes = Look.Look.Dropdown([], 0).Named("priceDropDownList");
        SelectPriceScreen? screen = null;
        var panel = Panel("Choose your stake",
            balance,
            LabelledRow("Entry fee", Label("Two players, winner takes the pot", Secondary)),
            stakes,
            info,
            PrimaryButton("Play", () => screen!.joinGameButtonClick()).Named("joinGameButtonClick").Acts("joinGameButtonClick"),
            SecondaryButton("Back to lobby", () => screen!.OnCloseButtonClick()).Named("OnCloseButtonClick").Acts("OnCloseButtonClick"));
        panel.SetParent(stakeCanvas);
        panel.Pin(0.5f, 0.5f, 0, P(-20));
        // Assigning screen is what makes the Play and Back handlers above usable.
        screen = stakeCanvas.AddComponent<SelectPriceScreen>(s =>
        {
            s.canvas = stakeCanvas;
            s.MainBalanceText = balance;
            s.infoText = info;
            s.priceDropDownList = stakes;
        });

        var matchCanvas = new Node("MatchMackingScreen", root).Stretch();
        var timer = Label("02:00", PanelTitle.With(Palette.Gold), TextAnchor.MiddleCenter, 200, 44);
        // Names start empty and no picture is set, so a card shows its question mark until
        // MatchMackingScreen fills in a player through the labels and images passed to it below.
        var (card1, name1, pic1) = SnakesLook.PlayerCard("Player1", "");
        var (card2, name2, pic2) = SnakesLook.PlayerCard("Player2", "");
        var versus = Label("VS", PanelTitle.With(Palette.Gold), TextAnchor.MiddleCenter, 60, 60);
        MatchMackingScreen? mm = null;
        var exit = Dialog("Leave?", () => mm!.OnExitNoButtonClicked(),
            Label("Stop looking for an opponent?", Body, TextAnchor.MiddleCenter, 440),
            EvenRow(52, 12,
                SecondaryButton("No", () => mm!.OnExitNoButtonClicked()).Named("OnExitNoButtonClicked"),
                PrimaryButton("Yes", () => mm!.OnExitYesButtonClicked()).Named("OnExitYesButtonClicked")));
        var finding = Panel("Finding an opponent",
            Row(150, 10, card1, versus, card2),
            Label("Same stake, two players", Secondary, TextAnchor.MiddleCenter, 472),
            timer);
        finding.SetParent(matchCanvas);
        finding.Pin(0.5f, 0.5f, 0, 0);
        var back = RoundButton(null, () => mm!.OnBackButtonClicked(), "⟵").Named("OnBackButtonClicked");
        // At the column's corner, by the heading, however wide the window.
        var column = new Node("Column", matchCanvas) { Size = P(540, 960) };
        back.node.SetParent(column);
        // Half the width is added because Pin works from the centre, leaving the left edge 16 in.
        // The 60 down is the same offset that Heading uses for its plaque.
        back.node.Pin(0, 1, P(16) + back.node.Size.X / 2, -P(60));
        // Parented after the panel and the back button, so the dialog is the last child and comes
        // over both.
        exit.SetParent(matchCanvas);
        mm = matchCanvas.AddComponent<MatchMackingScreen>(m =>
        {
            m.canvas = matchCanvas;
            m.ExitUI = exit;
            m.TimerText = timer;
            m.Player1Name = name1;
            m.Player2Name = name2;
            m.Player1Profile = pic1;
            m.Player2Profile = pic2;
            m.backButton = back;
        });
    }
}

/// <summary>Pieces that the mode's screens share.</summary>
static class SnakesLook
{
    /// <summary>
    /// Pins the plaque 60 below the top of root and returns it, so a caller can pin it again
    /// elsewhere; the match scene moves it to 118 to clear its top bar.
    /// </summary>
    public static Node Heading(Node root, string title)
    {
        var plaque = new Node("Heading", root) { Size = P(280, 54) }.Pin(0.5f, 1, 0, -P(60));
        plaque.AddComponent<Shape>(s => s.style = new ShapeStyle
        {
            Fill = [Palette.SnakeTop, Palette.SnakeBottom],
            Radius = P(14),
            Stroke = Palette.GoldLight,
            StrokeWidth = P(2),
            Shadow = Palette.Shadow,
            ShadowY = P(4),
            ShadowSigma = P(5),
        });
        var t = Label(title, ScreenTitle.With(Palette.GoldLight), TextAnchor.MiddleCenter);
        t.node.SetParent(plaque);
        t.node.Stretch();
        return plaque;
    }

    /// <summary>
    /// Gives three looks: plain, active bright and active dim. bright counts only when active is
    /// true, where it switches between a light edge with a wide glow and a darker edge with a
    /// narrow, fainter one. The with expressions copy PanelStyle, so the shared style is left
    /// unchanged.
    /// </summary>
    public static ShapeStyle CardStyle(bool active, bool bright = true) => active
        ? PanelStyle with { Radius = P(20), Stroke = bright ? Palette.GoldLight : Palette.Gold, StrokeWidth = P(3), Glow = bright ? Palette.SeatGlow : Palette.SeatGlow.WithAlpha(70), GlowSigma = P(bright ? 11 : 6) }
        : PanelStyle with { Radius = P(20) };

    /// <summary>
    /// Returns the name label and picture along with the card, since callers fill those two later
    /// and would otherwise have to search the tree for them.
    /// </summary>
    public static (Node Card, Text Name, Image Picture) PlayerCard(string name, string text)
    {
        var card = new Node(name) { Size = P(200, 150) };
        card.AddComponent<Shape>(s => s.style = RowStyle with { Stroke = Palette.PanelEdge, StrokeWidth = P(1.5f) });
        var pic = new Node("Profile", card) { Size = P(84, 84) }.Pin(0.5f, 1, 0, -P(60));
        // The question mark is added before the picture node and never removed here; a picture set
        // later is laid over it.
        var empty = Label("?", PanelTitle.With(Palette.TextPlaceholder), TextAnchor.MiddleCenter, 84, 84);
        empty.node.SetParent(pic);
        empty.node.Stretch();
        pic.AddComponent<Shape>(s => s.style = new ShapeStyle { Kind = ShapeKind.Ellipse, Fill = [Palette.Well], Stroke = Palette.Gold, StrokeWidth = P(2.5f) });
        // An inset of 4 on each side leaves 76 of the 84, which keeps the gold ring visible around
        // the picture.
        var image = new Node("picture", pic).Stretch(P(4), P(4), P(4), P(4)).AddComponent<Image>(i => i.preserveAspect = true);
        var label = Label(text, Name, TextAnchor.MiddleCenter, 184, 30).KeepReadable(0.75f);
        label.node.SetParent(card);
        label.node.Pin(0.5f, 0, 0, P(24));
        return (card, label, image);
    }
}
