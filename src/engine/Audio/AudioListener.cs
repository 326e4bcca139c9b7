namespace Korvine.Engine;

/// <summary>The ears of the game: the master volume and pause of every sound.</summary>
public sealed class AudioListener : Component
{
    static float masterVolume = 1;
    static bool paused;

    /// <summary>Multiplies every sound, 0 to 1.</summary>
    public static float volume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0, 1);
            Mixer.SetMaster(masterVolume, paused);
        }
    }

    /// <summary>Holds every sound where it is; sources keep their place and go on when it is lifted.</summary>
    public static bool pause
    {
        get => paused;
        set
        {
            paused = value;
            Mixer.SetMaster(masterVolume, paused);
        }
    }
}
