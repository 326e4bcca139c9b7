/*
 * Checks how the game starts up with its splash: whether it is shown, how its file is fetched and
 * cached, and when the boot goes on. Boot scripts the app_version answer and adds a
 * VideoPlayerManager to a node, and the tests then step frames until the splash ends or a picture
 * or video appears. The manager reports through static hooks, which the constructor points at this
 * instance and Dispose replaces with empty ones. Videos are played by a fake that only records the
 * address it was given.
 */
using System.Net;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public sealed class LobbyBootTests : IDisposable
{
    readonly LobbyFixture f = new();
    /// <summary>
    /// xUnit builds a new instance for each case, so each one starts with an empty data folder of
    /// its own.
    /// </summary>
    readonly string data = Directory.CreateTempSubdirectory("lobby-boot").FullName;
    readonly List<string> played = [];
    VideoPlayerManager manager = null!;
    /// <summary>
    /// A count instead of a flag, so that a second boot in the same test can be told from the
    /// first.
    /// </summary>
    int splashOver;

    public LobbyBootTests()
    {
        Application.persistentDataPath = data;
        // A boot that finds the counter already raised skips the splash, so a value left by an
        // earlier test would change the outcome here.
        VideoPlayerManager.counter = 0;
        VideoPlayerManager.VideoFactory = () => new Video(played);
        Splash.videoPlayCompelte = () => splashOver++;
    }

    public void Dispose()
    {
        // The hooks are static and would otherwise go on calling into this finished instance.
        VideoPlayerManager.VideoFactory = () => null;
        Splash.videoPlayCompelte = () => { };
        Directory.Delete(data, true);
    }

    /// <summary>
    /// The status is pasted into the JSON as it stands, so the caller chooses its type: true gives
    /// a boolean, "\"TRUE\"" gives quoted text. The answer is scripted before the component is
    /// added, because adding it is what starts the boot.
    /// </summary>
    void Boot(string status, string link = LobbyFakeServer.Base + "media/splash.png")
    {
        f.Server.On("app_version", $"{{\"status\":1,\"data\":{{\"splashScreen\":{{\"status\":{status},\"link\":\"{link}\"}}}}}}");
        manager = new Node("boot").AddComponent<VideoPlayerManager>(v => v.celebrityImage = new Node("picture").AddComponent<Image>());
    }

    [Theory]
    [InlineData("true", true), InlineData("\"TRUE\"", true), InlineData("\"True\"", true)]
    [InlineData("false", false), InlineData("\"no\"", false)]
    public void The_splash_shows_when_its_status_reads_true_in_any_case(string status, bool shown)
    {
        // The body need not be an image, as this test looks only at the decision and at the file
        // saved.
        f.Server.On("media/splash.png", _ => (HttpStatusCode.OK, "not really a png"));
        Boot(status);
        // Waits for either outcome, so a wrong decision fails on the counter below with both
        // values shown instead of running out the wait.
        f.Until(() => splashOver > 0 || VideoPlayerManager.counter == 1, "the splash decided");
        Assert.Equal(shown ? 1 : 0, VideoPlayerManager.counter);
        if (shown) Assert.True(File.Exists(Path.Combine(SplashCache.Folder, "splash.png")));
    }

    /// <summary>
    /// The links try parent steps, a name made only of dots, encoded separators, a leading dot and
    /// backslashes.
    /// </summary>
    [Theory]
    [InlineData("https://x.test/a/../../evil.mp4")]
    [InlineData("https://x.test/..")]
    [InlineData("https://x.test/%2e%2e%2fpreferences.json")]
    [InlineData("https://x.test/.hidden")]
    [InlineData("https://x.test/a\\..\\..\\b.png")]
    public void A_file_name_from_the_server_stays_a_plain_file_inside_the_cache_folder(string link)
    {
        var path = SplashCache.PathFor(link);
        // Compares the whole directory, not a prefix: a name that kept a separator would give a
        // deeper folder, and one that kept ".." would give "folder/..", and both differ from the
        // folder itself.
        Assert.Equal(Path.GetFullPath(SplashCache.Folder), Path.GetDirectoryName(path));
        Assert.False(Path.GetFileName(path).StartsWith('.'));
    }

    /// <summary>
    /// The failed download comes first, while the cache is still empty, so anything found in the
    /// folder afterwards could only be its leftover.
    /// </summary>
    [Fact]
    public void A_broken_download_leaves_no_file_and_a_good_one_replaces_the_cached_copy()
    {
        // The main thread runs awaited work once per frame, so the download is waited for by frames.
        string? Download(string link)
        {
            var task = SplashCache.Download(link);
            f.Until(() => task.IsCompleted, "the download");
            // Read only once the task is complete; sooner, it would block the very thread whose
            // frames finish the download.
            return task.Result;
        }

        f.Server.On("media/clip.mp4", _ => (HttpStatusCode.InternalServerError, "oops"));
        Assert.Null(Download(LobbyFakeServer.Base + "media/clip.mp4"));
        Assert.False(Directory.Exists(SplashCache.Folder) && Directory.EnumerateFileSystemEntries(SplashCache.Folder).Any());

        // A link to a local file gives null as well, whatever that file holds.
        Assert.Null(Download("file:///etc/passwd"));
        f.Server.On("media/clip.mp4", _ => (HttpStatusCode.OK, "video bytes"));
        var path = Download(LobbyFakeServer.Base + "media/clip.mp4");
        Assert.Equal("video bytes", File.ReadAllText(path!));
        // A partial or temporary file left beside the finished one would make a second entry.
        Assert.Single(Directory.EnumerateFileSystemEntries(SplashCache.Folder));
    }

    // The picture comes whole within the byte cap, yet may hold more pixels than any decoder should fill.
    [Theory]
    [InlineData(false, true), InlineData(true, false)]
    public void The_splash_picture_is_decoded_only_within_the_bounds_of_a_fetched_picture(bool manyPixels, bool drawn)
    {
        const string link = "https://pics.test/splash.png";
        f.Server.File(link, manyPixels ? CorePictureTests.ManyPixels() : CorePictureTests.Png());
        Boot("true", link);
        // The picture's node must become active in both cases, so only the sprite tells a decoded
        // picture from a refused one.
        f.Until(() => f.Server.Served(link) == 1 && manager.celebrityImage!.node.activeSelf, "the splash picture");
        Assert.Equal(drawn, manager.celebrityImage!.sprite != null);
        // A picture that cannot be shown still leaves the boot to go on after its four seconds.
        f.Until(() => splashOver == 1, "the splash over");
    }

    [Fact]
    public void A_cached_video_plays_without_a_download_and_its_cap_ends_the_splash_after_ten_seconds()
    {
        // The file and the remembered path are both in place before the boot, which is what lets
        // it play without asking for the clip.
        var cached = SplashCache.PathFor(LobbyFakeServer.Base + "media/clip.mp4");
        Directory.CreateDirectory(SplashCache.Folder);
        File.WriteAllText(cached, "video");
        GameDefaults.CelebritySplashScreenLocalFileUrl = cached;
        var lines = BootToVideoLogged();
        Assert.Empty(f.Server.To("media/clip.mp4"));
        Assert.Equal(cached, played[0]);
        // The link's file name, the cached file's name, then its path, before it plays.
        lock (lines)
            Assert.Equal(["clip.mp4", "clip.mp4", cached, "Playing video : " + cached], lines.SkipWhile(l => !l.StartsWith("app_version : ", StringComparison.Ordinal)).Skip(1).Take(4));
        // 9.9 seconds and then 0.2 more bracket the ten-second cap. The fake video never reports
        // its end, so nothing but the cap can finish the splash.
        f.Run(9.9);
        Assert.Equal(0, splashOver);
        f.Run(0.2);
        Assert.Equal(1, splashOver);
    }

    /// <summary>Boots with the splash video on and returns what was logged until it plays.</summary>
    List<string> BootToVideoLogged()
    {
        // The list is locked on each write because lines may come from another thread, and callers
        // lock it for reading for the same reason. The log sink and its switch are static, so both
        // are restored even when the wait fails.
        var lines = new List<string>();
        var (sink, enabled) = (Debug.Sink, Debug.logEnabled);
        (Debug.Sink, Debug.logEnabled) = ((_, line) => { lock (lines) lines.Add(line); }, true);
        try
        {
            Boot("true", LobbyFakeServer.Base + "media/clip.mp4");
            f.Until(() => played.Count == 1, "the video");
        }
        finally { (Debug.Sink, Debug.logEnabled) = (sink, enabled); }
        return lines;
    }

    [Theory]
    [InlineData(28, "FF28"), InlineData(null, "FF0")]
    public void A_video_logs_the_platform_level_the_bridge_reads_and_zero_where_there_is_none(int? level, string logged)
    {
        // Registered only when the case has a level; without it the bridge knows no such class and
        // the level is logged as 0. The factory throws because only a static field should be read,
        // and any field but SDK_INT throws too.
        if (level != null)
            Wallet.JavaBridge.RegisterClass(VideoPlayerManager.BuildVersionClass, () => throw new Wallet.JavaException("no instances"),
                (field, _) => field == "SDK_INT" ? level : throw new Wallet.JavaException("NoSuchFieldError: " + field));
        f.Server.On("media/clip.mp4", _ => (HttpStatusCode.OK, "video"));
        List<string> lines;
        try { lines = BootToVideoLogged(); }
        finally { Wallet.JavaBridge.Unregister(VideoPlayerManager.BuildVersionClass); }
        lock (lines) Assert.Contains(logged, lines);
        // The decoder is handed the plain path whichever form the level picks.
        Assert.False(played[0].StartsWith("file:", StringComparison.Ordinal));
    }

    /// <summary>
    /// With no player to be had, the splash ends without waiting for the cap, yet the counter still
    /// rises to 1, and that is what makes the second boot skip.
    /// </summary>
    [Fact]
    public void A_video_that_cannot_start_goes_on_at_once_and_a_later_boot_skips_the_splash()
    {
        VideoPlayerManager.VideoFactory = () => null;
        f.Server.On("media/clip.mp4", _ => (HttpStatusCode.OK, "video"));
        Boot("true", LobbyFakeServer.Base + "media/clip.mp4");
        f.Until(() => splashOver == 1, "the splash over");
        Assert.Equal(1, VideoPlayerManager.counter);

        // Taken between the two boots: an unchanged count shows that the second one did not even
        // ask for app_version.
        var requests = f.Server.Requests.Count;
        Boot("true");
        f.Run(0.1);
        Assert.Equal(2, splashOver);
        Assert.Equal(requests, f.Server.Requests.Count);
    }

    /// <summary>
    /// Neither the end of the splash nor the counter may move while app_version is unanswered.
    /// </summary>
    [Fact]
    public void Without_an_answer_the_boot_waits_with_the_overlay_up()
    {
        f.Server.Down("app_version");
        Boot("true");
        f.Run(2);
        Assert.True(f.Hud);
        Assert.Equal((0, 0), (splashOver, VideoPlayerManager.counter));
    }

    /// <summary>
    /// Play returns true, meaning started, but keeps no hold of the ended callback, so a test sees
    /// the splash finish only by the manager's own timing.
    /// </summary>
    sealed class Video(List<string> played) : ISplashVideo
    {
        public bool Play(string address, Action ended) { played.Add(address); return true; }
        public void Stop() { }
        public Sprite? Frame => null;
    }
}
