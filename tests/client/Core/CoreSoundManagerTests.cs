/*
 * Plays cues on a real SoundManager in a test world and looks at its audio sources: which clip is
 * set, its volume, and how far it has played. The constructor loads a scene, creates the manager
 * and steps once, so tests begin with the manager running. Several cues share a source, hence many
 * checks concern what one cue leaves behind for the next.
 */
using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Tests.Core;

public sealed class CoreSoundManagerTests
{
    readonly CoreWorld world = new();
    readonly SoundManager sound;

    public CoreSoundManagerTests()
    {
        world.Load(1);
        sound = SoundManager.Create();
        world.Step();
    }

    [Fact]
    public void The_master_switch_is_stored_and_silences_everything()
    {
        Assert.True(SoundManager.StoredSoundSwitch);
        SoundManager.SetSoundStateMusic(false);
        // The read passes 1 as its default, so getting 0 shows that the switch really was written.
        Assert.Equal((0, 0f, false), (PlayerPrefs.GetInt("SoundStateMusic", 1), AudioListener.volume, SoundManager.SoundStateMusic));
        SoundManager.SetSoundStateMusic(true);
        Assert.Equal((1, 1f, true), (PlayerPrefs.GetInt("SoundStateMusic", 1), AudioListener.volume, SoundManager.SoundStateMusic));
    }

    [Fact]
    public void Spoken_cues_share_one_source_and_the_newest_wins()
    {
        sound.PlayOhNo();
        world.Step(0.1);
        sound.Play6Dice1();
        world.Step(0.1);
        Assert.Same(sound.clipSoGood, sound.ADSVocal!.clip);
        Assert.True(sound.ADSVocal.isPlaying);
        // The clock must restart with the newer cue: 0.1 seconds have passed since it began,
        // against 0.2 since the first one.
        Assert.InRange(sound.ADSVocal.time, 0.05f, 0.15f);
    }

    [Fact]
    public void Turn_cues_set_their_own_volume_on_the_shared_source()
    {
        sound.PlayOtherTurn();
        sound.PlayYourTurn();
        Assert.Equal((0.2f, sound.clipYourTurn), (sound.ADSExtra!.volume, sound.ADSExtra.clip));
        // The quieter cue left the source at 0.2, so this one has to set 0.7 itself or it would
        // inherit the low volume.
        sound.PlayOtherTurn();
        Assert.Equal(0.7f, sound.ADSExtra.volume);
    }

    [Fact]
    public void The_turn_clock_pauses_and_starts_again_from_the_beginning_looping()
    {
        sound.TimerSoundOn();
        world.Step(1.5);
        sound.TimerSoundoff();
        Assert.False(sound.ADSClock!.isPlaying);
        sound.TimerSoundOn();
        world.Step(0.1);
        Assert.True(sound.ADSClock.isPlaying && sound.ADSClock.loop);
        // A resumed clip would stand near 1.6 seconds; a value close to 0.1 proves the restart.
        Assert.InRange(sound.ADSClock.time, 0f, 0.2f);
    }

    [Fact]
    public void The_home_sound_comes_a_tenth_of_a_second_later()
    {
        MainThread.Post(sound.PlayHome);
        // The two steps look at 0.05 and 0.15 seconds, on either side of the 0.1-second delay.
        world.Step(0.05);
        Assert.NotSame(sound.clipHome, sound.ADSSling!.clip);
        world.Step(0.1);
        Assert.Same(sound.clipHome, sound.ADSSling.clip);
    }

    [Fact]
    public void A_later_sound_player_destroys_itself_and_the_music_plays_on()
    {
        Assert.True(sound.BG!.isPlaying && sound.BG.loop);
        world.Load(0);
        SoundManager.Create();
        // The extra manager needs this step to remove itself; afterwards the first is still the
        // instance and its playback has survived the scene change.
        world.Step();
        Assert.Same(sound, SoundManager.Instance);
        Assert.Single(Runtime.FindAll<SoundManager>());
        Assert.True(sound.BG.isPlaying);
    }
}
