namespace Korvine.Engine;

/// <summary>The system clipboard's text. The desktop puts the real one in <see cref="Clipboard.Service"/>.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

public static class Clipboard
{
    /// <summary>An in-memory clipboard until a host supplies the system's.</summary>
    public static IClipboard Service { get; set; } = new MemoryClipboard();
}

public sealed class MemoryClipboard : IClipboard
{
    string text = "";
    public string GetText() => text;
    public void SetText(string value) => text = value ?? "";
}
