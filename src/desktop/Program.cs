/*
 * Checks the command line, runs the window and returns its exit code. Expected failures become a
 * line on standard error, with code 2 for bad flags or settings and 1 for a missing display.
 */
using Korvine.Client.Core;

namespace Korvine.Desktop;

static class Program
{
    const string Usage = "usage: run [--server URL] [--profile NAME] [--data DIR] [--size WxH]";
    static readonly string[] Flags = ["--server", "--profile", "--data", "--size"];

    static int Main(string[] args)
    {
        // Kept apart from the run below, so an ArgumentException thrown there is not reported as a
        // usage mistake.
        try { CheckFlags(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"korvine: {e.Message}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try { return Window.Run(args); }
        catch (SettingsException e)
        {
            Console.Error.WriteLine($"korvine: {e.Message}");
            return 2;
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"korvine: {e.Message}");
            return 1;
        }
    }

    // The settings read the flags; this only keeps a mistyped one from passing unnoticed.
    static void CheckFlags(string[] args)
    {
        // Arguments go in pairs, flag then value: "--data --size" stops with "--data needs a
        // value".
        for (var i = 0; i < args.Length; i += 2)
        {
            if (!Flags.Contains(args[i])) throw new ArgumentException($"unknown flag {args[i]}");
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"{args[i]} needs a value");
        }
    }
}

sealed class NoDisplayException(string message) : Exception(message);
