using Korvine.Engine;
using Korvine.Net.SocketIo;

namespace Korvine.Client.Lobby;

/// <summary>What the screens use of the event-socket client; tests put a scripted one in its place.</summary>
public interface IEventSocket
{
    string SessionId { get; }
    bool IsAlive { get; }
    void Connect();
    void Close();
    void Subscribe(string eventName, Action<SocketMessage> handler);
    void Unsubscribe(string eventName, Action<SocketMessage> handler);
    void Emit(string eventName, IReadOnlyDictionary<string, string>? data, Action<SocketMessage>? ack = null);
    /// <summary>Hands queued events and acknowledgements to their handlers; once per frame on the main thread.</summary>
    void Deliver();
}

/// <summary>The process's one event-socket connection, made in the boot scene and kept across scene loads.</summary>
public sealed class EventSocket : Component
{
    public static EventSocket? Instance { get; private set; }

    /// <summary>Makes the connection for the boot scene; the app start sets it.</summary>
    public static Func<IEventSocket?>? Factory { get; set; }

    public IEventSocket? Link { get; set; }

    protected override void Awake()
    {
        if (Instance && Instance != this)
        {
            Destroy(node);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(node);
        Link ??= Factory?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        Link?.Close();
    }

    protected override void Update() => Link?.Deliver();

    public string SessionId => Link?.SessionId ?? "";
    public bool IsAlive => Link?.IsAlive ?? false;
    public void Connect() => Link?.Connect();
    public void Close() => Link?.Close();
    public void On(string name, Action<SocketMessage> handler) => Link?.Subscribe(name, handler);
    public void Off(string name, Action<SocketMessage> handler) => Link?.Unsubscribe(name, handler);
    public void Emit(string name, IReadOnlyDictionary<string, string>? data, Action<SocketMessage>? ack = null) => Link?.Emit(name, data, ack);
}
