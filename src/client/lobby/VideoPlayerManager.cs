using System.Collections;
using Korvine.Client.Core;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Client.Lobby;

/// <summary>On the first boot of a process, shows the splash video or picture the server chose, cached on disk.</summary>
public sealed class VideoPlayerManager : Component
{
    public Node? celebrityVideoPlayer;
    public Image? celebrityImage;
    public Image? videoSurface;
    Routine? cap;
    ISplashVideo? playing;

    /// <summary>1 once splash media has been started in this process; never set back.</summary>
    public static int counter;

    /// <summary>Makes the video player; without one a video counts as one that cannot be started.</summary>
    public static Func<ISplashVideo?> VideoFactory { get; set; } = FfmpegVideo.Create;

    protected override void Start()
    {
        celebrityImage?.node.SetActive(false);
        GetAppConfiguration();
    }

    bool reading;

    protected override void OnDestroy()
    {
        playing?.Stop();
        // Left while still asking the server: its overlay must not stay over the next scene.
        if (reading) KVRHud.Instance?.HudHide();
    }

    public void GetAppConfiguration()
    {
        if (counter == 0)
        {
            StartCoroutine(CheckGameVersion());
            return;
        }
        KVRHud.Instance?.HudHide();
        HideBoth();
        StopCap();
        Splash.videoPlayCompelte();
    }

    public IEnumerator CheckGameVersion()
    {
        KVRHud.Instance?.ShowHud("Loading...");
        reading = true;
        var call = RestCall.Get("app_version");
        yield return call;
        reading = false;
        GameDefaults.MyLog("app_version : " + call.Text);
        // No reply: the overlay stays up and its watchdog offers a retry.
        if (call.Text.Length == 0) yield break;
        var reply = RestReply.Parse(call.Text);
        if (reply.Status() != 1) yield break;
        var data = reply.Obj("data");
        // An entry without its switch or its link, or no entry at all, is a splash switched off: the boot goes on to
        // the title rather than waiting on media that cannot come.
        var splash = data.Has("splashScreen") ? data.Obj("splashScreen") : new System.Text.Json.Nodes.JsonObject();
        var hasLink = splash.Has("link");
        if (hasLink) GameDefaults.CelebritySplashScreenServerFileUrl = splash.Text("link");
        if (hasLink && GameDefaults.CelebritySplashScreenServerFileUrl.Length > 0
            && splash.Has("status") && splash.Text("status").ToLowerInvariant() == "true")
        {
            var link = GameDefaults.CelebritySplashScreenServerFileUrl;
            GameDefaults.MyLog(SplashCache.FileNameOf(link));
            var local = GameDefaults.CelebritySplashScreenLocalFileUrl;
            if (local.Length > 0)
            {
                var name = Path.GetFileName(local);
                GameDefaults.MyLog(name);
                var path = SafePath(link);
                if (path.Length > 0 && name == Path.GetFileName(path))
                {
                    GameDefaults.MyLog(path);
                    if (File.Exists(path))
                    {
                        PlayCelebrity(path);
                        yield break;
                    }
                }
            }
            yield return DownloadCelebrityVideoOrImage(link);
        }
        else
        {
            KVRHud.Instance?.HudHide();
            celebrityImage?.node.SetActive(false);
            GoByPass();
        }
    }

    static string SafePath(string link)
    {
        try { return SplashCache.PathFor(link); }
        catch (InvalidOperationException) { return ""; }
    }

    public void DownloadCelebrity(string url) => StartCoroutine(DownloadCelebrityVideoOrImage(url));

    public IEnumerator DownloadCelebrityVideoOrImage(string url)
    {
        var download = SplashCache.Download(url);
        yield return new WaitForTask(download);
        // A failed download leaves the overlay to its watchdog.
        if (download.Result is not { } path) yield break;
        GameDefaults.CelebritySplashScreenLocalFileUrl = path;
        PlayCelebrity(path);
    }

