using System.Diagnostics;
using Korvine.Client.Core;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Lobby;

/// <summary>
/// Plays a splash video with an installed ffmpeg: one process decodes the pictures at their own pace into raw
/// frames, another the sound into samples. The address reaches ffmpeg as a single argument, and only as a local file
/// or an http(s) address, so nothing in it can be read as an option or another protocol.
/// </summary>
public sealed class FfmpegVideo : ISplashVideo
{
    const int Width = 540, Height = 960, Rate = 44100;

    readonly string ffmpeg;
    Process? pictures, sound;
    AudioSource? speaker;
    volatile bool stopped;
    Sprite? frame;

    FfmpegVideo(string ffmpeg) => this.ffmpeg = ffmpeg;

    public Sprite? Frame => frame;

    /// <summary>A player when ffmpeg is installed, otherwise none: then a video counts as one that cannot be started.</summary>
    public static ISplashVideo? Create() => Find() is { } path ? new FfmpegVideo(path) : null;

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

    public bool Play(string address, Action ended)
    {
        if (InputOf(address) is not { } input) return false;
        try
        {
            pictures = Start(input, true, "-an", "-vf", $"scale={Width}:{Height}:force_original_aspect_ratio=decrease,pad={Width}:{Height}:(ow-iw)/2:(oh-ih)/2",
                "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1");
            sound = Start(input, false, "-vn", "-ac", "2", "-ar", Rate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-f", "f32le", "pipe:1");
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

    /// <summary>Pictures are decoded at the video's own pace; the sound as fast as it goes, to be ready when wanted.</summary>
    Process Start(string input, bool atOwnPace, params string[] output)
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
        if (atOwnPace) info.ArgumentList.Add("-re");
        info.ArgumentList.Add("-i");
        info.ArgumentList.Add(input);
        foreach (var a in output) info.ArgumentList.Add(a);
        var p = Process.Start(info) ?? throw new InvalidOperationException("ffmpeg did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    void ReadPictures(Process p, Action ended)
    {
        var size = Width * Height * 4;
        var buffer = new byte[size];
        var frames = 0;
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
                var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
                System.Runtime.InteropServices.Marshal.Copy(buffer, 0, bitmap.GetPixels(), size);
                var sprite = Sprite.FromBitmap(bitmap, "video");
                frames++;
                MainThread.Post(() =>
                {
                    if (stopped) return;
                    frame = sprite;
                    Runtime.MarkDirty();
                });
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        // A video that gave no picture at all could not be started; either way the splash is over.
        MainThread.Post(() =>
        {
            if (!stopped) ended();
        });
    }

    void ReadSound(Process p)
    {
        using var samples = new MemoryStream();
        try { p.StandardOutput.BaseStream.CopyTo(samples); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { return; }
        var bytes = samples.ToArray();
        if (bytes.Length < 8 || stopped) return;
        var floats = new float[bytes.Length / 4 / 2 * 2];
        Buffer.BlockCopy(bytes, 0, floats, 0, floats.Length * 4);
        MainThread.Post(() =>
        {
            if (stopped) return;
            var clip = AudioClip.FromSamples("splash sound", floats, 2, Rate);
            var holder = new Node("SplashSound");
            speaker = holder.AddComponent<AudioSource>(s => { s.playOnAwake = false; s.clip = clip; });
            speaker.Play();
        });
    }

    public void Stop()
    {
        stopped = true;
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
