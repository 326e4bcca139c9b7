using System.Diagnostics;
using Korvine.Client.Core;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Lobby;

/// <summary>
/// Plays a video with an installed ffmpeg: one process decodes the pictures into raw frames, shown at the video's own
/// pace, another the sound into samples. The address reaches ffmpeg as a single argument, and only as a local file or
/// an http(s) address, so nothing in it can be read as an option or another protocol.
/// </summary>
public sealed class FfmpegVideo : ISplashVideo, IVideoPlayer
{
    const int Width = 540, Height = 960, Rate = 44100, Fps = 30;

    readonly string ffmpeg;
    Process? pictures, sound;
    AudioSource? speaker, target;
    volatile bool stopped;
    readonly ManualResetEventSlim go = new();
    Sprite? frame, first;
    bool soundReady, started;

    FfmpegVideo(string ffmpeg) => this.ffmpeg = ffmpeg;

    public Sprite? Frame => frame;

    /// <summary>Its first picture is decoded and its sound is in its source (or it has none).</summary>
    public bool isPrepared => first != null && soundReady;

    /// <summary>A player when ffmpeg is installed, otherwise none: then a video counts as one that cannot be started.</summary>
    public static ISplashVideo? Create() => Find() is { } path ? new FfmpegVideo(path) : null;

    /// <summary>The same player, for a video that is readied before it starts.</summary>
    public static IVideoPlayer? CreatePlayer() => Find() is { } path ? new FfmpegVideo(path) : null;
    static string? Find()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The input as ffmpeg should read it, or null for anything that is neither a local file nor http(s).</summary>
    public static string? InputOf(string address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https") return uri.AbsoluteUri;
        if (!Path.IsPathFullyQualified(address) || !File.Exists(address)) return null;
        // The "file:" prefix keeps a name such as "concat:..." or "-x" from meaning anything to ffmpeg.
        return "file:" + Path.GetFullPath(address);
    }

    /// <summary>Starts at once; the sound joins when it has been decoded.</summary>
    public bool Play(string address, Action ended)
    {
        if (!Open(address, null, ended)) return false;
        Play();
        return true;
    }

    public bool Prepare(string address, AudioSource audioSource, Action ended) => Open(address, audioSource, ended);

    /// <summary>Shows the pictures from the first one on; a prepared sound is the caller's to start.</summary>
    public void Play()
    {
        if (started || stopped) return;
        started = true;
        if (first != null) frame = first;
        go.Set();
        Runtime.MarkDirty();
    }

    bool Open(string address, AudioSource? audioSource, Action ended)
    {
        if (pictures != null || InputOf(address) is not { } input) return false;
        target = audioSource;
        try
        {
            pictures = Start(input, "-an", "-vf", $"fps={Fps},scale={Width}:{Height}:force_original_aspect_ratio=decrease,pad={Width}:{Height}:(ow-iw)/2:(oh-ih)/2",
                "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1");
            sound = Start(input, "-vn", "-ac", "2", "-ar", Rate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-f", "f32le", "pipe:1");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            GameDefaults.MyLog("ffmpeg: " + e.Message);
            Stop();
            return false;
        }
        var video = pictures;
        _ = Task.Run(() => ReadPictures(video, ended));
        var audio = sound;
        _ = Task.Run(() => ReadSound(audio));
        return true;
    }

    /// <summary>Both are decoded as fast as they are read: the pictures reader keeps the pace, the sound is read whole.</summary>
    Process Start(string input, params string[] output)
    {
        var info = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-nostdin", "-hide_banner", "-loglevel", "error", "-protocol_whitelist", "file,http,https,tcp,tls" })
            info.ArgumentList.Add(a);
        info.ArgumentList.Add("-i");
        info.ArgumentList.Add(input);
        foreach (var a in output) info.ArgumentList.Add(a);
        var p = Process.Start(info) ?? throw new InvalidOperationException("ffmpeg did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Decodes the first picture and holds it until the video starts (ffmpeg waits on the full pipe meanwhile), then
    /// hands on one picture every frame interval of the video.
    /// </summary>
    void ReadPictures(Process p, Action ended)
    {
        var size = Width * Height * 4;
        var buffer = new byte[size];
        long shown = 0, start = 0;
        try
        {
            using var stream = p.StandardOutput.BaseStream;
            while (!stopped)
            {
                var read = 0;
                while (read < size)
                {
                    var n = stream.Read(buffer, read, size - read);
                    if (n == 0) break;
                    read += n;
                }
                if (read < size) break;
                // One native copy a picture; the read buffer is reused.
                var sprite = Sprite.FromImage(SKImage.FromPixelCopy(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), buffer), "video");
                if (shown == 0)
                {
                    MainThread.Post(() =>
                    {
                        if (stopped) return;
                        first = sprite;
                        if (started) frame = sprite;
                        Runtime.MarkDirty();
                    });
                    go.Wait();
                    start = Stopwatch.GetTimestamp();
                    shown = 1;
                    continue;
                }
                // A decoder thread, not the game's: it may wait for the moment its picture is due.
                var due = TimeSpan.FromSeconds((double)shown / Fps) - Stopwatch.GetElapsedTime(start);
                if (due > TimeSpan.Zero) Thread.Sleep(due);
                shown++;
                MainThread.Post(() =>
                {
                    if (stopped) return;
                    frame = sprite;
                    Runtime.MarkDirty();
                });
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        // A video that gave no picture at all could not be started; either way it is over.
        MainThread.Post(() =>
        {
            if (!stopped) ended();
        });
    }

    void ReadSound(Process p)
    {
        using var samples = new MemoryStream();
        try { p.StandardOutput.BaseStream.CopyTo(samples); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { samples.SetLength(0); }
        var bytes = samples.ToArray();
        var floats = new float[bytes.Length < 8 ? 0 : bytes.Length / 4 / 2 * 2];
        Buffer.BlockCopy(bytes, 0, floats, 0, floats.Length * 4);
        MainThread.Post(() =>
        {
            if (stopped) return;
            // A video without sound is ready without it.
            soundReady = true;
            if (floats.Length == 0) return;
            var clip = AudioClip.FromSamples("video sound", floats, 2, Rate);
            if (target != null)
            {
                if (target) target.clip = clip;
                return;
            }
            var holder = new Node("SplashSound");
            speaker = holder.AddComponent<AudioSource>(s => { s.playOnAwake = false; s.clip = clip; });
            speaker.Play();
        });
    }

    public void Stop()
    {
        stopped = true;
        go.Set();
        foreach (var p in new[] { pictures, sound })
        {
            if (p == null) continue;
            try { if (!p.HasExited) p.Kill(); }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        pictures = sound = null;
        if (speaker) Component.Destroy(speaker!.node);
        speaker = null;
    }
}