    public void PlayCelebrity(string url)
    {
        KVRHud.Instance?.HudHide();
        if (url.Length == 0) return;
        if (url.EndsWith(".mp4", StringComparison.Ordinal))
        {
            celebrityImage?.node.SetActive(false);
            celebrityVideoPlayer?.SetActive(true);
            GameDefaults.MyLog("Playing video : " + url);
            StopCap();
            cap = StartCoroutine(startGame());
            var level = getSDKInt();
            GameDefaults.MyLog("FF" + level);
            var address = level < 29 ? "file://" + url : url;
            playing = VideoFactory();
            if (playing == null || !playing.Play(LocalOrWeb(address), CelebrityVideoPlayer_loopPointReached))
            {
                GameDefaults.MyLog("the splash video cannot be started");
                HideBoth();
                StopCap();
                Splash.videoPlayCompelte();
            }
        }
        else StartCoroutine(ShowImage("file://" + url));
        counter = 1;
    }

    // The player is handed a plain local path or a web address, never anything a decoder would read as an option.
    static string LocalOrWeb(string address) =>
        address.StartsWith("file://", StringComparison.Ordinal) ? address["file://".Length..] : address;

    public IEnumerator startGame()
    {
        yield return new WaitForSeconds(10);
        WithoutPlayVideo();
    }

    public IEnumerator ShowImage(string url)
    {
        GameDefaults.MyLog("ShowImage : " + url);
        Sprite? picture = null;
        var path = LocalOrWeb(url);
        // The cached file came from the server's link: it is held to the bounds of any fetched picture before a
        // byte of it is decoded.
        var file = new FileInfo(path);
        var read = file.Exists && file.Length <= PictureFetch.PictureLimit ? File.ReadAllBytesAsync(path) : Task.FromResult(Array.Empty<byte>());
        yield return new WaitForTask(read);
        var refusal = !read.IsCompletedSuccessfully || read.Result.Length == 0 ? "the picture cannot be read" : PictureFetch.Refusal(read.Result);
        if (refusal == null)
        {
            yield return new WaitForSecondsRealtime(1);
            try { picture = Sprite.FromEncoded(read.Result, "splash"); }
            catch (Exception e) { GameDefaults.MyLog("ShowImage : " + e.Message); }
        }
        else GameDefaults.MyLog("ShowImage : " + refusal);
        if (celebrityImage != null)
        {
            celebrityImage.sprite = picture;
            celebrityImage.preserveAspect = true;
            celebrityImage.node.SetActive(true);
        }
        KVRHud.Instance?.HudHide();
        yield return new WaitForSeconds(4);
        celebrityImage?.node.SetActive(false);
        Splash.videoPlayCompelte();
    }

    public void WithoutPlayVideo() => GoByPass();

    public void GoByPass()
    {
        HideBoth();
        Splash.videoPlayCompelte();
    }

    public void CelebrityVideoPlayer_loopPointReached()
    {
        HideBoth();
        StopCap();
        Splash.videoPlayCompelte();
    }

    void HideBoth()
    {
        playing?.Stop();
        playing = null;
        celebrityVideoPlayer?.SetActive(false);
        celebrityImage?.node.SetActive(false);
    }

    void StopCap()
    {
        cap?.Stop();
        cap = null;
    }

    protected override void Update()
    {
        if (playing?.Frame is { } frame && videoSurface != null) videoSurface.sprite = frame;
    }

    public const string BuildVersionClass = "android.os.Build$VERSION";

    /// <summary>
    /// The phone's API level from the platform's "SDK_INT" field, which the bridge reads as a static call of that name;
    /// 0 when it cannot be read, as on a desktop, which has no such class.
    /// </summary>
    public static int getSDKInt()
    {
        try { return JavaBridge.CallStatic(BuildVersionClass, "SDK_INT") is int level ? level : 0; }
        catch (JavaException) { return 0; }
    }
}
