using System.Text;
using System.Text.RegularExpressions;

namespace Korvine.Engine;

public enum LogType { Log, Warning, Error }

/// <summary>
/// The platform log. Every line passes <see cref="LogRedaction"/> before it reaches the sink, so no caller can leak a
/// secret by forgetting to mask it.
/// </summary>
public static class Debug
{
    /// <summary>When off, nothing is written (the game switches it per scene).</summary>
    public static bool logEnabled { get; set; } = true;

    /// <summary>Where lines go: standard error by default, so standard output stays free for tools.</summary>
    public static Action<LogType, string> Sink { get; set; } = (_, line) => Console.Error.WriteLine(line);

    public static void Log(object? message) => Write(LogType.Log, message);
    public static void LogWarning(object? message) => Write(LogType.Warning, message);
    public static void LogError(object? message) => Write(LogType.Error, message);
    public static void LogException(Exception e) => Write(LogType.Error, $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    static void Write(LogType type, object? message)
    {
        if (!logEnabled) return;
        var text = LogRedaction.Redact(message?.ToString() ?? "Null");
        try { Sink(type, text); }
        catch (IOException) { }
    }
}

/// <summary>
/// Masks secrets in log text: the values registered as secret wherever they appear (also URL- or JSON-escaped), the
/// values of sensitive fields in JSON (escaped or not), forms and "name: value" text, and card-like identifiers.
/// </summary>
public static class LogRedaction
{
    public const string Mask = "***";
    const int MaxSecrets = 64;

    static readonly Lock gate = new();
    static readonly List<string> secrets = [];
    static readonly List<string> lastingSecrets = [];
    static readonly HashSet<string> keys = new(StringComparer.OrdinalIgnoreCase)
    {
        "token", "access_token", "refresh_token", "password", "new_password", "old_password", "confirm_password",
        "otp", "pin", "secret", "api_key", "apikey", "authorization",
    };
    static Regex[]? patterns;

    /// <summary>
    /// A value that must never be logged. Short values are left out: masking them would shred the log. Tokens come
    /// and go, so only the newest are kept; a <paramref name="lasting"/> secret (a setting) is never let go.
    /// </summary>
    public static void AddSecret(string? value, bool lasting = false)
    {
        if (string.IsNullOrEmpty(value) || value.Length < 4) return;
        lock (gate)
        {
            if (lasting)
            {
                secrets.Remove(value);
                if (!lastingSecrets.Contains(value)) lastingSecrets.Add(value);
                return;
            }
            if (lastingSecrets.Contains(value) || secrets.Contains(value)) return;
            secrets.Add(value);
            if (secrets.Count > MaxSecrets) secrets.RemoveAt(0);
        }
    }

    /// <summary>Field names whose values are masked wherever they are logged.</summary>
    public static void AddSensitiveKeys(params string[] names)
    {
        lock (gate)
        {
            foreach (var n in names) keys.Add(n);
            patterns = null;
        }
    }

    /// <summary>Builds the field patterns now (a worker may, at start), so the first line logged does not wait.</summary>
    public static void Prepare()
    {
        lock (gate) patterns ??= Build(keys);
    }

    public static string Redact(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        string[] values;
        Regex[] rx;
        lock (gate)
        {
            values = [.. secrets, .. lastingSecrets];
            rx = patterns ??= Build(keys);
        }
        // Longest first, so a secret that contains another is masked whole.
        foreach (var s in values.OrderByDescending(v => v.Length))
        {
            text = text.Replace(s, Mask, StringComparison.Ordinal);
            var url = Uri.EscapeDataString(s);
            if (url != s) text = text.Replace(url, Mask, StringComparison.Ordinal);
            var json = JsonEscape(s);
            if (json != s) text = text.Replace(json, Mask, StringComparison.Ordinal);
        }
        text = rx[0].Replace(text, m => m.Groups["pre"].Value + Mask);
        text = rx[1].Replace(text, m => m.Groups["pre"].Value + m.Groups["q"].Value + Mask + m.Groups["q"].Value);
        text = rx[2].Replace(text, m => m.Groups["pre"].Value + m.Groups["q"].Value + Mask + m.Groups["q"].Value);
        text = rx[3].Replace(text, m => m.Groups["pre"].Value + Mask);
        text = rx[4].Replace(text, m => m.Groups["pre"].Value + Mask);
        text = rx[5].Replace(text, m => m.Groups["pre"].Value + Mask + "]");
        for (var i = 6; i < rx.Length; i++) text = rx[i].Replace(text, m => m.Groups["pre"].Success ? m.Groups["pre"].Value + Mask : Mask);
        return text;
    }

