using Korvine.Engine;

namespace Korvine.Client.Wallet;

/// <summary>A call into a platform class that failed: no such class, method, or the call itself threw.</summary>
public sealed class JavaException(string message) : Exception(message);

/// <summary>An object of a platform class, called by method name.</summary>
public interface IJavaObject
{
    object? Call(string method, params object?[] args);
    void Set(string field, string value);
}

/// <summary>A platform class by name, for its static calls.</summary>
public sealed record JavaClass(string Name)
{
    public object? CallStatic(string method, params object?[] args) => JavaBridge.CallStatic(Name, method, args);
}

/// <summary>A listener the game implements for a platform class; the platform calls it by method name, from any thread.</summary>
public interface IJavaProxy
{
    string InterfaceName { get; }
    void Invoke(string method, params object?[] args);
}

/// <summary>
/// The by-name bridge to platform classes: each platform registers what it offers under the class's full name, and
/// game code reaches it the way it would reach the phone's classes.
/// </summary>
public static class JavaBridge
{
    static readonly Dictionary<string, Func<IJavaObject>> constructors = [];
    static readonly Dictionary<string, Func<string, object?[], object?>> statics = [];

    /// <summary>The current activity, which plugin calls take first.</summary>
    public static object CurrentActivity { get; set; } = new();

    public static void RegisterClass(string className, Func<IJavaObject> create, Func<string, object?[], object?>? staticCall = null)
    {
        lock (constructors)
        {
            constructors[className] = create;
            if (staticCall != null) statics[className] = staticCall;
        }
    }

    public static void Unregister(string className)
    {
        lock (constructors)
        {
            constructors.Remove(className);
            statics.Remove(className);
        }
    }

    public static IJavaObject New(string className)
    {
        Func<IJavaObject>? create;
        lock (constructors) constructors.TryGetValue(className, out create);
        return create?.Invoke() ?? throw new JavaException("ClassNotFoundException: " + className);
    }

    public static object? CallStatic(string className, string method, params object?[] args)
    {
        Func<string, object?[], object?>? call;
        lock (constructors) statics.TryGetValue(className, out call);
        return (call ?? throw new JavaException("ClassNotFoundException: " + className))(method, args);
    }
}

/// <summary>A proxy whose calls are queued for the main thread: plugins answer from threads of their own.</summary>
public sealed class MainThreadProxy(string interfaceName, Action<string, object?[]> onMainThread) : IJavaProxy
{
    public string InterfaceName => interfaceName;

    public void Invoke(string method, params object?[] args) => MainThread.Post(() => onMainThread(method, args));
}
