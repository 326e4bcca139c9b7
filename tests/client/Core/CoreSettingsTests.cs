/*
 * Covers how client settings are gathered and checked, and two platform services: opening links
 * and the device id of a profile. Most settings tests go through one helper that writes a settings
 * file into a temporary folder and loads it with a given environment and flags. Bad input must
 * surface as a SettingsException that names the setting in a single line and, for secrets, leaves
 * the value out. The platform tests swap in a recording link opener or work on separate profile
 * folders.
 */
using Korvine.Client.Core;

namespace Korvine.Client.Tests.Core;

public sealed class CoreSettingsTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each call overwrites appsettings.json, so a test may load several times in a row. A missing
    /// env becomes an empty dictionary, which keeps the variables of the machine running the test
    /// out of the result.
    /// </summary>
    ClientSettings Load(string json, Dictionary<string, string?>? env = null, params string[] args)
    {
        File.WriteAllText(Path.Combine(folder.Path, "appsettings.json"), json);
        return ClientSettings.Load(args, folder.Path, env ?? []);
    }

    [Fact]
    public void Flags_beat_the_environment_which_beats_the_file()
    {
        // Server is given in all three places and the flag wins; Profile is in the file and the
        // environment, and the environment's "two" wins.
        var s = Load("""{"Server":"https://file.example/api","Profile":"one","VersionName":"1.0.33","PackageId":"com.korvine.ludo"}""",
            new() { ["KORVINE_SERVER"] = "https://env.example/api/", ["KORVINE_PROFILE"] = "two" },
            "--server", "http://127.0.0.1:5080/api");
        Assert.Equal("http://127.0.0.1:5080/api/", s.Server);
        Assert.Equal("two", s.Profile);
        // No socket address was given, so it is derived from the server: http becomes ws and the
        // /api path is dropped, while the port stays.
        Assert.Equal("ws://127.0.0.1:5080", s.SocketServer);
        Assert.Equal(TimeSpan.FromSeconds(30), s.SocketAckTimeout);
        // The first load names no wait and gets the default of 30 seconds; this one sets 45 in the
        // file, as a JSON string.
        Assert.Equal(TimeSpan.FromSeconds(45), Load("""{"SocketAckSeconds":"45"}""").SocketAckTimeout);

        GameDefaults.Configure(s);
        // API names are appended directly, so the address depends on the closing slash that
        // loading added to the flag's value.
        Assert.Equal("http://127.0.0.1:5080/api/auto_login", GameDefaults.APIURL + "auto_login");
        Assert.Equal("ws://127.0.0.1:5080/socket.io/?EIO=4&transport=websocket", GameDefaults.SOCKETURL);
    }

    [Fact]
    public void A_secure_server_gives_a_secure_socket_and_keys_come_only_from_settings()
    {
        var s = Load("""{"Server":"https://play.example","CipherKey":"0123456789abcdef0123456789abcdef","CipherIv":"fedcba9876543210"}""");
        Assert.Equal("wss://play.example", s.SocketServer);
        Assert.Equal("https://play.example/", s.Server);
        Assert.Equal(32, s.CipherKey.Length);
        Assert.Equal("", ClientSettings.Defaults.CipherKey);
        Assert.Equal("", ClientSettings.Defaults.DeveloperValue);
        // The text sought is the first half of the key, so even a partly printed key fails.
        Assert.DoesNotContain("0123456789abcdef", s.ToString());
    }

    /// <summary>
    /// Some of these values are well formed but refused for what they say. Plain http fails for
    /// play.example although the loopback address passes in the first test, 40x960 parses as a
    /// size, and 2.5 seconds is a number but not a whole one. Others fail as a pair: a key without
    /// its IV, or developer mode without its value, is reported under the name of the missing one.
    /// </summary>
    [Theory]
    [InlineData("""{"Server":"http://play.example/"}""", "Server")]
    [InlineData("""{"Server":"ftp://127.0.0.1/"}""", "Server")]
    [InlineData("""{"SocketServer":"ws://play.example"}""", "SocketServer")]
    [InlineData("""{"IpEchoAddress":"http://echo.example/"}""", "IpEchoAddress")]
    [InlineData("""{"CipherKey":"short","CipherIv":"fedcba9876543210"}""", "CipherKey")]
    [InlineData("""{"CipherKey":"0123456789abcdef0123456789abcdef"}""", "CipherIv")]
    [InlineData("""{"DeveloperMode":"maybe"}""", "DeveloperMode")]
    [InlineData("""{"DeveloperMode":true}""", "DeveloperValue")]
    [InlineData("""{"DeveloperValue":"ABC"}""", "DeveloperValue")]
    [InlineData("""{"Profile":"../other"}""", "Profile")]
    [InlineData("""{"PackageId":"ludo"}""", "PackageId")]
    [InlineData("""{"Server":""", "appsettings.json")]
    [InlineData("""{"HowToVideoAddress":"http://media.example/howto.mp4"}""", "HowToVideoAddress")]
    [InlineData("""{"AttributionAppId":"id with spaces"}""", "AttributionAppId")]
    [InlineData("""{"WindowSize":"540"}""", "WindowSize")]
    [InlineData("""{"WindowSize":"40x960"}""", "WindowSize")]
    [InlineData("""{"SupportAddress":"https://help.example/"}""", "SupportAddress")]
    [InlineData("""{"SupportAddress":"Help <help@korvine.example>"}""", "SupportAddress")]
    [InlineData("""{"SupportAddress":"help@korvine.example,other@evil.example"}""", "SupportAddress")]
    [InlineData("""{"ProductSite":"http://korvine.example/"}""", "ProductSite")]
    [InlineData("""{"SocketAckSeconds":"0"}""", "SocketAckSeconds")]
    [InlineData("""{"SocketAckSeconds":"2.5"}""", "SocketAckSeconds")]
    public void A_bad_value_stops_the_start_with_one_line_naming_it(string json, string named)
    {
        var e = Assert.Throws<SettingsException>(() => Load(json));
        Assert.Contains(named, e.Message);
        // A line break would split the report, so the message must hold none, even when the file
        // itself is broken JSON.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void The_support_address_is_a_mail_address_and_the_product_site_a_web_address()
    {
        var s = Load("""{"SupportAddress":"help@korvine.example","ProductSite":"https://korvine.example/"}""");
        Assert.Equal(("help@korvine.example", "https://korvine.example/"), (s.SupportAddress, s.ProductSite));
        // Both settings are optional, and their absence reads as an empty string, not null.
        Assert.Equal(("", ""), (Load("{}").SupportAddress, Load("{}").ProductSite));
    }

    [Fact]
    public void The_window_size_fits_the_display_unless_a_flag_or_setting_names_one()
    {
        // Null means that no size was asked for, which leaves the choice to the display.
        Assert.Null(Load("{}").WindowSize);
        Assert.Equal((1600, 900), Load("""{"WindowSize":"360x640"}""", null, "--size", "1600x900").WindowSize);
        // The separator may be a capital X as well.
        Assert.Equal((360, 640), Load("{}", new() { ["KORVINE_WINDOWSIZE"] = "360X640" }).WindowSize);
    }

    [Fact]
    public void Secret_values_are_not_echoed_in_the_error()
    {
        var e = Assert.Throws<SettingsException>(() => Load("""{"CipherKey":"my-secret-key","CipherIv":"fedcba9876543210"}"""));
        Assert.DoesNotContain("my-secret-key", e.Message);
        // The message may give the setting's name, which the user needs to find the mistake, but
        // not the rejected value.
        e = Assert.Throws<SettingsException>(() => Load("""{"AttributionDevKey":"my secret key"}"""));
        Assert.Contains("AttributionDevKey", e.Message);
        Assert.DoesNotContain("my secret key", e.Message);
    }
}

