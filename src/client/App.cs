using Korvine.Engine;

namespace Korvine.Client;

/// <summary>How the client was asked to start: the command-line flags of the window or of the driver.</summary>
public sealed record AppOptions
{
    public string? Server { get; init; }
    public string Profile { get; init; } = "default";
    public string? DataDir { get; init; }
    /// <summary>Fixes the game's randomness, so that a scripted run repeats.</summary>
    public int? Seed { get; init; }
}

/// <summary>A start that cannot go on; its message is the one line the player sees.</summary>
public sealed class StartupException(string message) : Exception(message);

/// <summary>The client's start: settings, data folder, scenes, then the first scene.</summary>
public static class App
{
    public static AppOptions Options { get; private set; } = new();
    public static IAppHost Host { get; private set; } = new QuietHost();
    /// <summary>This profile's own folder: its preferences and caches live here.</summary>
    public static string DataDir { get; private set; } = "";
    public static Uri? Server { get; private set; }

    /// <summary>Reads the settings and makes the data folder: the part of the start that can refuse, before any window.</summary>
    public static void Configure(AppOptions options)
    {
        Options = options;
        Server = ParseServer(options.Server);
        DataDir = ProfileFolder(options.DataDir ?? DefaultDataRoot(), options.Profile);
    }

    /// <summary>Call after <see cref="Configure"/> and <see cref="Runtime.Init"/>; scene 0 appears at the end of the next frame.</summary>
    public static void Start(IAppHost host)
    {
        Host = host;
        SceneRegistry.RegisterAll();
        SceneManager.LoadScene(0);
    }

    static Uri? ParseServer(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            throw new StartupException($"server: not an http or https address: {text}");
        if (uri.Scheme == "http" && !uri.IsLoopback)
            throw new StartupException($"server: plain http is allowed for loopback only: {text}");
        return uri;
    }

    /// <summary>One folder per profile, readable by its owner alone.</summary>
    static string ProfileFolder(string root, string profile)
    {
        // The name becomes a folder: nothing in it may climb out of the data root.
        if (profile.Length is 0 or > 32 || !profile.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            throw new StartupException($"profile: use up to 32 letters, digits, '-' or '_': {profile}");
        var dir = Path.Combine(Path.GetFullPath(root), profile);
        try
        {
            Directory.CreateDirectory(dir);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"data: cannot use {dir}: {e.Message}");
        }
        return dir;
    }

    static string DefaultDataRoot()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "korvine");
    }
}
