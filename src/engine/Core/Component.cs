using System.Collections;
using System.Reflection;

namespace Korvine.Engine;

/// <summary>
/// Behaviour attached to a node. Life cycle: Awake, OnEnable, Start (before the first Update), Update, LateUpdate,
/// OnDisable, OnDestroy. A destroyed component counts as absent at once: it tests false and nothing calls into it.
/// </summary>
public abstract class Component
{
    bool isEnabled = true;
    internal bool awoken, started, enabledCalled;
    internal int lastRoutineFrame;

    public Node node { get; private set; } = null!;
    public bool IsDestroyed { get; internal set; }
    public string name => node.name;

    internal void Attach(Node owner) => node = owner;

    public static implicit operator bool(Component? c) => c is { IsDestroyed: false };

    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value || IsDestroyed) return;
            isEnabled = value;
            Runtime.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an active node.</summary>
    public bool isActiveAndEnabled => isEnabled && !IsDestroyed && node.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The app went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => node.GetComponent<T>();
    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new() => node.AddComponent(configure);

    // ----- routines

    /// <summary>Runs the routine up to its first wait now, then once per frame. Refused on an inactive node.</summary>
    public Routine StartCoroutine(IEnumerator body)
    {
        var routine = new Routine(body, this);
        if (!node.activeInHierarchy || IsDestroyed)
        {
            Runtime.Report(new InvalidOperationException($"routine refused: {node.name} is inactive"), "routine");
            routine.Stop();
            return routine;
        }
        Runtime.StartRoutine(routine);
        return routine;
    }

    public void StopCoroutine(Routine? routine) => routine?.Stop();
    public void StopAllCoroutines() => Runtime.StopRoutines(this);

    // ----- named delayed calls

    /// <summary>Calls the named parameterless method of this component after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string method, float delay) => Runtime.Schedule(this, method, Resolve(method), delay, -1);

    /// <summary>Calls the named method after <paramref name="delay"/>, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string method, float delay, float rate) =>
        Runtime.Schedule(this, method, Resolve(method), delay, Math.Max(rate, 0.0001f));

    public void CancelInvoke(string method) => Runtime.CancelScheduled(this, method);
    public void CancelInvoke() => Runtime.CancelScheduled(this, null);
    public bool IsInvoking(string method) => Runtime.IsScheduled(this, method);
    public bool IsInvoking() => Runtime.IsScheduled(this, null);

    Action Resolve(string method)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = GetType(); t != null; t = t.BaseType)
        {
            var m = t.GetMethod(method, flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return () => m.Invoke(this, null);
        }
        throw new MissingMethodException(GetType().Name, method);
    }

    public static void Destroy(Component? component, float delay = 0) => Runtime.Destroy(component, delay);
    public static void Destroy(Node? node, float delay = 0) => Runtime.Destroy(node, delay);
    public static void DontDestroyOnLoad(Node node) => Node.DontDestroyOnLoad(node);

    public override string ToString() => $"{node?.name}:{GetType().Name}";
}
