using System.Numerics;
using Korvine.Client.Look;
using Korvine.Engine;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Lobby;

// The help screen: how to play, the questions in two languages, and the how-to video.
public sealed partial class TitleScreen
{
    public FaqScreen? faqScreen;
    Node? helpCanvas, howtoScreen;
    readonly List<Text> hindiAware = [];

    [LobbyPanel]
    void BuildHelpArea(Node canvas)
    {
        LobbyBottomBar.Add(BarItem("Help", null, "?", OpenHelp, "FaqScreen.Show"));
        helpCanvas = canvas;
        var root = new Node("FaqScreen").Stretch();
        faqScreen = root.AddComponent<FaqScreen>();
        faqScreen.canvas = BuildFaq(faqScreen);
        faqScreen.faqPopupCanvas = BuildAnswerPopup(faqScreen);
        root.Add(faqScreen.canvas, faqScreen.faqPopupCanvas);
        faqScreen.ShowLanguage = english =>
        {
            foreach (var t in hindiAware) t.font = english ? Sans : Devanagari;
        };
        canvas.Add(root);
    }

    void OpenHelp() => faqScreen?.Show();

    Node BuildFaq(FaqScreen faq)
    {
        // The switch shows the language on screen lit, the other one waiting.
        faq.englishSprite = Art.Sprite("lang-english");
        faq.hindiSprite = Art.Sprite("lang-hindi");
        var language = new Node("OnChangeLanguageButtonClick") { Size = P(120, 44), Action = nameof(FaqScreen.OnChangeLanguageButtonClick) };
        faq.languageButtonImage = language.AddComponent<Image>(i => { i.sprite = faq.englishSprite; i.preserveAspect = true; });
        language.AddComponent<Button>(b => b.targetGraphic = faq.languageButtonImage).onClick.Add(faq.OnChangeLanguageButtonClick);

        var rows = new List<object>();
        var howTo = Line("", Name with { SizePx = 16 }, 380, name: "howtoTitle");
        hindiAware.Add(howTo);
        faq.titleLanguages.Add(new TitleLanguages { TitleText = howTo, EnglishTitle = "How to play? Watch the video", HindiTitle = "खेल कैसे खेलें? वीडियो देखिए" });
        rows.Add(HelpRow("OpenHowToVideo", howTo, OpenHowToVideo, "▶"));
        foreach (var section in FaqContent.Sections)
        {
            var title = Line("", FieldLabel.With(Palette.Gold), 508, name: "SectionTitle");
            title.node.Size = P(508, 30);
            hindiAware.Add(title);
            faq.titleLanguages.Add(new TitleLanguages { TitleText = title, EnglishTitle = section.EnglishTitle, HindiTitle = section.HindiTitle });
            rows.Add(title.node);
            foreach (var entry in section.Entries)
            {
                var question = Line("", Body, 420, name: "Qustiontext");
                hindiAware.Add(question);
                faq.languageSelections.Add(new LanguageSelection
                {
                    Qustiontext = question,
                    English = new EnglishLanguage { EnglishQustion = entry.EnglishQustion, EnglishAnswer = entry.EnglishAnswer },
                    Hindi = new HindiLanguage { HindiQustion = entry.HindiQustion, HindiAnswer = entry.HindiAnswer },
                });
                rows.Add(HelpRow("OnQustionButtonClick:" + faq.languageSelections.Count, question, () => { }, "›"));
            }
        }
        var list = ScrollArea(600, [.. rows]);
        var hint = Line("", Secondary, 370, name: "FaqHint");
        hindiAware.Add(hint);
        faq.titleLanguages.Add(new TitleLanguages { TitleText = hint, EnglishTitle = "Tap a question to read its answer.", HindiTitle = "उत्तर पढ़ने के लिए सवाल दबाइए।" });
        var header = Row(44, 12, language, hint.node);
        return Hidden(Dialog("Help", faq.Action_Close, header, list.node).Named("FaqCanvas"));
    }

    /// <summary>A question row: the whole row is its button; the handler is set by the language switch.</summary>
    static Node HelpRow(string name, Text label, Action onClick, string glyph)
    {
        var mark = Label(glyph, ButtonLabel.With(Palette.Gold), TextAnchor.MiddleCenter, 36, 40);
        var row = ListRow(label.node, mark.node).Named(name);
        row.Action = name;
        row.AddComponent<Button>().onClick.Add(onClick);
        return row;
    }

    Node BuildAnswerPopup(FaqScreen faq)
    {
        faq.Qustion = Line("", CardTitle, 460, TextAnchor.MiddleCenter, "Qustion");
        faq.Answer = Line("", Body, 460, TextAnchor.UpperLeft, "Answer");
        faq.Answer.bestFit = false;
        faq.Answer.node.Size = P(460, 150);
        faq.Answer.node.AddComponent<FitToText>(f => { f.fitHeight = true; f.minHeight = P(40); });
        hindiAware.Add(faq.Qustion);
        hindiAware.Add(faq.Answer);
        return Hidden(Dialog("", null, faq.Qustion.node, faq.Answer.node,
            PrimaryButton("OK", faq.OnOkButtonClick).Named("FaqOk").node).Named("faqPopupCanvas"));
    }

    public void OpenHowToVideo()
    {
        Tap();
        if (howtoScreen != null) Destroy(howtoScreen);
        var screen = new Node("Howtovideo").Stretch();
        screen.AddComponent<Image>(i => { i.color = SkiaSharp.SKColors.Black; i.raycastTarget = true; });
        var picture = new Node("rawImage", screen).Stretch(0, P(120), 0, P(120)).AddComponent<Image>(i => i.preserveAspect = true);
        // Nothing to show until the first picture is decoded.
        picture.node.SetActive(false);
        var status = Line("Loading the video...", Body, 480, TextAnchor.MiddleCenter, "status");
        status.node.SetParent(screen);
        status.node.Pin(0.5f, 0, 0, P(80));
        var close = RoundButton(null, CloseHowToVideo, "✕").Named("CloseHowToVideo");
        close.node.SetParent(screen);
        close.node.Pin(1, 1, -P(40), -P(40));
        var title = Line("How to play", ScreenTitle, 300, TextAnchor.MiddleLeft, "howtoHeading");
        title.node.SetParent(screen);
        title.node.Pivot = new Vector2(0, 0.5f);
        title.node.Pin(0, 1, P(24), -P(40));
        screen.AddComponent<Howtovideo>(h => { h.rawImage = picture; h.status = status; });
        helpCanvas!.Add(screen);
        howtoScreen = screen;
    }

    public void CloseHowToVideo()
    {
        Tap();
        if (howtoScreen != null) Destroy(howtoScreen);
        howtoScreen = null;
    }
}
