using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korvine.Soak.Tests;

/// <summary>
/// One device's network: a loopback relay between a client and the sandbox. Its live links (the websockets; plain
/// requests pass untouched) can be cut outright, or held: nothing moves either way until released, as when a
/// phone's radio stalls.
/// </summary>
sealed class Link : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly IPEndPoint target;
    readonly Lock gate = new();
    readonly List<Pipe> pipes = [];
    readonly CancellationTokenSource stop = new();
    TaskCompletionSource open = Open();

    public Link(Uri server)
    {
        target = new IPEndPoint(IPAddress.Loopback, server.Port);
        listener.Start();
        Url = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        _ = Accept();
    }

    /// <summary>What the client is given as its server.</summary>
    public Uri Url { get; }

    public int Cuts { get; private set; }

    static TaskCompletionSource Open()
    {
        var t = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        t.SetResult();
        return t;
    }

    /// <summary>Drops every live link at once, with a reset, as a lost connection does.</summary>
    public void Cut()
    {
        Pipe[] live;
        lock (gate) live = [.. pipes.Where(p => p.Live)];
        foreach (var p in live) p.Reset();
        Cuts++;
    }

    /// <summary>Holds or releases every live link's bytes, both ways.</summary>
    public void Hold(bool hold)
    {
        lock (gate)
        {
            if (hold && open.Task.IsCompleted) open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            else if (!hold) open.TrySetResult();
        }
    }

    Task Gate()
    {
        lock (gate) return open.Task;
    }

    async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket inbound;
            try { inbound = await listener.AcceptSocketAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            var outbound = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            inbound.NoDelay = true;
            try { await outbound.ConnectAsync(target, stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException)
            {
                inbound.Close(0);
                outbound.Dispose();
                continue;
            }
            var pipe = new Pipe(this, inbound, outbound);
            lock (gate) pipes.Add(pipe);
            pipe.Start();
        }
    }

    void Remove(Pipe p)
    {
        lock (gate) pipes.Remove(p);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        Pipe[] all;
        lock (gate) all = [.. pipes];
        foreach (var p in all) p.Reset();
        Hold(false);
    }

    sealed class Pipe(Link link, Socket inbound, Socket outbound)
    {
        int closed, ended;

        /// <summary>A websocket: only those are cut and held, so that a drop is the socket's and not a page load's.</summary>
        public bool Live { get; private set; }

        public void Start()
        {
            _ = Copy(inbound, outbound, sniff: true);
            _ = Copy(outbound, inbound, sniff: false);
        }

        async Task Copy(Socket from, Socket to, bool sniff)
        {
            var buffer = new byte[16 * 1024];
            try
            {
                while (true)
                {
                    var n = await from.ReceiveAsync(buffer, SocketFlags.None);
                    if (n == 0) break;
                    if (sniff && !Live && Encoding.ASCII.GetString(buffer, 0, Math.Min(n, 2048)).Contains("upgrade: websocket", StringComparison.OrdinalIgnoreCase))
                        Live = true;
                    if (Live) await link.Gate();
                    var sent = 0;
                    while (sent < n) sent += await to.SendAsync(buffer.AsMemory(sent, n - sent), SocketFlags.None);
                }
                // A clean end one way closes that way only; once both have ended the pair is done.
                try { to.Shutdown(SocketShutdown.Send); } catch (SocketException) { }
                if (Interlocked.Increment(ref ended) == 2) Reset();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                Reset();
            }
        }

        public void Reset()
        {
            if (Interlocked.Exchange(ref closed, 1) == 1) return;
            link.Remove(this);
            foreach (var s in new[] { inbound, outbound })
            {
                try { s.LingerState = new LingerOption(true, 0); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
                s.Close(0);
            }
        }
    }
}
