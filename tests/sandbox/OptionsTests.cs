/*
 * Checks that command-line arguments turn into sandbox options, and that a rejected argument
 * raises a SettingException naming the setting at fault.
 */
namespace Korvine.Sandbox.Tests;

public class OptionsTests
{
    [Fact]
    public void Flags_set_the_port_data_code_and_control()
    {
        var options = SandboxOptions.From(["--port", "8123", "--data=/tmp/x", "--otp", "4321", "--control"]);
        Assert.Equal((8123, "/tmp/x", "4321", true), (options.Port, options.DataDir, options.Otp, options.Control));
        Assert.Equal((0, "123456", false), (SandboxOptions.From([]).Port, SandboxOptions.From([]).Otp, SandboxOptions.From([]).Control));
    }

    /// <summary>
    /// The expected setting comes first in each row: 70000 lies above the highest port, 65535, and
    /// the bare word 8123 is reported under its own text.
    /// </summary>
    [Theory]
    [InlineData("port", "--port", "70000")]
    [InlineData("port", "--port", "-1")]
    [InlineData("port", "--port")]
    [InlineData("otp", "--otp", "12ab56")]
    [InlineData("control", "--control", "perhaps")]
    [InlineData("prot", "--prot", "1")]
    [InlineData("8123", "8123")]
    public void A_bad_flag_names_its_setting(string setting, params string[] args) =>
        Assert.Equal(setting, Assert.Throws<SettingException>(() => SandboxOptions.From(args)).Setting);
}
