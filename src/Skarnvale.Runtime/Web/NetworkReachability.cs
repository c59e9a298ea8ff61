using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Skarnvale.Runtime.Web;

/// <summary>Whether the machine can reach a network, and how.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>The facts about one network interface that decide reachability.</summary>
public readonly record struct InterfaceFacts(NetworkInterfaceType Type, OperationalStatus Status, bool HasRoutableAddress);

/// <summary>Reachability from the machine's network interfaces: any working interface besides loopback counts.</summary>
public static class NetworkReachabilityDetector
{
    public static NetworkReachability Detect()
    {
        try { return Classify(NetworkInterface.GetAllNetworkInterfaces().Select(Facts)); }
        catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
    }

    /// <summary>A local network when a wired or wireless interface is up with an address; else carrier data when a mobile one is.</summary>
    public static NetworkReachability Classify(IEnumerable<InterfaceFacts> interfaces)
    {
        var working = interfaces.Where(i => i.Status == OperationalStatus.Up && i.HasRoutableAddress
            && i.Type is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)).ToList();
        if (working.Any(i => !IsMobile(i.Type))) return NetworkReachability.ReachableViaLocalAreaNetwork;
        return working.Count > 0 ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
    }

    private static bool IsMobile(NetworkInterfaceType type) => type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2;

    private static InterfaceFacts Facts(NetworkInterface nic)
    {
        bool routable = nic.GetIPProperties().UnicastAddresses.Any(a =>
            a.Address.AddressFamily == AddressFamily.InterNetwork
                ? !a.Address.ToString().StartsWith("169.254.", StringComparison.Ordinal)
                : a.Address.AddressFamily == AddressFamily.InterNetworkV6 && !a.Address.IsIPv6LinkLocal && !System.Net.IPAddress.IsLoopback(a.Address));
        return new InterfaceFacts(nic.NetworkInterfaceType, nic.OperationalStatus, routable);
    }
}
