/*
 * Lists the machine's network interfaces with their addresses and gateways, through a Source that
 * can be replaced. SystemNetworkInterfaces reads them at the first List call and hands out that
 * same list until an address change clears it; the next call then reads again.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Korvine.Engine;

public sealed record NetInterfaceInfo(
    string Name, NetworkInterfaceType Type, IReadOnlyList<IPAddress> Unicast, IReadOnlyList<IPAddress> Gateways);

public interface INetworkInterfaces
{
    bool SupportsIPv6 { get; }
    /// <summary>Every interface, in the order the system lists them.</summary>
    IReadOnlyList<NetInterfaceInfo> List();
}

/// <summary>The machine's interfaces, read once and again after the system reports an address change.</summary>
public sealed class SystemNetworkInterfaces : INetworkInterfaces
{
    /// <summary>
    /// Null means a read is due. Volatile because the change event can clear it from another
    /// thread.
    /// </summary>
    volatile IReadOnlyList<NetInterfaceInfo>? cached;

    public SystemNetworkInterfaces() => NetworkChange.NetworkAddressChanged += (_, _) => cached = null;

    public bool SupportsIPv6 => Socket.OSSupportsIPv6;

    public IReadOnlyList<NetInterfaceInfo> List() => cached ??= Read();

    static IReadOnlyList<NetInterfaceInfo> Read()
    {
        try
        {
            // ToArray runs the lazy Select inside the try; without it, a failure in
            // GetIPProperties would surface in the caller, past the catch.
            return NetworkInterface.GetAllNetworkInterfaces().Select(n =>
            {
                var p = n.GetIPProperties();
                return new NetInterfaceInfo(n.Name, n.NetworkInterfaceType,
                    p.UnicastAddresses.Select(a => a.Address).ToArray(),
                    p.GatewayAddresses.Select(g => g.Address).ToArray());
            }).ToArray();
        }
        catch (NetworkInformationException) { return []; }
    }
}

public static class NetworkInterfaces
{
    public static INetworkInterfaces Source { get; set; } = new SystemNetworkInterfaces();
}
