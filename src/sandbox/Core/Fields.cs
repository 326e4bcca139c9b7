using System.Text.RegularExpressions;

namespace Korvine.Sandbox;

/// <summary>The checks that several forms make of the same kind of field.</summary>
static partial class Fields
{
    public static bool IsMobile(string text) => text.Length == 10 && text.All(char.IsAsciiDigit);

    public static bool IsEmail(string text) => text.Length <= 100 && EmailPattern().IsMatch(text);

    /// <summary>A player's name or user name as the tables show it.</summary>
    public static bool IsName(string text) => NamePattern().IsMatch(text);

    [GeneratedRegex(@"^[^@\s""<>]+@[^@\s""<>]+\.[^@\s""<>]+$")]
    private static partial Regex EmailPattern();

    [GeneratedRegex(@"^[\p{L}\p{N} ._-]{2,30}$")]
    private static partial Regex NamePattern();
}
