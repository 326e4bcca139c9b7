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
    public Image? languageButtonImage;
    /// <summary>What the language button shows while that language is on screen.</summary>
    public Sprite? englishSprite, hindiSprite;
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
        if (languageButtonImage != null) languageButtonImage.sprite = english ? englishSprite : hindiSprite;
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

/// <summary>The how-to-play video, readied from the network as soon as its screen starts, then played with its sound.</summary>
public sealed class Howtovideo : Component
{
    public const string VideoPath = "media/howto.mp4";

    public Image? rawImage;
    public IVideoPlayer? videoPlayer;
    /// <summary>The video's sound; one of its own when the screen gives none.</summary>
    public AudioSource? audioSource;
    public Text? status;
    bool ended, playing;

    /// <summary>Makes the player; without one the video cannot be played here.</summary>
    public static Func<IVideoPlayer?> VideoFactory { get; set; } = FfmpegVideo.CreatePlayer;

    /// <summary>The clip's address: the setting, else the game server's own copy.</summary>
    public static string Address => GameDefaults.Settings.HowToVideoAddress is { Length: > 0 } set ? set : GameDefaults.APIURL + VideoPath;

    protected override void Start() => StartCoroutine(PlayVideo());

    public IEnumerator PlayVideo()
    {
        videoPlayer ??= VideoFactory();
        audioSource ??= node.AddComponent<AudioSource>(s => s.playOnAwake = false);
        if (videoPlayer == null || !videoPlayer.Prepare(Address, audioSource, () => ended = true))
        {
            if (status != null) status.text = "The video cannot be played on this device.";
            yield break;
        }
        // A video that never becomes ready is waited for, a second at a time, while the screen lasts.
        while (!videoPlayer.isPrepared) yield return new WaitForSeconds(1);
        videoPlayer.Play();
        ShowPicture();
        audioSource.Play();
        playing = true;
        if (status != null) status.text = "";
    }

    void ShowPicture()
    {
        if (videoPlayer?.Frame is not { } frame || rawImage == null || rawImage.sprite == frame) return;
        rawImage.sprite = frame;
        rawImage.node.SetActive(true);
    }

    protected override void Update()
    {
        if (playing) ShowPicture();
        if (ended && status != null && status.text.Length == 0) status.text = "Tap the close button to go back.";
    }

    protected override void OnDestroy() => videoPlayer?.Stop();
}
