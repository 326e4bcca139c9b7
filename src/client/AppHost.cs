namespace Korvine.Client;

/// <summary>
/// What the client needs of the machine beyond the engine's platform services: the desktop gives the system's file
/// dialog, the headless harness a stand-in. Answers reach the main thread before their callback runs.
/// </summary>
public interface IAppHost
{
    /// <summary>
    /// Lets the player choose a file under a dialog titled <paramref name="title"/>; <paramref name="done"/> gets its
    /// path, or null when none was chosen, and <paramref name="failed"/> the reason when the dialog itself could not be
    /// shown or answer.
    /// </summary>
    void PickFile(string title, IReadOnlyList<string> extensions, Action<string?> done, Action<string> failed);

    /// <summary>
    /// Stands game time still (true) while a stand-in's own dialog is up, as a phone's would stop the game, and lets
    /// it run again (false). Holds nest: time runs when every hold is released.
    /// </summary>
    void HoldTime(bool hold);
}

/// <summary>A host with no outside world: no file is ever chosen.</summary>
public class QuietHost : IAppHost
{
    public virtual void PickFile(string title, IReadOnlyList<string> extensions, Action<string?> done, Action<string> failed) => Engine.MainThread.Post(() => done(null));
    public virtual void HoldTime(bool hold) { }
}
