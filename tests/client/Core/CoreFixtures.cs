using Korvine.Engine;

namespace Korvine.Client.Tests.Core;

sealed class FixedDevice(string id) : IDeviceInfo
{
    public string UniqueId => id;
    public string Model => "Test";
    public string Name => "test";
    public string OperatingSystem => "Test OS";
    public string ProcessorType => "test";
    public int SystemMemorySize => 1024;
}

/// <summary>A fresh memory store on a known device for each test.</summary>
static class Prefs
{
    public static MemoryPreferenceStore Fresh(string device = "a1b2c3d4e5f60718293a4b5c6d7e8f90")
    {
        var store = new MemoryPreferenceStore();
        PlayerPrefs.Store = store;
        SystemInfo.Device = new FixedDevice(device);
        KVR.PlayerPrefsX.Reset();
        return store;
    }

    /// <summary>Reads the store as another device would.</summary>
    public static void SwitchDevice(string device)
    {
        SystemInfo.Device = new FixedDevice(device);
        KVR.PlayerPrefsX.Reset();
    }
}

sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("korvine-test-").FullName;
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
