namespace Korvine.Engine;

/// <summary>A list of handlers raised together; one that throws is reported and the rest still run.</summary>
public sealed class UIEvent : List<Action>
{
    public void AddListener(Action a) => Add(a);
    public void RemoveListener(Action a) => Remove(a);
    public void RemoveAllListeners() => Clear();

    public void Invoke()
    {
        foreach (var a in ToArray()) Runtime.Guard(a, a.Method.Name);
    }
}

public sealed class UIEvent<T> : List<Action<T>>
{
    public void AddListener(Action<T> a) => Add(a);
    public void RemoveListener(Action<T> a) => Remove(a);
    public void RemoveAllListeners() => Clear();

    public void Invoke(T value)
    {
        foreach (var a in ToArray()) Runtime.Guard(() => a(value), a.Method.Name);
    }
}
