/*
 * Describes the machine to the game as a device. Callers read SystemInfo, which forwards each
 * property to whatever IDeviceInfo its Device holds, so replacing Device changes the answers from
 * the next read on. ProfileDeviceInfo settles its id once, in the constructor, and asks the
 * runtime for the rest at each read.
 */
using System.Runtime.InteropServices;

namespace Korvine.Engine;

public interface IDeviceInfo
{
    /// <summary>Stable for the life of a profile: the store's scrambling and the server's device id rest on it.</summary>
    string UniqueId { get; }
    string Model { get; }
    string Name { get; }
    string OperatingSystem { get; }
    string ProcessorType { get; }
    /// <summary>In megabytes.</summary>
    int SystemMemorySize { get; }
}

/// <summary>The machine as a device. Its id is kept in the profile's folder, so each profile is its own device.</summary>
public sealed class ProfileDeviceInfo : IDeviceInfo
{
    /// <summary>
    /// With a null folder nothing is read or written, and the id lasts only as long as this object.
    /// </summary>
    public ProfileDeviceInfo(string? profileFolder)
    {
        UniqueId = profileFolder == null ? NewId() : ReadOrCreateId(profileFolder);
    }

    public string UniqueId { get; }
    public string Model => $"Desktop {RuntimeInformation.OSArchitecture}";
    public string Name => Environment.MachineName;
    public string OperatingSystem => RuntimeInformation.OSDescription;
    public string ProcessorType => $"{RuntimeInformation.ProcessArchitecture} x{Environment.ProcessorCount}";
    /// <summary>
    /// Clamped before the cast, so a huge figure cannot wrap negative; 8589934592 bytes give 8192.
    /// </summary>
    public int SystemMemorySize => (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    static string NewId() => Guid.NewGuid().ToString("N");

    /// <summary>
    /// Keeps a stored id only if it is 32 hex digits once trimmed, the shape NewId gives. A
    /// missing, cut short or unreadable file gets a new id written over it, and the profile then
    /// counts as another device.
    /// </summary>
    static string ReadOrCreateId(string folder)
    {
        var file = System.IO.Path.Combine(folder, "device-id");
        try
        {
            var text = File.Exists(file) ? File.ReadAllText(file).Trim() : "";
            if (text.Length == 32 && text.All(Uri.IsHexDigit)) return text;
        }
        catch (IOException) { }
        var id = NewId();
        DataFolder.Create(folder);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        // Setting a Unix mode on Windows throws, hence the check.
        if (!System.OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(file, options))
        using (var w = new StreamWriter(f))
            w.Write(id);
        return id;
    }
}

public static class SystemInfo
{
    public static IDeviceInfo Device { get; set; } = new ProfileDeviceInfo(null);

    public static string deviceUniqueIdentifier => Device.UniqueId;
    public static string deviceModel => Device.Model;
    public static string deviceName => Device.Name;
    public static string operatingSystem => Device.OperatingSystem;
    public static string processorType => Device.ProcessorType;
    public static int systemMemorySize => Device.SystemMemorySize;
}
