using System.Net.NetworkInformation;
using System.Net.Sockets;
using Korvine.Engine;

namespace Korvine.Client.Core;

public enum ADDRESSFAM { IPv4 = 0, IPv6 = 1 }

/// <summary>The device's own interface addresses; the online match uses them to notice a change of network.</summary>
public sealed class IPManager : Component
{
    protected override void Start()
    {
        foreach (var n in NetworkInterfaces.Source.List())
        {
            foreach (var g in n.Gateways) Debug.Log($"Gateway {n.Name}: {g}");
            if (n.Type is NetworkInterfaceType.Wireless80211 or NetworkInterfaceType.Ethernet)
                foreach (var a in n.Unicast) Debug.Log($"Address {n.Name}: {a}");
        }
    }

    /// <summary>The last unicast address of the family over all interfaces; empty when none; null without IPv6.</summary>
    public static string? GetIP(ADDRESSFAM Addfam)
    {
        var source = NetworkInterfaces.Source;
        if (Addfam == ADDRESSFAM.IPv6 && !source.SupportsIPv6) return null;
        var family = Addfam == ADDRESSFAM.IPv6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
        var result = "";
        foreach (var n in source.List())
            foreach (var a in n.Unicast)
                if (a.AddressFamily == family) result = a.ToString();
        return result;
    }
}