    static Regex[] Build(IEnumerable<string> names)
    {
        var k = string.Join("|", names.OrderByDescending(n => n.Length).Select(Regex.Escape));
        // Interpreted: compiling these costs a fifth of a second of the first frame, and log lines are short.
        const RegexOptions o = RegexOptions.IgnoreCase | RegexOptions.CultureInvariant;
        return
        [
            // credentials in a header, before the field name itself is masked
            new(@"(?<pre>\b(?:Bearer|Basic)\s+)[A-Za-z0-9\-._~+/]+=*", o),
            // "key": "value" or "key": 123, in plain JSON
            new($@"(?<pre>""(?:{k})""\s*:\s*)(?:(?<q>"")(?:[^""\\]|\\.)*""|(?<q>)[^,}}\]\s""]+)", o),
            // \"key\":\"value\", JSON inside a JSON string (a logged reply that carries a payload)
            new($@"(?<pre>(?<bs>\\+)""(?:{k})\k<bs>""\s*:\s*)(?:(?<q>\k<bs>"")(?:(?!\k<bs>"").)*\k<bs>""|(?<q>)[^,}}\]\s""\\]+)", o),
            // key=value in forms and query strings
            new($@"(?<pre>(?<![\w-])(?:{k})=)[^&\s,;}}\)\]""]*", o),
            // key: value in free text
            new($@"(?<pre>(?<![\w-""])(?:{k})\s*:\s*)(?![\s""\\{{\[])[^\s,;&}}\]""]+", o),
            // [key, value] as a dictionary entry prints itself
            new($@"(?<pre>\[(?:{k}),\s*)[^\]]*\]", o),
            // permanent account numbers: five letters, four digits, a letter
            new(@"(?<![A-Za-z0-9])[A-Z]{5}[0-9]{4}[A-Z](?![A-Za-z0-9])"),
            // payment addresses: a handle, "@", a bank's short name without a dot (an e-mail has one)
            new(@"(?<![\w.\-])[\w.\-]{2,}@[A-Za-z][A-Za-z0-9]{1,}(?![\w.\-@])"),
            // bank branch codes: four letters, a zero, six letters or digits
            new(@"(?<![A-Za-z0-9])[A-Z]{4}0[A-Z0-9]{6}(?![A-Za-z0-9])"),
            // one-time codes and account numbers written out in a sentence
            new(@"(?<pre>\b(?:otp|one[- ]time (?:password|code))\b\W{0,4}(?:is\W{1,3})?)\d{4,8}\b", o),
            new(@"(?<pre>\b(?:a/c|account)\s*(?:no\.?|number)?\s*[:=]?\s*)\d{9,18}\b", o),
        ];
    }

    static string JsonEscape(string s)
    {
        var b = new StringBuilder(s.Length);
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': b.Append("\\\""); break;
                case '\\': b.Append("\\\\"); break;
                case '/': b.Append("\\/"); break;
                default:
                    if (c < 0x20) b.Append($"\\u{(int)c:x4}");
                    else b.Append(c);
                    break;
            }
        }
        return b.ToString();
    }

    internal static void ResetForTests()
    {
        lock (gate) { secrets.Clear(); lastingSecrets.Clear(); }
    }
}
