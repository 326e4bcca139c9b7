using System.Globalization;

namespace Korvine.Sandbox;

/// <summary>Amounts as the money forms type them: whole rupees only, so a typed "10.5" or "1e3" is refused, not rounded.</summary>
static class WalletAmounts
{
    public const int MaxDeposit = 100_000;
    public const int MinPayout = 10;

    /// <summary>The whole number of rupees, or the player's message for anything else.</summary>
    public static (int Rupees, string? Error) Parse(string? text, int min, int max)
    {
        var t = text?.Trim() ?? "";
        if (t.Length == 0)
            return (0, "Please enter an amount");
        if (t.Length > 9 || !t.All(char.IsAsciiDigit))
            return (0, t.Contains('.') || t.Contains(',') ? "Please enter a whole amount without paise" : "Please enter a valid amount");
        var value = long.Parse(t, CultureInfo.InvariantCulture);
        if (value < min)
            return (0, $"The amount must be at least {min}");
        if (value > max)
            return (0, $"The amount can be at most {max.ToString("N0", CultureInfo.InvariantCulture)}");
        return ((int)value, null);
    }

    /// <summary>Rupees as the lists send them: "500", "12.5", "-30".</summary>
    public static string Text(long cents) => Wallet.Amount(cents).ToString("0.##", CultureInfo.InvariantCulture);
}
