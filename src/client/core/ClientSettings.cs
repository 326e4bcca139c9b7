/*
 * Builds the checked settings of a run, or stops it with a one-line SettingsException. Load merges
 * the sources and turns read failures into that exception; FromConfiguration then checks each
 * value and fills the record. The helpers below it normalise addresses and test text forms, and
 * Bad words the refusals. The first broken rule ends the load, so one problem is reported at a
 * time. An optional setting that is left out becomes an empty string or its default.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Korvine.Engine;
using Microsoft.Extensions.Configuration;

namespace Korvine.Client.Core;

/// <summary>A setting that stops the start: its message is one line that names the setting.</summary>
public sealed class SettingsException(string message) : Exception(message);

/// <summary>
/// The settings of a run: appsettings.json, then KORVINE_ environment variables, then flags. Addresses are checked
/// and normalised; plain http and ws are accepted for loopback only. No key or value has a built-in default.
/// </summary>
public sealed partial record ClientSettings
{
    /// <summary>The REST base, ending in "/", or empty when none is set.</summary>
    public string Server { get; init; } = "";
    /// <summary>The event socket's origin (ws or wss, no path), or empty.</summary>
    public string SocketServer { get; init; } = "";
    /// <summary>The room service's origin, or empty.</summary>
    public string RoomServer { get; init; } = "";
    public string PackageId { get; init; } = "com.korvine.ludo";
    public string VersionName { get; init; } = "1.0.33";
    public bool DeveloperMode { get; init; }
    /// <summary>
    /// Required when DeveloperMode is on, but accepted on its own while the mode is off.
    /// </summary>
    public string DeveloperValue { get; init; } = "";
    /// <summary>
    /// Set together with CipherIv or not at all. The lengths checked on loading, 32 and 16
    /// characters, are the byte lengths that AESEncryption demands.
    /// </summary>
    public string CipherKey { get; init; } = "";
    public string CipherIv { get; init; } = "";
    /// <summary>The default support e-mail address, used while the server names none.</summary>
    public string SupportAddress { get; init; } = "";
    /// <summary>The product's web site, named in invitations.</summary>
    public string ProductSite { get; init; } = "";
    public string IpEchoAddress { get; init; } = "";
    public string LatencyPageAddress { get; init; } = "";
    /// <summary>
    /// A bare host name, unlike the address settings around it: a scheme or a path makes it
    /// invalid.
    /// </summary>
    public string TaxPageHost { get; init; } = "";
    public string PinnedPublicKey { get; init; } = "";
    /// <summary>The how-to-play video; empty for the game server's own copy.</summary>
    public string HowToVideoAddress { get; init; } = "";
    /// <summary>The attribution service's developer key and the app id it knows this app by; empty for none.</summary>
    public string AttributionDevKey { get; init; } = "";
    public string AttributionAppId { get; init; } = "";
    /// <summary>How long an event-socket acknowledgement is waited for before its handler is dropped.</summary>
    public TimeSpan SocketAckTimeout { get; init; } = TimeSpan.FromSeconds(30);
    public string Profile { get; init; } = "default";
    /// <summary>The window's size in points, or null to fit a portrait 540 x 960 to the display.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>The user's data folder; each profile has its own folder inside it.</summary>
    public string DataFolder { get; init; } = DefaultDataFolder();

    /// <summary>
    /// With DataFolder "/data" and Profile "two" this is "/data/profiles/two". ProfilePattern
    /// admits no separator and no leading dot, so a profile can't name a folder outside "profiles".
    /// </summary>
    public string ProfileFolder => Path.Combine(DataFolder, "profiles", Profile);

    /// <summary>
    /// Static initialisers run in text order, so this instance is built before flags is filled. An
    /// instance initialiser that read flags would find null here.
    /// </summary>
    public static ClientSettings Defaults { get; } = new();

    /// <summary>
    /// Short names for the command line. A long flag that isn't listed, such as --RoomServer, still
    /// works under the setting's own name.
    /// </summary>
    static readonly Dictionary<string, string> flags = new(StringComparer.OrdinalIgnoreCase)
    {
        ["--server"] = "Server",
        ["--profile"] = "Profile",
        ["--data"] = "DataFolder",
        ["--size"] = "WindowSize",
    };

    /// <summary>Reads and checks the settings. <paramref name="environment"/> replaces the process's, for tests.</summary>
    public static ClientSettings Load(string[] args, string? baseDirectory = null, IDictionary<string, string?>? environment = null)
    {
        var dir = baseDirectory ?? AppContext.BaseDirectory;
        IConfigurationRoot config;
        try
        {
            // Sources added later win, so the order file, environment, flags is the precedence.
            // The file may be missing.
            var builder = new ConfigurationBuilder().AddJsonFile(Path.Combine(dir, "appsettings.json"), optional: true, reloadOnChange: false);
            // Both branches strip the prefix, so KORVINE_Server becomes Server whether it comes
            // from the process or from a test's dictionary.
            if (environment == null) builder.AddEnvironmentVariables("KORVINE_");
            else
                builder.AddInMemoryCollection(environment
                    .Where(e => e.Key.StartsWith("KORVINE_", StringComparison.OrdinalIgnoreCase))
                    .Select(e => new KeyValuePair<string, string?>(e.Key["KORVINE_".Length..], e.Value)));
            builder.AddCommandLine(args, flags);
            // The file is read here, not when it is added. Bad JSON surfaces as
            // InvalidDataException with the reason in its inner exception, while a malformed flag
            // gives a bare FormatException; hence the separate catches.
            config = builder.Build();
        }
        catch (FormatException e) { throw new SettingsException($"settings: {OneLine(e.Message)}"); }
        catch (InvalidDataException e) { throw new SettingsException($"settings file appsettings.json: {OneLine(e.InnerException?.Message ?? e.Message)}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"settings file appsettings.json: {OneLine(e.Message)}");
        }
        return FromConfiguration(config);
    }

    static ClientSettings FromConfiguration(IConfiguration c)
    {
        // A missing setting and a blank one look the same to the checks below. A blank value in a
        // later source still hides an earlier one: an empty --server= flag clears the Server of
        // the file.
        string Text(string key) => (c[key] ?? "").Trim();

        var server = HttpBase("Server", Text("Server"));
        // Server has to be checked first, because the two origins below fall back to its host and
        // port when they are unset.
        var serverUri = server.Length > 0 ? new Uri(server) : null;
        var socket = Origin("SocketServer", Text("SocketServer"), ws: true, fallback: serverUri);
        var room = Origin("RoomServer", Text("RoomServer"), ws: false, fallback: serverUri);

        var packageId = Text("PackageId");
        if (packageId.Length == 0) packageId = Defaults.PackageId;
        if (!PackageIdPattern().IsMatch(packageId)) throw Bad("PackageId", "must be a dotted package id such as com.example.app", packageId);
        var versionName = Text("VersionName");
        if (versionName.Length == 0) versionName = Defaults.VersionName;
        if (!VersionPattern().IsMatch(versionName)) throw Bad("VersionName", "must be a version such as 1.0.33", versionName);

        var devModeText = Text("DeveloperMode");
        var devMode = false;
        // Blank leaves the mode off; text that is neither true nor false is refused instead of
        // being read as off.
        if (devModeText.Length > 0 && !bool.TryParse(devModeText, out devMode)) throw Bad("DeveloperMode", "must be true or false", devModeText);
        var devValue = Text("DeveloperValue");
        if (devValue.Length > 0 && !DeveloperValuePattern().IsMatch(devValue)) throw Bad("DeveloperValue", "must be 96 lower-case hexadecimal digits");
        if (devMode && devValue.Length == 0) throw Bad("DeveloperValue", "must be set when DeveloperMode is on");

        var key = Text("CipherKey");
        if (key.Length > 0 && !Printable(key, 32)) throw Bad("CipherKey", "must be 32 printable ASCII characters");
        var iv = Text("CipherIv");
        if (iv.Length > 0 && !Printable(iv, 16)) throw Bad("CipherIv", "must be 16 printable ASCII characters");
        // True when exactly one of the two is empty, and the message names the missing one: a key
        // without a vector reports CipherIv.
        if ((key.Length == 0) != (iv.Length == 0)) throw Bad(key.Length == 0 ? "CipherKey" : "CipherIv", "must be set together with its pair");

        var taxHost = Text("TaxPageHost");
        if (taxHost.Length > 0 && Uri.CheckHostName(taxHost) == UriHostNameType.Unknown) throw Bad("TaxPageHost", "must be a host name", taxHost);

        var pinned = Text("PinnedPublicKey");
        if (pinned.Length > 0 && !IsBase64(pinned)) throw Bad("PinnedPublicKey", "must be Base64");

        var devKey = Text("AttributionDevKey");
        if (devKey.Length > 0 && !Token(devKey)) throw Bad("AttributionDevKey", "must be at most 100 letters, digits, '.', '_' or '-'");
        var appId = Text("AttributionAppId");
        if (appId.Length > 0 && !Token(appId)) throw Bad("AttributionAppId", "must be at most 100 letters, digits, '.', '_' or '-'", appId);

        var ackText = Text("SocketAckSeconds");
        var ack = Defaults.SocketAckTimeout;
        if (ackText.Length > 0)
        {
            // NumberStyles.None takes digits alone, so "+30", "1.5" and "-1" fail to parse, as
            // does a number too large for an int. "0" parses and is stopped by the range.
            if (!int.TryParse(ackText, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) || seconds is < 1 or > 600)
                throw Bad("SocketAckSeconds", "must be a whole number of seconds from 1 to 600", ackText);
            ack = TimeSpan.FromSeconds(seconds);
        }

        var profile = Text("Profile");
        if (profile.Length == 0) profile = "default";
        if (!ProfilePattern().IsMatch(profile)) throw Bad("Profile", "must be letters, digits, '.', '_' or '-' (at most 40)", profile);

        var data = Text("DataFolder");
        if (data.Length == 0) data = DefaultDataFolder();
        // A relative path is resolved against the current directory once, here, so a later change
        // of directory doesn't move the data.
        try { data = Path.GetFullPath(data); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { throw Bad("DataFolder", "is not a usable path", data); }

        var sizeText = Text("WindowSize");
        (int, int)? size = null;
        if (sizeText.Length > 0)
        {
            var m = SizePattern().Match(sizeText);
            // The pattern's \d also matches digits of other scripts, which int.TryParse refuses,
            // so the parse is checked as well as the match. "540x960" gives (540, 960); "100x960"
            // matches but is below 135.
            if (!m.Success || !int.TryParse(m.Groups[1].Value, CultureInfo.InvariantCulture, out var sw) || !int.TryParse(m.Groups[2].Value, CultureInfo.InvariantCulture, out var sh)
                || sw is < 135 or > 8192 || sh is < 135 or > 8192)
                throw Bad("WindowSize", "must be WIDTHxHEIGHT in points, each from 135 to 8192, such as 540x960", sizeText);
            size = (sw, sh);
        }

        // The addresses passed through a helper in this initialiser are checked last, after all
        // the rules above have held.
        return new ClientSettings
        {
            Server = server,
            SocketServer = socket,
            RoomServer = room,
            PackageId = packageId,
            VersionName = versionName,
            DeveloperMode = devMode,
            DeveloperValue = devValue,
            CipherKey = key,
            CipherIv = iv,
            SupportAddress = MailAddress("SupportAddress", Text("SupportAddress")),
            ProductSite = HttpAddress("ProductSite", Text("ProductSite")),
            IpEchoAddress = HttpAddress("IpEchoAddress", Text("IpEchoAddress")),
            LatencyPageAddress = HttpAddress("LatencyPageAddress", Text("LatencyPageAddress")),
            TaxPageHost = taxHost,
            PinnedPublicKey = pinned,
            HowToVideoAddress = HttpAddress("HowToVideoAddress", Text("HowToVideoAddress")),
            AttributionDevKey = devKey,
            AttributionAppId = appId,
            SocketAckTimeout = ack,
            Profile = profile,
            DataFolder = data,
            WindowSize = size,
        };
    }

    static string HttpBase(string name, string value)
    {
        var a = HttpAddress(name, value);
        return a.Length == 0 || a.EndsWith('/') ? a : a + "/";
    }

    static string HttpAddress(string name, string value)
    {
        if (value.Length == 0) return "";
        if (!Uri.TryCreate(value, UriKind.Absolute, out var u) || u.Scheme is not ("http" or "https") || u.Host.Length == 0)
            throw Bad(name, "must be an http or https address", value);
        if (u.Scheme == "http" && !SystemReachability.IsLoopback(u)) throw Bad(name, "plain http is accepted for loopback only", value);
        if (u.UserInfo.Length > 0) throw Bad(name, "must not carry a user name or password");
        return u.GetLeftPart(UriPartial.Query);
    }

    /// <summary>A bare address such as help@example.com: no display name, no list, nothing a mail program would act on.</summary>
    static string MailAddress(string name, string value)
    {
        if (value.Length == 0) return "";
        if (!System.Net.Mail.MailAddress.TryCreate(value, out var m) || m.Address != value || m.DisplayName.Length > 0
            || !MailPattern().IsMatch(value))
            throw Bad(name, "must be an e-mail address such as help@example.com", value);
        return value;
    }

    /// <summary>An origin for a socket (ws, wss) or a service; defaults to the REST server's host.</summary>
    static string Origin(string name, string value, bool ws, Uri? fallback)
    {
        if (value.Length == 0)
        {
            if (fallback == null) return "";
            var secure = fallback.Scheme == "https";
            var scheme = ws ? (secure ? "wss" : "ws") : fallback.Scheme;
            return $"{scheme}://{fallback.Authority}";
        }
        if (!Uri.TryCreate(value, UriKind.Absolute, out var u) || u.Host.Length == 0 || u.Scheme is not ("ws" or "wss" or "http" or "https"))
            throw Bad(name, "must be a ws, wss, http or https address", value);
        // The "or" belongs to the pattern and binds before &&, so the loopback test applies to ws
        // and http alike.
        if (u.Scheme is "ws" or "http" && !SystemReachability.IsLoopback(u)) throw Bad(name, $"plain {u.Scheme} is accepted for loopback only", value);
        if (u.UserInfo.Length > 0) throw Bad(name, "must not carry a user name or password");
        var s = ws ? u.Scheme switch { "http" => "ws", "https" => "wss", _ => u.Scheme } : u.Scheme;
        return $"{s}://{u.Authority}";
    }

    /// <summary>
    /// Each of these characters is one byte in UTF-8, so the character count equals the byte count
    /// the cipher checks. Text has trimmed the value by now, so a 32-character key with a space at
    /// either end comes out short and is refused.
    /// </summary>
    static bool Printable(string s, int length) => s.Length == length && s.All(c => c is >= ' ' and <= '~');

    static bool Token(string s) => s.Length <= 100 && TokenPattern().IsMatch(s);

    static bool IsBase64(string s)
    {
        // Base64 decodes four characters to at most three bytes, so a buffer of the text's length
        // is always large enough and false can only mean malformed text.
        var buffer = new byte[s.Length];
        return Convert.TryFromBase64String(s, buffer, out _);
    }

    // Secrets are never echoed into the message.
    static SettingsException Bad(string name, string rule, string? shown = null) =>
        new(shown == null ? $"setting {name} {rule}" : $"setting {name} {rule} (got \"{OneLine(shown)}\")");

    /// <summary>
    /// Keeps the one-line promise of SettingsException when a system message or a typed value
    /// contains line breaks.
    /// </summary>
    static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();

    static string DefaultDataFolder()
    {
        // DoNotVerify returns the path even when the folder doesn't exist yet; without it a fresh
        // account would get an empty string. The fallback covers a root that is empty all the
        // same.
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "korvine");
    }

    /// <summary>
    /// Needs at least one dot: "com.example" passes, "game" does not.
    /// </summary>
    [GeneratedRegex(@"^[a-z][a-z0-9_]*(\.[a-z0-9_]+)+$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex PackageIdPattern();

    /// <summary>
    /// One to four numbers: "1" and "1.0.33" pass, "1.0.0.0.1" does not.
    /// </summary>
    [GeneratedRegex(@"^\d+(\.\d+){0,3}$", RegexOptions.CultureInvariant)]
    private static partial Regex VersionPattern();

    [GeneratedRegex(@"^[0-9a-f]{96}$", RegexOptions.CultureInvariant)]
    private static partial Regex DeveloperValuePattern();

    [GeneratedRegex(@"^[A-Za-z0-9._-]+$", RegexOptions.CultureInvariant)]
    private static partial Regex TokenPattern();

    [GeneratedRegex(@"^[A-Za-z0-9._%+-]+@[A-Za-z0-9-]+(\.[A-Za-z0-9-]+)+$", RegexOptions.CultureInvariant)]
    private static partial Regex MailPattern();
    [GeneratedRegex(@"^(\d{1,5})[xX](\d{1,5})$", RegexOptions.CultureInvariant)]
    private static partial Regex SizePattern();

    /// <summary>
    /// One letter or digit, then up to 39 more characters, which makes the limit of 40. The
    /// stricter first character rules out "." and "..", which matter because the profile becomes a
    /// folder name.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9][A-Za-z0-9._-]{0,39}$", RegexOptions.CultureInvariant)]
    private static partial Regex ProfilePattern();

    /// <summary>
    /// Replaces the text a record generates, which would list the public properties, CipherKey and
    /// DeveloperValue among them. Keep secrets out when adding to it.
    /// </summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"server {Server}, profile {Profile}, data {DataFolder}");
}
