/*
 * Exercises the preference file on disk: an interrupted save, file permissions, damaged content
 * and a data folder that cannot be created. Some tests use FilePreferenceStore directly, while
 * others go through CoreServices.Install, which replaces static stores for the whole process. The
 * fixture therefore records those statics before a test and restores them in Dispose, ahead of
 * deleting the temporary folder.
 */
using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Tests.Core;

public sealed class CorePreferenceFileTests : IDisposable
{
    readonly TempFolder folder = new();
    /// <summary>
    /// Within this class the name File means this path and hides the framework type, which is why
    /// the file calls below spell out System.IO.File.
    /// </summary>
    string File => Path.Combine(folder.Path, "profile", "preferences.json");

    // Installing a profile points the process-wide stores into the temporary folder; left there, a later test's
    // save would write into a folder that is gone.
    readonly (IPreferenceStore Prefs, IPreferenceStore Permissions, IDeviceInfo Device, string DataPath, Action<string> ErrorSink) before =
        (PlayerPrefs.Store, Permission.Store, SystemInfo.Device, Application.persistentDataPath, Runtime.ErrorSink);

    public void Dispose()
    {
        (PlayerPrefs.Store, Permission.Store, SystemInfo.Device, Application.persistentDataPath, Runtime.ErrorSink) = before;
        KVR.PlayerPrefsX.Reset();
        // Deleted last, when the static stores no longer point into it.
        folder.Dispose();
    }

    [Fact]
    public void A_save_cut_short_leaves_the_old_file_whole()
    {
        var store = new FilePreferenceStore(File);
        store.Set("auth_key", new(PreferenceKind.String, "old"));
        store.Save();

        store.Set("auth_key", new(PreferenceKind.String, "new"));
        // The hook makes Save fail before the new content takes the old file's place, and the
        // exception reaches the caller.
        store.BeforeCommit = () => throw new IOException("killed");
        Assert.Throws<IOException>(store.Save);
        // What a kill in the middle of writing the temporary file leaves behind.
        System.IO.File.WriteAllText(File + ".tmp", "{\"format\":1,\"val");

        var reopened = new FilePreferenceStore(File);
        Assert.True(reopened.TryGet("auth_key", out var v));
        Assert.Equal("old", v.Text);
        // A leftover temporary file does not count as damage: the main file is read as usual,
        // nothing is set aside, and the remnant is removed on opening.
        Assert.Null(reopened.SetAsidePath);
        Assert.False(System.IO.File.Exists(File + ".tmp"));

        store.BeforeCommit = null;
        // The failed save left "new" in the store's memory, so a plain retry writes it without
        // another Set.
        store.Save();
        Assert.True(new FilePreferenceStore(File).TryGet("auth_key", out v));
        Assert.Equal("new", v.Text);
    }

    [Fact]
    public void The_file_is_owner_only_and_keeps_every_kind()
    {
        var store = new FilePreferenceStore(File);
        store.Set("s", new(PreferenceKind.String, "text \"quoted\""));
        store.Set("i", new(PreferenceKind.Int, "7"));
        store.Set("f", new(PreferenceKind.Float, "0.25"));
        store.Save();
        // Unix file modes do not exist on Windows, where the call would throw.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, System.IO.File.GetUnixFileMode(File));

        var back = new FilePreferenceStore(File);
        // Sorting both sides keeps the test from depending on the order in which the store lists
        // its keys.
        Assert.Equal(["f", "i", "s"], back.Keys.Order());
        Assert.True(back.TryGet("s", out var s) && s == new PreferenceValue(PreferenceKind.String, "text \"quoted\""));
        Assert.True(back.TryGet("f", out var f) && f.Kind == PreferenceKind.Float);
    }

    /// <summary>
    /// The three cases are JSON cut off in the middle of a value, a file of NUL characters, and
    /// well-formed JSON whose format number is not accepted.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1,\"values\":{\"auth_key\":{\"t\":\"s\",\"v\":\"cut")]
    [InlineData("\0\0\0\0")]
    [InlineData("{\"format\":9,\"values\":{}}")]
    public void A_damaged_file_is_set_aside_and_the_game_starts_signed_out(string damaged)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File)!);
        System.IO.File.WriteAllText(File, damaged);
        var settings = new ClientSettings { DataFolder = folder.Path, Profile = "profile" };
        // The profile folder is profiles/<name>; point the damaged file there too.
        var profileFile = Path.Combine(settings.ProfileFolder, "preferences.json");
        Directory.CreateDirectory(settings.ProfileFolder);
        System.IO.File.Copy(File, profileFile);

        CoreServices.Install(settings);

        Assert.Equal("", GameDefaults.AUTH_KEY);
        var aside = ((FilePreferenceStore)PlayerPrefs.Store).SetAsidePath;
        Assert.NotNull(aside);
        Assert.Equal(damaged, System.IO.File.ReadAllText(aside));
        // Writing a preference after the recovery must leave the copy that was set aside as it is,
        // so the damaged content stays available.
        GameDefaults.USERNAME = "after";
        Assert.Equal(damaged, System.IO.File.ReadAllText(aside));
    }

    [Fact]
    public void An_unwritable_data_folder_stops_the_start_with_one_line()
    {
        // An ordinary file stands where the data folder should be, so creating folders beneath it
        // fails whatever rights the user running the test has.
        var blocker = Path.Combine(folder.Path, "not-a-folder");
        System.IO.File.WriteAllText(blocker, "");
        var e = Assert.Throws<SettingsException>(() => CoreServices.Install(new ClientSettings { DataFolder = blocker }));
        Assert.Contains("data folder", e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }
}
