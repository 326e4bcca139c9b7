using Korvine.Client;

namespace Korvine.Desktop;

static class Program
{
    const string Usage = "usage: run [--server URL] [--profile NAME] [--data DIR]";

    static int Main(string[] args)
    {
        AppOptions options;
        try { options = ParseFlags(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"korvine: {e.Message}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try { return Window.Run(options); }
        catch (StartupException e)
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

    internal static AppOptions ParseFlags(string[] args)
    {
        var options = new AppOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var flag = args[i];
            if (flag is "-h" or "--help") throw new ArgumentException("flags");
            if (flag is not ("--server" or "--profile" or "--data")) throw new ArgumentException($"unknown flag {flag}");
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"{flag} needs a value");
            var value = args[++i];
            options = flag switch
            {
                "--server" => options with { Server = value },
                "--profile" => options with { Profile = value },
                _ => options with { DataDir = value },
            };
        }
        return options;
    }
}

sealed class NoDisplayException(string message) : Exception(message);
