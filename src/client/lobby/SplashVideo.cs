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

/// <summary>A video that is readied before it starts, its sound routed to a source of the caller's.</summary>
public interface IVideoPlayer
{
    /// <summary>
    /// Starts readying the video at a local path or an http(s) address; nothing is shown or heard yet. Returns false
    /// when it cannot be started. <paramref name="ended"/> is raised on the main thread at the video's end.
    /// </summary>
    bool Prepare(string address, Korvine.Engine.AudioSource audioSource, Action ended);
    /// <summary>The first picture is decoded and the sound is in the source given to <see cref="Prepare"/>.</summary>
    bool isPrepared { get; }
    /// <summary>Shows the pictures from the first one on; the sound is started through its source.</summary>
    void Play();
    void Stop();
    /// <summary>The picture to show now, or null before the video has started.</summary>
    Korvine.Engine.Sprite? Frame { get; }
}
