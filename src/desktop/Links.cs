namespace Korvine.Desktop;

/// <summary>Which links the game may hand to the system: web pages and the support chat, nothing that runs a program.</summary>
static class Links
{
    static readonly string[] Schemes = ["http", "https", "whatsapp"];

    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && Schemes.Contains(uri.Scheme)
        && (uri.Scheme == "whatsapp" || uri.Host.Length > 0);
}
