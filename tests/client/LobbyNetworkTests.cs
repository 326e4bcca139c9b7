using System.Net;
using System.Net.Sockets;
using Korvine.Harness;
using Korvine.Sandbox;

namespace Korvine.Client.Tests;

/// <summary>The whole client against a server that is not there yet.</summary>
public class LobbyNetworkTests
{
    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    [Fact]
    public async Task A_server_down_at_start_ends_in_the_network_panel_whose_retry_reaches_the_title_once_it_is_up()
    {
        var port = FreePort();
        using var client = HeadlessClient.Start(new ClientOptions { Server = $"http://127.0.0.1:{port}/" });

        // The boot's question goes unanswered; the overlay gives up after 31 s and offers the retry.
        client.Wait(30);
        Assert.Null(client.Screen().Find("Action_Retry"));
        client.Until("Action_Retry", 20);
        // Loopback counts as reachable, yet the panel stays: only an outage's own panel closes by itself.
        client.Wait(20);
        Assert.NotNull(client.Screen().Find("Action_Retry"));

        var data = Directory.CreateTempSubdirectory("korvine-retry-").FullName;
        await using var sandbox = await SandboxHost.StartAsync(new SandboxOptions { Port = port, DataDir = data });
        client.Tap("Action_Retry");
        client.Until("AA_Show_LoginUI", 30);
        Assert.Null(client.Screen().Find("Action_Retry"));
        Assert.Equal("", client.Errors);
    }
}
