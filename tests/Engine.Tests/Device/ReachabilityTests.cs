/*
 * Checks the rule that decides from a list of network interfaces whether the device is online. The
 * rows are made-up reports built by Nic, so the result does not depend on the machine's own
 * network. Each row goes through AnyInterfaceUp and is compared with the expected answer.
 */
using System.Net;
using System.Net.NetworkInformation;
using Engine.Device;

namespace Engine.Tests.Device;

public class ReachabilityTests
{
    /// <summary>
    /// Leaving out the addresses gives an empty list, which is how the row for an interface without
    /// an address is made.
    /// </summary>
    private static InterfaceReport Nic(NetworkInterfaceType type, OperationalStatus status, params string[] addresses) =>
        new(type, status, addresses.Select(IPAddress.Parse).ToList());

    /// <summary>
    /// Link-local (fe80::) and self-assigned (169.254.x.x) addresses do not count, but one does no
    /// harm beside a global address. A status of Unknown passes when there is a usable address,
    /// while Down fails even with one.
    /// </summary>
    public static TheoryData<string, InterfaceReport[], bool> Cases() => new()
    {
        { "no interfaces", Array.Empty<InterfaceReport>(), false },
        { "loopback only", new[] { Nic(NetworkInterfaceType.Loopback, OperationalStatus.Up, "127.0.0.1", "::1") }, false },
        { "ethernet up with IPv4", new[] { Nic(NetworkInterfaceType.Loopback, OperationalStatus.Up, "127.0.0.1"), Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "192.168.1.20") }, true },
        { "ethernet down", new[] { Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Down, "192.168.1.20") }, false },
        { "up without an address", new[] { Nic(NetworkInterfaceType.Wireless80211, OperationalStatus.Up) }, false },
        { "only a link-local IPv6 address", new[] { Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "fe80::1") }, false },
        { "only a self-assigned IPv4 address", new[] { Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "169.254.3.4") }, false },
        { "a global IPv6 address", new[] { Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "fe80::1", "2001:db8::5") }, true },
        { "a virtual interface of unknown state with an address", new[] { Nic(NetworkInterfaceType.Unknown, OperationalStatus.Unknown, "10.0.0.2") }, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Online_means_an_interface_besides_loopback_is_up_with_an_address_of_its_own(string what, InterfaceReport[] nics, bool online)
    {
        Assert.True(InterfaceReachability.AnyInterfaceUp(nics) == online, what);
    }
}
