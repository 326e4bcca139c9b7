/*
 * Checks what EventSocketClient settles without a server: the endpoint built from an address, the
 * pause before a reconnection, and the state reported before any connection. The first two are
 * tables of cases; the last builds one client, emits once and looks at its properties.
 */
using Korvine.Net.SocketIo;

namespace Korvine.Net.Tests;

public class ClientSetupTests
{
    [Theory]
    [InlineData("wss://match.example.com", "wss://match.example.com/socket.io/?EIO=4&transport=websocket")]
    [InlineData("wss://match.example.com:8443/ignored?x=1", "wss://match.example.com:8443/socket.io/?EIO=4&transport=websocket")]
    [InlineData("ws://127.0.0.1:3000", "ws://127.0.0.1:3000/socket.io/?EIO=4&transport=websocket")]
    [InlineData("ws://localhost:3000", "ws://localhost:3000/socket.io/?EIO=4&transport=websocket")]
    [InlineData("ws://[::1]:3000", "ws://[::1]:3000/socket.io/?EIO=4&transport=websocket")]
    [InlineData("ws://match.example.com", null)] // plain text leaves the machine: refused
    [InlineData("ws://192.168.1.5:3000", null)]
    [InlineData("https://match.example.com", null)]
    public void The_endpoint_is_the_servers_authority_with_the_fixed_path(string server, string? endpoint)
    {
        // A null endpoint in the table means refusal, and the constructor itself must throw,
        // before Endpoint is ever read.
        if (endpoint is null)
            Assert.Throws<ArgumentException>(() => new EventSocketClient(new Uri(server)));
        else
            Assert.Equal(endpoint, new EventSocketClient(new Uri(server)).Endpoint.ToString());
    }

    /// <summary>
    /// The rows fit one second doubled per attempt, times 0.5 plus the random value, capped at ten:
    /// attempt 3 with 0.99 gives 8 × 1.49 = 11.92 s, cut to 10. Attempt 40 would be 2^40 seconds,
    /// more than a TimeSpan can hold, so the cap has to apply before the conversion.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0, 500)]
    [InlineData(0, 0.5, 1000)]
    [InlineData(0, 0.999, 1499)]
    [InlineData(2, 0.5, 4000)]
    [InlineData(3, 0.0, 4000)] // 8 s halved
    [InlineData(3, 0.99, 10000)] // never past the maximum
    [InlineData(40, 0.5, 10000)]
    public void Reconnection_pauses_double_with_jitter_up_to_the_maximum(int attempt, double random, int ms)
    {
        var pause = EventSocketClient.ReconnectPause(attempt, random, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(10));
        Assert.Equal(ms, pause.TotalMilliseconds, 0.5);
    }

    [Fact]
    public void Before_any_connection_nothing_is_alive_and_emits_wait()
    {
        using var client = new EventSocketClient(new Uri("ws://127.0.0.1:9"));
        // Emitting while unconnected must not throw; the callback is kept and counted in
        // WaitingAcks.
        client.Emit("srever_time", null, _ => { });
        Assert.False(client.IsAlive);
        Assert.Equal("", client.SessionId);
        Assert.Equal(1, client.WaitingAcks);
    }
}
