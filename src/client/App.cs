using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client;

/// <summary>The client's start: settings and the profile's stores, then every scene, then the first one.</summary>
public static class App
{
    public static ClientSettings Settings { get; private set; } = ClientSettings.Defaults;
    /// <summary>The machine's services; set by <see cref="Start"/>, or directly by a host that brings its own scenes.</summary>
    public static IAppHost Host { get; set; } = new QuietHost();

    /// <summary>
    /// Reads the settings (the settings file, KORVINE_ variables, then the flags --server, --profile and --data) and
    /// opens the profile's stores: the part of the start that can refuse, before any window. A refusal is a
    /// <see cref="SettingsException"/> whose message is one line.
    /// </summary>
    public static void Configure(string[] flags, string? settingsFolder = null)
    {
        Settings = ClientSettings.Load(flags, settingsFolder);
        CoreServices.Install(Settings);
    }

    /// <summary>
    /// Starts on worker threads what the first frames would otherwise wait for: the list of scenes, the typefaces of
    /// the game's text and the log's patterns. A window calls it first thing; calling it again does nothing new.
    /// </summary>
    public static void WarmUp()
    {
        SceneRegistry.BeginScan();
        warming ??= Task.WhenAll(
            Fonts.WarmUp((Look.Look.Rounded, true), (Look.Look.Rounded, false), (Look.Look.Sans, false), (Look.Look.Sans, true)),
            Task.Run(LogRedaction.Prepare));
    }

    static Task? warming;

    /// <summary>Call after <see cref="Configure"/> and <see cref="Runtime.Init"/>; scene 0 appears at the end of the next frame.</summary>
    public static void Start(IAppHost host)
    {
        Host = host;
        SceneRegistry.RegisterAll();
        SceneManager.LoadScene(0);
    }
}
