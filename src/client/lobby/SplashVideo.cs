namespace Korvine.Client.Lobby;

/// <summary>Plays a splash video into the window; the desktop provides one when it can decode video.</summary>
public interface ISplashVideo
{
    /// <summary>
    /// Starts the video at a local path or an http(s) address. Returns false when it cannot be started. <paramref
    /// name="ended"/> is raised on the main thread when the video reaches its end.
    /// </summary>
    bool Play(string address, Action ended);
    void Stop();
    /// <summary>The latest decoded frame, or null before the first.</summary>
    Korvine.Engine.Sprite? Frame { get; }
}
