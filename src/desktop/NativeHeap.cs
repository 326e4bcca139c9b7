using System.Runtime.InteropServices;

namespace Korvine.Desktop;

/// <summary>
/// The C library's heap, which holds the drawing library's pixels. Left to itself it keeps what it once needed: each
/// worker thread gets a heap of its own, freeing a large block raises the size below which blocks come from the shared
/// heap (whose freed pages stay resident), and freed pages inside it are only handed back when asked.
/// </summary>
static partial class NativeHeap
{
    const int M_TRIM_THRESHOLD = -1, M_MMAP_THRESHOLD = -3, M_ARENA_MAX = -8;
    static bool available = OperatingSystem.IsLinux();

    /// <summary>Call before any other thread allocates.</summary>
    public static void Configure()
    {
        if (!available) return;
        try
        {
            // Pictures of a screen or a panel (128 kB and up) get pages of their own, returned the moment they go.
            Mallopt(M_MMAP_THRESHOLD, 128 * 1024);
            Mallopt(M_TRIM_THRESHOLD, 1024 * 1024);
            // Two heaps are plenty for a main thread and a few short-lived workers.
            Mallopt(M_ARENA_MAX, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { available = false; }
    }

    /// <summary>Hands freed pages back to the system; cheap enough to call every few seconds while frames are drawn.</summary>
    public static void Trim()
    {
        if (!available) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { available = false; }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
