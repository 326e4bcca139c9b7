using System.Collections;
using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Lobby;

public sealed class EnglishLanguage
{
    public string EnglishQustion = "", EnglishAnswer = "";
}

public sealed class HindiLanguage
{
    public string HindiQustion = "", HindiAnswer = "";
}

/// <summary>One question: its label, whose button opens the answer, and its texts in both languages.</summary>
public sealed class LanguageSelection
{
    public Text Qustiontext = null!;
    public EnglishLanguage English = new();
    public HindiLanguage Hindi = new();
}

public sealed class TitleLanguages
{
    public Text TitleText = null!;
    public string EnglishTitle = "", HindiTitle = "";
}

/// <summary>The help screen: questions under their section titles in English or Hindi, and a popup for each answer.</summary>
public sealed class FaqScreen : Component
{
    public static FaqScreen? Instance { get; private set; }

    public Node? canvas, faqPopupCanvas;
    public List<LanguageSelection> languageSelections = [];
    public List<TitleLanguages> titleLanguages = [];
    public Text? languageButtonImage;
    /// <summary>What the language button shows while that language is on screen.</summary>
    public string englishSprite = "English", hindiSprite = "हिन्दी";
    public bool IsEnglish = true;
    public Text? Qustion, Answer;
    /// <summary>Texts in the look of the language shown; the Hindi ones need their own font.</summary>
    public Action<bool>? ShowLanguage;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        IsEnglish = true;
        OnChangeLanguageButtonClick();
        Hide();
    }

    public void Show()
    {
        SoundManager.Instance?.PlayTapSound();
        IsEnglish = true;
        OnChangeLanguageButtonClick();
        canvas?.SetActive(true);
    }

    public void Hide()
    {
        canvas?.SetActive(false);
        faqPopupCanvas?.SetActive(false);
    }

    public void Action_Close()
    {
        SoundManager.Instance?.PlayTapSound();
        Hide();
    }

    public void OnChangeLanguageButtonClick()
    {
        var english = IsEnglish;
        IsEnglish = !english;
        if (languageButtonImage != null) languageButtonImage.text = english ? englishSprite : hindiSprite;
        ShowLanguage?.Invoke(english);
        foreach (var entry in languageSelections)
        {
            var question = english ? entry.English.EnglishQustion : entry.Hindi.HindiQustion;
            var answer = english ? entry.English.EnglishAnswer : entry.Hindi.HindiAnswer;
            entry.Qustiontext.text = question;
            if (entry.Qustiontext.node.GetComponentInParent<Button>() is { } button)
            {
                button.onClick.Clear();
                button.onClick.Add(() => OnQustionButtonClick(question, answer));
            }
        }
        foreach (var title in titleLanguages) title.TitleText.text = english ? title.EnglishTitle : title.HindiTitle;
    }

    public void OnQustionButtonClick(string qustion, string answer)
    {
        faqPopupCanvas?.SetActive(true);
        if (Qustion != null) Qustion.text = qustion;
        if (Answer != null) Answer.text = answer;
    }

    public void OnOkButtonClick()
    {
        faqPopupCanvas?.SetActive(false);
        if (Qustion != null) Qustion.text = "";
        if (Answer != null) Answer.text = "";
    }
}

/// <summary>The how-to-play video, played from the server as soon as its screen starts.</summary>
public sealed class Howtovideo : Component
{
    public const string VideoPath = "media/howto.mp4";

    public Image? rawImage;
    public Text? status;
    ISplashVideo? videoPlayer;
    bool ended;

    /// <summary>The clip's address: on the game server, beside the rest of the service.</summary>
    public static string Address => GameDefaults.APIURL + VideoPath;

    protected override void Start() => StartCoroutine(PlayVideo());

    public IEnumerator PlayVideo()
    {
        videoPlayer = VideoPlayerManager.VideoFactory();
        var started = videoPlayer != null && videoPlayer.Play(Address, () => ended = true);
        // A video that never becomes ready is waited for, a second at a time, while the screen lasts.
        while (!started || videoPlayer!.Frame == null)
        {
            if (!started && status != null) status.text = "The video cannot be played on this device.";
            yield return new WaitForSecondsRealtime(1);
        }
        if (status != null) status.text = "";
    }

    protected override void Update()
    {
        if (videoPlayer?.Frame is { } frame && rawImage != null)
        {
            rawImage.sprite = frame;
            rawImage.node.SetActive(true);
        }
        if (ended && status != null && status.text.Length == 0) status.text = "Tap the close button to go back.";
    }

    protected override void OnDestroy() => videoPlayer?.Stop();
}
