using System.Text.Json;

namespace Korvine.Net.SocketIo;

/// <summary>
/// What the receiving threads hand to the main thread: events, acknowledgements and the state of the link, each
/// under its own lock, delivered once per frame by <see cref="Deliver"/>.
/// </summary>
internal sealed class Mailbox(Func<TimeSpan> clock, TimeSpan ackTimeout, Action<string> log)
{
    sealed record Waiting(long Id, string Name, Action<SocketMessage> Handler, TimeSpan EmittedAt);

    readonly object eventLock = new();
    readonly Queue<SocketMessage> events = new();

    readonly object ackLock = new();
    readonly LinkedList<Waiting> waiting = new(); // oldest first: ids only grow
    readonly Dictionary<long, LinkedListNode<Waiting>> waitingById = [];
    readonly Queue<(Waiting Handler, SocketMessage Message)> acks = new();
    long lastId = -1;
    long arrivals;

    readonly object linkLock = new();
    bool linkUp;
    int linkGeneration;

    // Main thread only.
    readonly Dictionary<string, List<Action<SocketMessage>>> handlers = [];
    bool shownUp;
    int shownGeneration;

    public void Subscribe(string name, Action<SocketMessage> handler)
    {
        if (!handlers.TryGetValue(name, out var list)) handlers[name] = list = [];
        list.Add(handler);
    }

    public void Unsubscribe(string name, Action<SocketMessage> handler)
    {
        if (handlers.TryGetValue(name, out var list)) list.Remove(handler);
    }

    /// <summary>Registers an acknowledgement handler and returns the packet id to send with it.</summary>
    public long Expect(string name, Action<SocketMessage> handler)
    {
        var at = clock();
        lock (ackLock)
        {
            var w = new Waiting(++lastId, name, handler, at);
            waitingById[w.Id] = waiting.AddLast(w);
            return w.Id;
        }
    }

    public int WaitingCount { get { lock (ackLock) return waiting.Count; } }

    public int QueuedCount
    {
        get
        {
            lock (eventLock) lock (ackLock) return events.Count + acks.Count;
        }
    }

    // Receiving side.

    public void Received(string name, IReadOnlyList<JsonElement> args)
    {
        var arrival = Interlocked.Increment(ref arrivals);
        lock (eventLock) events.Enqueue(new SocketMessage(name, args) { Arrival = arrival });
    }

    public void Acknowledged(long id, IReadOnlyList<JsonElement> args)
    {
        var arrival = Interlocked.Increment(ref arrivals);
        lock (ackLock)
        {
            // An answer to a handler that has been dropped, or to no emit at all, is not queued.
            if (!waitingById.Remove(id, out var node)) return;
            waiting.Remove(node);
            acks.Enqueue((node.Value, new SocketMessage(node.Value.Name, args) { Arrival = arrival }));
        }
    }

    public void Link(bool up)
    {
        lock (linkLock)
        {
            if (up && !linkUp) linkGeneration++;
            linkUp = up;
        }
    }

    public bool IsUp { get { lock (linkLock) return linkUp; } }

    // Main thread.

    public void Deliver()
    {
        List<SocketMessage> frameEvents;
        lock (eventLock)
        {
            frameEvents = [.. events];
            events.Clear();
        }
        foreach (var e in frameEvents) Raise(e);

        var now = clock();
        List<(Waiting Handler, SocketMessage Message)> frameAcks;
        lock (ackLock)
        {
            frameAcks = [.. acks];
            acks.Clear();
        }
        foreach (var (w, message) in frameAcks)
        {
            // Measured on the main thread's clock: an answer that lands after the limit is as late as none.
            if (now - w.EmittedAt >= ackTimeout) continue;
            Guard(() => w.Handler(message), "acknowledgement of " + w.Name);
        }

        bool up;
        int generation;
        lock (linkLock) (up, generation) = (linkUp, linkGeneration);
        if (shownUp && (!up || generation != shownGeneration))
        {
            // A drop and a reconnection between two frames still show as a disconnect, then a connect.
            shownUp = false;
            Raise(new SocketMessage("disconnect", []));
        }
        else if (!shownUp && up)
        {
            shownUp = true;
            shownGeneration = generation;
            Raise(new SocketMessage("connect", []));
        }

        // One expired handler a frame, the oldest.
        lock (ackLock)
        {
            if (waiting.First is { } oldest && now - oldest.Value.EmittedAt >= ackTimeout)
            {
                waiting.RemoveFirst();
                waitingById.Remove(oldest.Value.Id);
            }
        }
    }

    void Raise(SocketMessage message)
    {
        if (!handlers.TryGetValue(message.Name, out var list) || list.Count == 0) return;
        // A handler may subscribe or unsubscribe others; this event goes to those subscribed when it is raised.
        foreach (var h in list.ToArray()) Guard(() => h(message), "handler of " + message.Name);
    }

    void Guard(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { log($"socket {what} failed: {e.GetType().Name}: {e.Message}"); }
    }
}
