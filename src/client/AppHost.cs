namespace Korvine.Client;

/// <summary>
/// What the client needs from the machine it runs on: the desktop window provides it, the headless harness imitates
/// it. Answers that come from another thread are handed to the main thread before the callback runs.
/// </summary>
public interface IAppHost
{
    /// <summary>The platform the game believes it runs on: "Android" on the desktop.</summary>
    string Platform { get; }
    /// <summary>Whether the network can be reached; cached by the host and refreshed when it changes.</summary>
    bool Reachable { get; }
    /// <summary>Opens a link outside the game. False when the link's kind is not allowed or nothing could open it.</summary>
    bool OpenUrl(string url);
    string GetClipboard();
    void SetClipboard(string text);
    /// <summary>Lets the player choose a file; <paramref name="done"/> gets its path, or null when none was chosen.</summary>
    void PickFile(IReadOnlyList<string> extensions, Action<string?> done);
}

/// <summary>A host with no outside world: links go nowhere, the clipboard is local, no file is ever chosen.</summary>
public class QuietHost : IAppHost
{
    string clipboard = "";
    public virtual string Platform => "Android";
    public virtual bool Reachable => true;
    public virtual bool OpenUrl(string url) => false;
    public string GetClipboard() => clipboard;
    public void SetClipboard(string text) => clipboard = text;
    public virtual void PickFile(IReadOnlyList<string> extensions, Action<string?> done) => Engine.MainThread.Post(() => done(null));
}
