using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Engine.Devices;

/// <summary>Whether the device has a network connection (not whether any particular server answers).</summary>
public interface INetworkReachability
{
    /// <summary>True when the device reports a connection. Main thread; cheap enough to ask once a second.</summary>
    bool IsReachable { get; }
}

/// <summary>One network interface as the reachability rule sees it.</summary>
public sealed record InterfaceReport(NetworkInterfaceType Type, OperationalStatus Status, IReadOnlyList<IPAddress> Addresses);

/// <summary>
/// The desktop's report: online when any network interface other than loopback is up and has an
/// address of its own (IPv4, or IPv6 that is not link-local). No server is probed.
/// </summary>
public sealed class InterfaceReachability : INetworkReachability
{
    public bool IsReachable => AnyInterfaceUp(Read());

    /// <summary>The rule, over a given list of interfaces.</summary>
    public static bool AnyInterfaceUp(IEnumerable<InterfaceReport> interfaces)
    {
        foreach (var nic in interfaces)
        {
            if (nic.Type == NetworkInterfaceType.Loopback) continue;
            // Some virtual interfaces never report a state; an address of their own still counts.
            if (nic.Status is not (OperationalStatus.Up or OperationalStatus.Unknown)) continue;
            foreach (var address in nic.Addresses)
                if (IsOwnAddress(address)) return true;
        }
        return false;
    }

    private static IEnumerable<InterfaceReport> Read()
    {
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            InterfaceReport report;
            try
            {
                var addresses = new List<IPAddress>();
                foreach (var unicast in nic.GetIPProperties().UnicastAddresses) addresses.Add(unicast.Address);
                report = new InterfaceReport(nic.NetworkInterfaceType, nic.OperationalStatus, addresses);
            }
            catch (NetworkInformationException)
            {
                // An interface that vanished while being read is not a connection.
                continue;
            }
            yield return report;
        }
    }

    private static bool IsOwnAddress(IPAddress address) => address.AddressFamily switch
    {
        AddressFamily.InterNetwork => !IPAddress.IsLoopback(address),
        AddressFamily.InterNetworkV6 => !IPAddress.IsLoopback(address) && !address.IsIPv6LinkLocal,
        _ => false,
    };
}

/// <summary>A report that says what it is told: tests and tools set <see cref="Online"/>.</summary>
public sealed class FixedReachability : INetworkReachability
{
    public FixedReachability(bool online) => Online = online;

    /// <summary>What the report says.</summary>
    public bool Online { get; set; }

    /// <summary>How many times the report was asked for.</summary>
    public int Asked { get; private set; }

    public bool IsReachable
    {
        get
        {
            Asked++;
            return Online;
        }
    }
}
