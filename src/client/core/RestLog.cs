using System.Text.RegularExpressions;

namespace Korvine.Client.Core;

/// <summary>Reply texts go to the log for diagnosis, but never with a session token or the developer value in them.</summary>
public static partial class RestLog
{
    [GeneratedRegex("\"(token|web_token|auth_key|session-data)\"\\s*:\\s*\"(?:[^\"\\\\]|\\\\.)*\"", RegexOptions.IgnoreCase)]
    private static partial Regex SecretMember();

    public static string Redact(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var clean = SecretMember().Replace(text, "\"$1\":\"***\"");
        foreach (var secret in new[] { GameDefaults.AUTH_KEY, GameDefaults.SESSION_DATA })
            if (secret.Length >= 4) clean = clean.Replace(secret, "***");
        return clean;
    }
}
