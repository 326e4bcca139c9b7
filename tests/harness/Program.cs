/*
 * Turns the flags into ClientOptions, starts one HeadlessClient and serves it from a single loop.
 * A background thread queues the input lines; the main thread answers one queued line per turn, or
 * runs one idle frame when none is waiting. The loop ends once the input is closed and drained, or
 * once the game asks to quit, and then disposes the client. Bad flags or a refused start return 2
 * before any input is read.
 */
using System.Collections.Concurrent;
using System.Globalization;

namespace Korvine.Harness;

/// <summary>
/// The driver: the real client without a window, one command a line on standard input, one JSON answer a line on
/// standard output. Frames keep running between commands, at the chosen speed.
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        // Standard output carries answers only; whatever the game prints goes to standard error.
        var answers = Console.Out;
        // The writer above has to be taken first: after this call Console.Out is the error stream
        // as well.
        Console.SetOut(Console.Error);

        ClientOptions options;
        try { options = Options(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"korvine-drive: {e.Message}");
            Console.Error.WriteLine("usage: drive [--server URL] [--data DIR] [--profile NAME] [--speed N] [--seed N] [--size WxH]");
            return 2;
        }

        HeadlessClient client;
        try { client = HeadlessClient.Start(options); }
        catch (DriveException e)
        {
            Console.Error.WriteLine($"korvine-drive: {e.Message}");
            return 2;
        }

        var lines = new BlockingCollection<string>();
        // ReadLine blocks, so it gets its own thread and frames go on while no command comes. As a
        // background thread, it can't hold the process open when the game quits with input still
        // open.
        var reader = new Thread(() =>
        {
            for (string? line; (line = Console.In.ReadLine()) != null;) lines.Add(line);
            lines.CompleteAdding();
        })
        { IsBackground = true };
        reader.Start();

        using (client)
        {
            // IsCompleted needs both a finished reader and an empty queue, so commands piped in
            // and followed at once by end of input still get their answers.
            while (!lines.IsCompleted && !client.HasQuit)
            {
                if (lines.TryTake(out var line))
                {
                    // A blank line gets no answer line, which matters to a caller that pairs
                    // answers with commands.
                    if (string.IsNullOrWhiteSpace(line)) continue;
                    answers.WriteLine(client.Run(line));
                    answers.Flush();
                }
                else client.Idle();
            }
        }
        return 0;
    }

    static ClientOptions Options(string[] args)
    {
        var flags = Flags.Parse(args, ["server", "data", "profile", "speed", "seed", "size"]);
        // Overrides the record's default of 0, so the driver runs at real time unless --speed says
        // otherwise.
        var options = new ClientOptions { Speed = 1 };
        if (flags.TryGetValue("server", out var server)) options = options with { Server = server };
        if (flags.TryGetValue("data", out var data)) options = options with { DataDir = data };
        if (flags.TryGetValue("profile", out var profile)) options = options with { Profile = profile };
        if (flags.TryGetValue("speed", out var speed))
        {
            // Written as !(s > 0) rather than s <= 0 so that NaN, which parses as a number, is
            // refused too.
            if (!double.TryParse(speed, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0))
                throw new ArgumentException($"--speed must be a number above 0: {speed}");
            options = options with { Speed = s };
        }
        if (flags.TryGetValue("seed", out var seed))
            options = options with { Seed = int.TryParse(seed, CultureInfo.InvariantCulture, out var n) ? n : throw new ArgumentException($"--seed must be a whole number: {seed}") };
        if (flags.TryGetValue("size", out var size))
        {
            var (w, h) = Flags.Size(size);
            options = options with { Width = w, Height = h };
        }
        return options;
    }
}