public sealed class CorePlatformTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Accepted are https, http to the loopback address, and the WhatsApp scheme, even with
    /// brackets in its text. Other schemes are refused, and so are a web address with a line break
    /// inside, plain words and the empty string.
    /// </summary>
    [Theory]
    [InlineData("https://support.example/help?t=1", true)]
    [InlineData("http://127.0.0.1:5080/page", true)]
    [InlineData("whatsapp://send?phone=919000000001&text=[hello]", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("intent://scan/#Intent;end", false)]
    [InlineData("https://a.example/\nrm -rf", false)]
    [InlineData("not a link", false)]
    [InlineData("", false)]
    public void Only_web_and_chat_links_are_handed_on(string url, bool opens)
    {
        var opened = new List<Uri>();
        Engine.Application.UrlOpener = new Recorder(opened);
        Engine.Application.OpenURL(url);
        Assert.Equal(opens, opened.Count == 1);
        // The opener is static, so it is cleared to keep this recorder from receiving links opened
        // by later tests.
        Engine.Application.UrlOpener = null;
    }

    [Fact]
    public void A_profile_keeps_its_device_id_and_another_profile_has_its_own()
    {
        var one = Path.Combine(folder.Path, "one");
        var id = new Engine.ProfileDeviceInfo(one).UniqueId;
        // A second object on the same folder must read the id back from disk; an id made afresh
        // for every object would differ here.
        Assert.Equal(id, new Engine.ProfileDeviceInfo(one).UniqueId);
        Assert.NotEqual(id, new Engine.ProfileDeviceInfo(Path.Combine(folder.Path, "two")).UniqueId);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(one, "device-id")));
    }

    /// <summary>
    /// Stands in for the system's opener, so that accepted links are collected in the test's list
    /// and no browser starts.
    /// </summary>
    sealed class Recorder(List<Uri> opened) : Engine.IUrlOpener
    {
        public void Open(Uri url) => opened.Add(url);
    }
}
