using System.Collections.Concurrent;
using Korvine.Engine;

namespace Korvine.Client.Look;

/// <summary>The game's illustrations, embedded in the assembly. Each is parsed on its first draw, not here.</summary>
public static class Art
{
    static readonly ConcurrentDictionary<string, Sprite> cache = new();

    public static IEnumerable<string> Names =>
        typeof(Art).Assembly.GetManifestResourceNames().Where(n => n.StartsWith("art/") && n.EndsWith(".svg")).Select(n => n[4..^4]);

    /// <summary>An illustration by file name without extension ("logo", "token-red").</summary>
    public static Sprite Sprite(string name) => cache.GetOrAdd(name, n =>
    {
        var resource = $"art/{n}.svg";
        var asm = typeof(Art).Assembly;
        if (asm.GetManifestResourceInfo(resource) == null) throw new ArgumentException($"no art named {n}");
        return Engine.Sprite.FromSvg(() => asm.GetManifestResourceStream(resource)!, n);
    });
}
