using System.Reflection;
using Korvine.Engine;

namespace Korvine.Client;

/// <summary>
/// Marks <c>static void Build(Scene scene)</c> as the builder of a scene. Each game area declares its scenes beside
/// its own code; the registry finds them all, so no shared list needs editing.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class SceneAttribute(int buildIndex, string name) : Attribute
{
    /// <summary>-1 for a scene that is loaded by name only.</summary>
    public int BuildIndex { get; } = buildIndex;
    public string Name { get; } = name;
}

public static class SceneRegistry
{
    public readonly record struct Entry(int BuildIndex, string Name, MethodInfo Builder);

    /// <summary>Every marked builder among the types, checked for shape and for clashes of index or name.</summary>
    public static List<Entry> Find(IEnumerable<Type> types)
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<Entry>();
        foreach (var type in types)
            foreach (var method in type.GetMethods(flags))
            {
                if (method.GetCustomAttribute<SceneAttribute>() is not { } mark) continue;
                var ps = method.GetParameters();
                if (method.ReturnType != typeof(void) || ps.Length != 1 || ps[0].ParameterType != typeof(Scene))
                    throw new InvalidOperationException($"scene builder {type.Name}.{method.Name} must be static void (Scene)");
                foreach (var other in found)
                    if (other.Name == mark.Name || mark.BuildIndex >= 0 && other.BuildIndex == mark.BuildIndex)
                        throw new InvalidOperationException(
                            $"scenes {Describe(other.Builder)} and {Describe(method)} both claim {mark.BuildIndex} \"{mark.Name}\"");
                found.Add(new Entry(mark.BuildIndex, mark.Name, method));
            }
        found.Sort((a, b) => a.BuildIndex.CompareTo(b.BuildIndex));
        return found;
    }

    static Task<List<Entry>>? scan;

    /// <summary>Looks for the client's scenes on a worker thread, ahead of <see cref="RegisterAll"/>.</summary>
    public static void BeginScan() => scan ??= Task.Run(() => Find(typeof(SceneRegistry).Assembly.GetTypes()));

    /// <summary>Registers every scene of the client.</summary>
    public static void RegisterAll()
    {
        BeginScan();
        foreach (var e in scan!.GetAwaiter().GetResult())
            SceneManager.Register(e.BuildIndex, e.Name, e.Builder.CreateDelegate<Action<Scene>>());
    }

    static string Describe(MethodInfo m) => $"{m.DeclaringType?.Name}.{m.Name}";
}
