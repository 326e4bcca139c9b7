using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;

namespace Korvine.Desktop;

/// <summary>Fills interleaved stereo samples at 48 kHz; called on the audio thread.</summary>
public delegate void SampleSource(Span<float> samples);

/// <summary>
/// The sound output: SDL pulls stereo float samples at 48 kHz from <see cref="Source"/>. With no audio device the game
/// simply stays silent.
/// </summary>
static unsafe class Audio
{
    public const int Rate = 48000, Channels = 2;

    /// <summary>What plays; silence until the engine's mixer is plugged in.</summary>
    public static volatile SampleSource? Source;

    static SDL_AudioStream* stream;

    public static bool Open()
    {
        if (!DeviceLikely() || !SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO)) return false;
        var wanted = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = Channels, freq = Rate };
        stream = SDL3.SDL_OpenAudioDeviceStream(SDL3.SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &wanted, &Pull, IntPtr.Zero);
        if (stream == null) return false;
        SDL3.SDL_ResumeAudioStreamDevice(stream);
        return true;
    }

    // Asking the sound libraries when there is plainly nothing to play on only fills standard error with their woes.
    static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(run) && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")));
    }

    /// <summary>A game in the background is not heard, as on a phone.</summary>
    public static void Pause(bool paused)
    {
        if (stream == null) return;
        if (paused) SDL3.SDL_PauseAudioStreamDevice(stream);
        else SDL3.SDL_ResumeAudioStreamDevice(stream);
    }

    public static void Close()
    {
        if (stream != null) SDL3.SDL_DestroyAudioStream(stream);
        stream = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Pull(IntPtr userdata, SDL_AudioStream* s, int additional, int total)
    {
        if (additional <= 0) return;
        var count = additional / sizeof(float);
        var buffer = ArrayPool<float>.Shared.Rent(count);
        var samples = buffer.AsSpan(0, count);
        samples.Clear();
        // An exception may not cross into native code: a failing source plays silence.
        try { Source?.Invoke(samples); }
        catch (Exception) { samples.Clear(); }
        fixed (float* p = samples) SDL3.SDL_PutAudioStreamData(s, (IntPtr)p, count * sizeof(float));
        ArrayPool<float>.Shared.Return(buffer);
    }
}
