/*
 * Gives the core tests a repeatable world: a known device, preferences in memory, a temporary
 * folder and a headless run on a virtual clock. Much of it is put into static engine properties,
 * so it must be set up before the code under test reads them. CoreWorld moves its clock in Step,
 * which Load and Tap call once at their end.
 */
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
        // The reset follows both swaps, so whatever is read afterwards comes from the new store
        // and device.
        KVR.PlayerPrefsX.Reset();
        return store;
    }

    /// <summary>Reads the store as another device would.</summary>
    public static void SwitchDevice(string device)
    {
        // Only the device changes. The store and the values already written to it stay.
        SystemInfo.Device = new FixedDevice(device);
        KVR.PlayerPrefsX.Reset();
    }
}

sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("korvine-test-").FullName;
    public void Dispose()
    {
        // A file still in use must not fail the test, so an IOException is dropped; other
        // exceptions still come out.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A headless run on a virtual clock with scenes 0, 1 and 3 and a reachability the test switches.</summary>
sealed class CoreWorld
{
    public readonly VirtualTimeSource Clock = new();
    public readonly FixedReachability Net = new();
    public readonly List<string> Log = [];

    public CoreWorld()
    {
        Runtime.Init(Clock);
        Prefs.Fresh();
        Permission.Store = new MemoryPreferenceStore();
        Application.Reachability = Net;
        AudioListener.volume = 1;
        Screen.SetSize(540, 960);
        Debug.logEnabled = true;
        Debug.Sink = (_, l) => Log.Add(l);
        foreach (var (index, name) in new[] { (0, "Boot"), (1, "Title"), (3, "Online") })
            SceneManager.Register(index, name, _ => new Node(name + "Root"));
    }

    /// <summary>
    /// Gives -1 when no scene is active.
    /// </summary>
    public int ActiveScene => SceneManager.GetActiveScene()?.buildIndex ?? -1;

    public void Step(double seconds = 1 / 60.0)
    {
        // Time is rounded to whole frames of 1/60 second, with at least one: 0.5 gives 30 frames
        // and 0 gives 1. The clock advances before each frame, so the frame sees the new time.
        var frames = Math.Max(1, (int)Math.Round(seconds * 60));
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(1 / 60.0);
            Runtime.Frame();
        }
    }

    public void Load(int index)
    {
        SceneManager.LoadScene(index);
        Step();
    }

    /// <summary>A real press and release at the centre of the topmost visible node with this action.</summary>
    public void Tap(string action)
    {
        // Layout is refreshed first so that the centre is worked out from current positions. The
        // last active match in tree order counts as topmost, and having none throws with the
        // action's name.
        Layout.Refresh();
        var node = SceneManager.AllRoots().SelectMany(r => r.SelfAndDescendants())
            .LastOrDefault(n => n.Action == action && n.activeInHierarchy) ?? throw new InvalidOperationException($"no {action} on screen");
        var p = Input.LocalToScreen(node, node.LocalRect.Center);
        Input.FeedPress(p);
        Input.FeedRelease(p);
        Step();
    }
}
