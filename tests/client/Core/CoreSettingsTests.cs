using Korvine.Client.Core;

namespace Korvine.Client.Tests.Core;

public sealed class CoreSettingsTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    ClientSettings Load(string json, Dictionary<string, string?>? env = null, params string[] args)
    {
        File.WriteAllText(Path.Combine(folder.Path, "appsettings.json"), json);
        return ClientSettings.Load(args, folder.Path, env ?? []);
    }

    [Fact]
    public void Flags_beat_the_environment_which_beats_the_file()
    {
        var s = Load("""{"Server":"https://file.example/api","Profile":"one","VersionName":"1.0.33","PackageId":"com.korvine.ludo"}""",
            new() { ["KORVINE_SERVER"] = "https://env.example/api/", ["KORVINE_PROFILE"] = "two" },
            "--server", "http://127.0.0.1:5080/api");
        Assert.Equal("http://127.0.0.1:5080/api/", s.Server);
        Assert.Equal("two", s.Profile);
        Assert.Equal("ws://127.0.0.1:5080", s.SocketServer);

        GameDefaults.Configure(s);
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
        Assert.DoesNotContain("0123456789abcdef", s.ToString());
    }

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
    public void A_bad_value_stops_the_start_with_one_line_naming_it(string json, string named)
    {
        var e = Assert.Throws<SettingsException>(() => Load(json));
        Assert.Contains(named, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Secret_values_are_not_echoed_in_the_error()
    {
        var e = Assert.Throws<SettingsException>(() => Load("""{"CipherKey":"my-secret-key","CipherIv":"fedcba9876543210"}"""));
        Assert.DoesNotContain("my-secret-key", e.Message);
    }
}
