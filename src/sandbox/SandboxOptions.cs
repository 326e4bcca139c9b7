/*
 * Gathers the sandbox's settings from a file, environment variables and command-line flags, and
 * checks them before anything starts. From layers the three sources, with Flags turning the
 * arguments into the last layer, then Int and Bool parse single values. A value that fails its
 * check raises SettingException, whose message names the setting and what was expected.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Korvine.Sandbox;

public sealed class SandboxOptions
{
    /// <summary>
    /// Port 0 lets the system pick a free port; the host's Url then shows the real one.
    /// </summary>
    public int Port { get; init; }
    public string DataDir { get; init; } = Path.Combine(Environment.CurrentDirectory, ".data", "sandbox");

    /// <summary>The one-time code every number receives.</summary>
    public string Otp { get; init; } = "123456";

    /// <summary>Opens the test-only control paths (clock, dice, configuration switches).</summary>
    public bool Control { get; init; }

    /// <summary>
    /// From passes its own fallbacks of 25000 and 20000 ms, so a changed default must be changed
    /// there too.
    /// </summary>
    public TimeSpan PingInterval { get; init; } = TimeSpan.FromSeconds(25);
    public TimeSpan PingTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Reads appsettings.json, then KORVINE_SANDBOX_ variables, then flags. A bad value names its setting.</summary>
    public static SandboxOptions From(string[] args)
    {
        // Later sources win, so a flag overrides a variable, which overrides the file.
        var config = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddEnvironmentVariables("KORVINE_SANDBOX_")
            .AddInMemoryCollection(Flags(args))
            .Build();
        var defaults = new SandboxOptions();
        var data = config["data"];
        var otp = config["otp"] ?? defaults.Otp;
        if (otp.Length is < 4 or > 8 || !otp.All(char.IsAsciiDigit))
            throw new SettingException("otp", "four to eight digits");
        return new SandboxOptions
        {
            Port = Int(config, "port", 0, 0, 65535),
            DataDir = string.IsNullOrWhiteSpace(data) ? defaults.DataDir : Path.GetFullPath(data),
            Otp = otp,
            Control = Bool(config, "control"),
            PingInterval = TimeSpan.FromMilliseconds(Int(config, "ping-interval", 25000, 50, 600000)),
            PingTimeout = TimeSpan.FromMilliseconds(Int(config, "ping-timeout", 20000, 50, 600000)),
        };
    }

    /// <summary>
    /// Matched case-sensitively, so "--Port" is refused although configuration keys ignore case.
    /// </summary>
    static readonly string[] Known = ["port", "data", "otp", "control", "ping-interval", "ping-timeout"];

    /// <summary>"--name value" or "--name=value"; "--control" alone means true. An unknown flag is an error.</summary>
    static Dictionary<string, string?> Flags(string[] args)
    {
        var flags = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
                throw new SettingException(args[i], "a flag such as --port");
            // "--port=80" splits at the first "=" only, so a value may contain more of them.
            // "--port 80" takes the next argument and moves i past it. "--data --control" leaves
            // data without a value, which throws below.
            var (name, value) = args[i][2..].Split('=', 2) switch
            {
                [var n, var v] => (n, (string?)v),
                [var n] when i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) => (n, args[++i]),
                [var n] => (n, n == "control" ? "true" : null),
                _ => ("", null),
            };
            if (!Known.Contains(name))
                throw new SettingException(name, "one of " + string.Join(", ", Known));
            // A repeated flag keeps its last value.
            flags[name] = value ?? throw new SettingException(name, "a value");
        }
        return flags;
    }

    static int Int(IConfiguration config, string key, int fallback, int min, int max)
    {
        var text = config[key];
        if (text is null)
            return fallback;
        // NumberStyles.None admits digits only, so "+5", "-1" and " 5" are refused, as is a number
        // too large for int.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
            throw new SettingException(key, $"a whole number from {min} to {max}");
        return value;
    }

    /// <summary>
    /// A missing key means false, but other text such as "yes" is an error and isn't read as false.
    /// </summary>
    static bool Bool(IConfiguration config, string key) => config[key] switch
    {
        null => false,
        var t when t.Equals("true", StringComparison.OrdinalIgnoreCase) || t == "1" => true,
        var t when t.Equals("false", StringComparison.OrdinalIgnoreCase) || t == "0" => false,
        _ => throw new SettingException(key, "true or false"),
    };
}

public sealed class SettingException(string setting, string expected)
    : Exception($"setting {setting}: expected {expected}")
{
    public string Setting { get; } = setting;
}
