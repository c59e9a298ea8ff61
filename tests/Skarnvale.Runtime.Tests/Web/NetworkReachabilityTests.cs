/*
 * Checks how a list of network interfaces becomes one reachability value. The theory feeds made-up
 * interface facts to the classifier, so its results do not depend on the machine running the
 * tests. A separate fact checks that a reachability fixed in the settings wins over detection.
 */
using System.Net.NetworkInformation;
using Skarnvale.Runtime.Web;

namespace Skarnvale.Runtime.Tests.Web;

public class NetworkReachabilityTests
{
    private static InterfaceFacts Up(NetworkInterfaceType type, bool address = true) => new(type, OperationalStatus.Up, address);

    /// <summary>
    /// Loopback, tunnel, down and address-less interfaces must not count as a connection. The last
    /// row lists the carrier interface before Ethernet and still expects the local network, so list
    /// order does not decide.
    /// </summary>
    public static TheoryData<InterfaceFacts[], NetworkReachability> Cases => new()
    {
        { [], NetworkReachability.NotReachable },
        { [Up(NetworkInterfaceType.Loopback)], NetworkReachability.NotReachable },
        { [Up(NetworkInterfaceType.Loopback), Up(NetworkInterfaceType.Ethernet, address: false)], NetworkReachability.NotReachable },
        { [new(NetworkInterfaceType.Wireless80211, OperationalStatus.Down, true)], NetworkReachability.NotReachable },
        { [Up(NetworkInterfaceType.Tunnel)], NetworkReachability.NotReachable },
        { [Up(NetworkInterfaceType.Loopback), Up(NetworkInterfaceType.Ethernet)], NetworkReachability.ReachableViaLocalAreaNetwork },
        { [Up(NetworkInterfaceType.Wireless80211)], NetworkReachability.ReachableViaLocalAreaNetwork },
        { [Up(NetworkInterfaceType.Wwanpp)], NetworkReachability.ReachableViaCarrierDataNetwork },
        { [Up(NetworkInterfaceType.Wwanpp2), Up(NetworkInterfaceType.Ethernet)], NetworkReachability.ReachableViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ReachabilityComesFromWorkingInterfaces(InterfaceFacts[] interfaces, NetworkReachability expected) =>
        Assert.Equal(expected, NetworkReachabilityDetector.Classify(interfaces));

    [Fact]
    public void AFixedReachabilityOverridesTheMachine()
    {
        using var web = new WebConnection(new WebSettings { Reachability = NetworkReachability.NotReachable });
        Assert.Equal(NetworkReachability.NotReachable, web.Reachability);
        // Detection reads the real machine, so only membership of the enum can be asserted.
        Assert.True(Enum.IsDefined(NetworkReachabilityDetector.Detect()));
    }
}
