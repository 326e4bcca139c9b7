using Korvine.Engine;

namespace Korvine.Client.Core;

/// <summary>The single sound player: one source per kind of sound, the background music and the master switch.</summary>
public sealed partial class SoundManager : Component
{
    const string SwitchKey = "SoundStateMusic";

    public static SoundManager? Instance { get; private set; }

    /// <summary>Master sound on; false until the title screen applies the stored setting.</summary>
    public static bool SoundStateMusic;
    public static bool SoundStateBG = true;

    static float masterVolume = 1;

    /// <summary>The process's output volume: 0 silences every source.</summary>
    public static float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(value, 0, 1);
    }

    /// <summary>The stored master switch; a first start has none and plays sound.</summary>
    public static bool StoredSoundSwitch => PlayerPrefs.GetInt(SwitchKey, 1) != 0;

    /// <summary>Back from a forced mute (an outage): the volume follows the player's stored switch.</summary>
    public static void RestoreVolume() => MasterVolume = StoredSoundSwitch ? 1 : 0;

    public static void SetSoundStateMusic(bool value)
    {
        SoundStateMusic = value;
        MasterVolume = value ? 1 : 0;
        PlayerPrefs.SetInt(SwitchKey, value ? 1 : 0);
        PlayerPrefs.Save();
    }

    public void PlayTapSound() { }
}
