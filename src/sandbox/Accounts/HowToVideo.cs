/*
 * Serves a short how-to clip, making it on the first request and reusing the stored file
 * afterwards. File checks for the clip and lets one caller at a time into Make, which writes the
 * tune to a temporary file, pipes raw frames to ffmpeg and moves the result into place on success.
 * Frame and Tune are pure drawing and sound code: they compute bytes from the time alone. The
 * constants for size, rate and length tie them to the ffmpeg arguments, so the two sides must
 * agree.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Korvine.Sandbox;

/// <summary>
/// The how-to-play clip: a token walking round a board while a die rolls, over a little tune, drawn and synthesized
/// here and encoded by an installed ffmpeg on first request. Without ffmpeg there is no clip.
/// </summary>
sealed class HowToVideo(SandboxOptions options) : IEndpoints
{
    public const string VideoPath = "media/howto.mp4";
    /// <summary>
    /// The clip has 12 * 6 = 72 frames. The layout in Frame is in pixels and the scenes repeat on
    /// half seconds, so changing these affects more than quality.
    /// </summary>
    const int Width = 270, Height = 480, Fps = 12, Seconds = 6, SampleRate = 22050;

    /// <summary>
    /// Held while the clip is made, so that parallel first requests don't start several encoders on
    /// the same temporary files.
    /// </summary>
    readonly SemaphoreSlim making = new(1, 1);

    public void Map(IEndpointRouteBuilder routes) =>
        routes.MapGet(VideoPath, async (HttpContext http) =>
            await File(http.RequestAborted) is { } path ? Results.File(path, "video/mp4", enableRangeProcessing: true) : Results.NotFound());

    /// <summary>The clip's file, made once per data folder; null when it cannot be made.</summary>
    public async Task<string?> File(CancellationToken cancel)
    {
        var path = Path.Combine(options.DataDir, "media", "howto.mp4");
        if (System.IO.File.Exists(path)) return path;
        // Stands outside the try: a wait that is cancelled has not taken the semaphore and must
        // not release it.
        await making.WaitAsync(cancel);
        try
        {
            // Looks again, because another request may have finished the clip while this one
            // waited.
            if (System.IO.File.Exists(path)) return path;
            return await Make(path, cancel) ? path : null;
        }
        finally { making.Release(); }
    }

    static async Task<bool> Make(string path, CancellationToken cancel)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Encoding goes to a side file so that File never finds a half-written clip. The name
        // still ends in .mp4 because ffmpeg picks the container from the extension.
        var part = path + ".part.mp4";
        var tune = path + ".pcm";
        await System.IO.File.WriteAllBytesAsync(tune, Tune(), cancel);
        // Raw video and raw sound carry no header, so pixel format, size, rates and channel count
        // must be stated here and match what Frame and Tune produce. "-y" lets a leftover side
        // file be overwritten.
        var info = new ProcessStartInfo("ffmpeg")
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            ArgumentList =
            {
                "-y", "-loglevel", "error",
                "-f", "rawvideo", "-pix_fmt", "rgb24", "-s", $"{Width}x{Height}", "-r", $"{Fps}", "-i", "pipe:0",
                "-f", "s16le", "-ar", $"{SampleRate}", "-ac", "1", "-i", tune,
                "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", "-movflags", "+faststart", part,
            },
        };
        try
        {
            using var ffmpeg = Process.Start(info)!;
            // Reading starts before the frames are written; if nobody drained the error pipe, a
            // full one could block ffmpeg and, with it, our writes.
            var errors = ffmpeg.StandardError.ReadToEndAsync(cancel);
            // Leaving this block closes the pipe, which tells ffmpeg that the video has ended.
            // Without that, the wait for its exit would not finish.
            await using (var input = ffmpeg.StandardInput.BaseStream)
                for (var f = 0; f < Fps * Seconds; f++)
                    await input.WriteAsync(Frame(f / (float)Fps), cancel);
            await ffmpeg.WaitForExitAsync(cancel);
            if (ffmpeg.ExitCode != 0)
            {
                Console.Error.WriteLine("how-to video: " + (await errors).Trim());
                return false;
            }
            // Done only after a zero exit code, so the final path holds a finished clip.
            System.IO.File.Move(part, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException)
        {
            // Starting ffmpeg throws Win32Exception when it is not installed, and writing throws
            // IOException when it quits early. Both become "no clip"; a cancelled request is not
            // caught and goes on to the caller.
            Console.Error.WriteLine("how-to video: " + e.Message);
            return false;
        }
        finally
        {
            // File.Delete accepts a missing file, so this also works after the move has taken the
            // side file away.
            System.IO.File.Delete(tune);
            System.IO.File.Delete(part);
        }
    }

    static readonly (byte R, byte G, byte B)[] Seats = [(232, 67, 78), (47, 125, 235), (249, 184, 31), (31, 168, 99)];

    /// <summary>One picture: a board with four home corners, a token on its round and a die.</summary>
    static byte[] Frame(float t)
    {
        // Three bytes per pixel, row by row from the top: 270 * 480 * 3 = 388,800 bytes, exactly
        // one rgb24 frame.
        var px = new byte[Width * Height * 3];
        void Put(int x, int y, (byte R, byte G, byte B) c)
        {
            // Drops pixels outside the picture; an x past the right edge would otherwise land at
            // the start of the next row.
            if (x < 0 || y < 0 || x >= Width || y >= Height) return;
            var i = (y * Width + x) * 3;
            (px[i], px[i + 1], px[i + 2]) = c;
        }
        void Box(int x0, int y0, int w, int h, (byte, byte, byte) c)
        {
            for (var y = y0; y < y0 + h; y++)
                for (var x = x0; x < x0 + w; x++) Put(x, y, c);
        }
        void Disc(float cx, float cy, float r, (byte, byte, byte) c)
        {
            // Walks the square around the circle and paints the points whose distance from the
            // centre is at most r, compared as squares to avoid a root.
            for (var y = (int)(cy - r); y <= cy + r; y++)
                for (var x = (int)(cx - r); x <= cx + r; x++)
                    if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) Put(x, y, c);
        }

        for (var y = 0; y < Height; y++)
        {
            // Runs from 0 at the top to just under 1 at the bottom, shading the background from
            // (21, 22, 74) towards (41, 32, 114).
            var k = y / (float)Height;
            var row = ((byte)(21 + 20 * k), (byte)(22 + 10 * k), (byte)(74 + 40 * k));
            for (var x = 0; x < Width; x++) Put(x, y, row);
        }
        // Whole-number division: left is (270 - 234) / 2 = 18 and home is 468 / 5 = 93, which
        // leaves a centre square of 234 - 186 = 48 pixels.
        const int board = 234, left = (Width - board) / 2, top = 60, home = board * 2 / 5;
        Box(left, top, board, board, (246, 241, 230));
        Box(left, top, home, home, Seats[0]);
        Box(left + board - home, top, home, home, Seats[1]);
        Box(left + board - home, top + board - home, home, home, Seats[2]);
        Box(left, top + board - home, home, home, Seats[3]);
        Box(left + home, top + home, board - 2 * home, board - 2 * home, (255, 197, 61));

        // The token walks the board's edge, once round in the clip.
        var along = t / Seconds * 4 * board;
        // Whole sides walked give the edge, and the remainder gives the distance along it. At t =
        // 3 the token has gone 468 pixels: side 2, d = 0, the bottom right corner.
        var side = (int)(along / board) % 4;
        var d = along % board;
        var (tx, ty) = side switch
        {
            0 => (left + d, top + 0f),
            1 => (left + board + 0f, top + d),
            2 => (left + board - d, top + board + 0f),
            _ => (left + 0f, top + board - d),
        };
        // The larger white disc goes first, so the coloured one leaves a ring 3 pixels wide. The
        // colour moves to the next seat each half second.
        Disc(tx, ty, 15, (255, 255, 255));
        Disc(tx, ty, 12, Seats[(int)(t * 2) % 4]);

        // The die shows a new face every half second.
        const int die = 80, dx = (Width - die) / 2, dy = top + board + 60;
        Box(dx, dy, die, die, (255, 255, 255));
        // Counts half seconds: t = 2.75 gives 5 % 6 + 1 = 6. The six faces take three seconds, so
        // they come round twice in the clip.
        var face = (int)(t * 2) % 6 + 1;
        (float, float)[] spots = face switch
        {
            1 => [(0.5f, 0.5f)],
            2 => [(0.25f, 0.25f), (0.75f, 0.75f)],
            3 => [(0.25f, 0.25f), (0.5f, 0.5f), (0.75f, 0.75f)],
            4 => [(0.25f, 0.25f), (0.75f, 0.25f), (0.25f, 0.75f), (0.75f, 0.75f)],
            5 => [(0.25f, 0.25f), (0.75f, 0.25f), (0.5f, 0.5f), (0.25f, 0.75f), (0.75f, 0.75f)],
            _ => [(0.25f, 0.2f), (0.75f, 0.2f), (0.25f, 0.5f), (0.75f, 0.5f), (0.25f, 0.8f), (0.75f, 0.8f)],
        };
        // Spots are fractions of the die's side, so 0.25 is 20 pixels in from its edge.
        foreach (var (sx, sy) in spots) Disc(dx + sx * die, dy + sy * die, 8, (21, 22, 74));
        return px;
    }

    /// <summary>A tune of soft notes, one each half second, as 16-bit mono samples.</summary>
    static byte[] Tune()
    {
        // Frequencies in hertz. Six notes of half a second last three seconds, so the tune plays
        // twice.
        double[] notes = [523.25, 659.25, 783.99, 1046.5, 783.99, 659.25];
        var samples = new byte[SampleRate * Seconds * 2];
        for (var i = 0; i < SampleRate * Seconds; i++)
        {
            var t = i / (double)SampleRate;
            var inNote = t % 0.5;
            var f = notes[(int)(t / 0.5) % notes.Length];
            // Rises to full volume in 1/40 second and then fades to about 5% by the end of the
            // note, so that notes don't start or stop with a click.
            var envelope = Math.Min(1, inNote * 40) * Math.Exp(-inNote * 6);
            // The peak of 9000 stays well inside the 16-bit range, so the cast cannot overflow.
            var v = (short)(Math.Sin(2 * Math.PI * f * t) * envelope * 9000);
            // Low byte first, as the "s16le" argument in Make declares.
            samples[i * 2] = (byte)v;
            samples[i * 2 + 1] = (byte)(v >> 8);
        }
        return samples;
    }
}
