using System.Runtime.InteropServices;
using System.Text.Json;

namespace Korvine.Engine;

/// <summary>
/// Preferences in one file, readable by its owner only. A save writes a temporary file beside it, flushes it to disk
/// and renames it over the old one, so a crash leaves either the old file or the new one whole. A file that cannot
/// be read is renamed aside, never overwritten, and the store starts empty.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    const int Format = 1;
    readonly string path;

    /// <summary>Where a damaged file was moved, when one was found at load.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Runs between the temporary file's flush and its rename: lets a test stand in for a kill.</summary>
    public Action? BeforeCommit { get; set; }

    public string FilePath => path;

    public FilePreferenceStore(string path)
    {
        this.path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(this.path)!;
        DataFolder.Create(dir);
        // A temporary file left by a crash is an unfinished save: the old file is the truth.
        TryDelete(TempPath);
        Load();
    }

    string TempPath => path + ".tmp";

    void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.GetProperty("format").GetInt32() != Format) throw new FormatException("unknown format");
            var loaded = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            foreach (var p in root.GetProperty("values").EnumerateObject())
            {
                var kind = p.Value.GetProperty("t").GetString() switch
                {
                    "s" => PreferenceKind.String,
                    "i" => PreferenceKind.Int,
                    "f" => PreferenceKind.Float,
                    _ => throw new FormatException("unknown kind"),
                };
                loaded[p.Name] = new(kind, p.Value.GetProperty("v").GetString() ?? throw new FormatException("no value"));
            }
            lock (gate) foreach (var (k, v) in loaded) values[k] = v;
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            SetAside();
        }
    }

    void SetAside()
    {
        var aside = path + ".damaged";
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{n}";
        File.Move(path, aside);
        SetAsidePath = aside;
    }

    public override void Save()
    {
        byte[] bytes;
        lock (gate)
        {
            if (!Changed && File.Exists(path)) return;
            bytes = Serialize();
            Changed = false;
        }
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var f = new FileStream(TempPath, options))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            BeforeCommit?.Invoke();
            File.Move(TempPath, path, overwrite: true);
            DataFolder.FlushDirectory(System.IO.Path.GetDirectoryName(path)!);
        }
        catch
        {
            lock (gate) Changed = true;
            throw;
        }
    }

    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteStartObject("values");
            foreach (var (k, v) in values.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(k);
                w.WriteString("t", v.Kind switch { PreferenceKind.Int => "i", PreferenceKind.Float => "f", _ => "s" });
                w.WriteString("v", v.Text);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The user's data folder: created owner-only, and checked for writing before anything relies on it.</summary>
public static class DataFolder
{
    public static void Create(string dir)
    {
        if (Directory.Exists(dir)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
        else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>Creates the folder when missing and proves it writable; the error names the folder.</summary>
    public static void EnsureWritable(string dir)
    {
        try
        {
            Create(dir);
            var probe = System.IO.Path.Combine(dir, $".probe-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataFolderException($"data folder {dir} is not writable: {e.Message}", e);
        }
    }

    /// <summary>Makes a rename inside the folder durable. Best effort: not every system lets a folder be flushed.</summary>
    internal static void FlushDirectory(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var fd = open(dir, 0); // O_RDONLY
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
}

public sealed class DataFolderException(string message, Exception inner) : Exception(message, inner);
