namespace Korvine.Client;

/// <summary>
/// What the client needs of the machine beyond the engine's platform services: the desktop gives the system's file
/// dialog, the headless harness a stand-in. Answers reach the main thread before their callback runs.
/// </summary>
public interface IAppHost
{
    /// <summary>Lets the player choose a file; <paramref name="done"/> gets its path, or null when none was chosen.</summary>
    void PickFile(IReadOnlyList<string> extensions, Action<string?> done);
}

/// <summary>A host with no outside world: no file is ever chosen.</summary>
public class QuietHost : IAppHost
{
    public virtual void PickFile(IReadOnlyList<string> extensions, Action<string?> done) => Engine.MainThread.Post(() => done(null));
}
