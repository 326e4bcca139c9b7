/*
 * Checks which addresses are handed to the ffmpeg decoder, and plays a generated clip in both ways
 * a player can be used: straight away with Play, or readied with Prepare and started later. Each
 * test has its own temporary folder, removed in Dispose. The playback tests return early when no
 * player can be created, so they pass without checking anything there.
 */
using System.Diagnostics;
using Korvine.Client.Lobby;

namespace Korvine.Client.Tests;

public sealed class LobbyVideoTests : IDisposable
{
    readonly LobbyFixture f = new();
    readonly string dir = Directory.CreateTempSubdirectory("lobby-video").FullName;

    /// <summary>
    /// Deletes the folder with everything in it, so a test must be done with its clip by the time
    /// it ends.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Only_a_local_file_or_a_web_address_reaches_the_decoder_and_never_as_an_option()
    {
        var real = Path.Combine(dir, "clip.mp4");
        File.WriteAllText(real, "x");
        // The file: prefix keeps a path from being read as an option or as another ffmpeg
        // protocol.
        Assert.Equal("file:" + real, FfmpegVideo.InputOf(real));
        Assert.Equal("https://media.test/a%20b.mp4", FfmpegVideo.InputOf("https://media.test/a b.mp4"));
        // Refused are an option, a relative path, a protocol that joins files, a file URL, a
        // scheme outside the web and a full path to a missing file.
        foreach (var refused in new[] { "-i", "clip.mp4", "concat:" + real + "|" + real, "file:///etc/passwd", "rtmp://media.test/live", Path.Combine(dir, "missing.mp4") })
            Assert.Null(FfmpegVideo.InputOf(refused));
    }

    /// <summary>
    /// Makes one second of test picture, ten frames at 160x90, with a tone as its sound. The space
    /// in the name checks that the path reaches the decoder as one argument.
    /// </summary>
    string MakeClip()
    {
        var clip = Path.Combine(dir, "short clip.mp4");
        using var make = Process.Start(new ProcessStartInfo("ffmpeg")
        {
            ArgumentList = { "-nostdin", "-loglevel", "error", "-f", "lavfi", "-i", "testsrc=size=160x90:rate=10:duration=1", "-f", "lavfi", "-i", "sine=duration=1", "-shortest", "-pix_fmt", "yuv420p", clip },
            RedirectStandardError = true,
        })!;
        make.WaitForExit();
        return clip;
    }

    [Fact]
    public void A_short_video_shows_its_pictures_in_the_window_and_ends_by_itself()
    {
        if (FfmpegVideo.Create() is not { } player) return;
        var clip = MakeClip();
        var ended = false;
        Assert.True(player.Play(clip, () => ended = true));
        // A picture must appear before the end is awaited; otherwise a clip that ended without
        // showing anything would pass.
        f.Until(() => player.Frame != null, "a picture");
        f.Until(() => ended, "the end of the video");
        player.Stop();
    }

    [Fact]
    public void A_prepared_video_shows_nothing_until_it_is_played_and_leaves_its_sound_to_the_source_given()
    {
        if (FfmpegVideo.CreatePlayer() is not { } player) return;
        var clip = MakeClip();
        var ended = false;
        // With playOnAwake off, sound can start only through the player, which the isPlaying check
        // below relies on.
        var sound = new Korvine.Engine.Node("sound").AddComponent<Korvine.Engine.AudioSource>(s => s.playOnAwake = false);
        Assert.True(player.Prepare(clip, sound, () => ended = true));
        f.Until(() => player.isPrepared, "the video to be ready");
        Assert.Null(player.Frame);
        Assert.NotNull(sound.clip);
        Assert.False(sound.isPlaying);
        // Lets time pass while the video is merely prepared; a player that had quietly started
        // would be using up its one second.
        f.Run(0.3);
        Assert.False(ended);
        player.Play();
        // No frame is run in between, so the first picture must already be decoded when Play is
        // called.
        Assert.NotNull(player.Frame);
        f.Until(() => ended, "the end of the video");
        Assert.False(sound.isPlaying);
        player.Stop();
    }
}
