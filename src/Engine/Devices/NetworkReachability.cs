using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Engine.Devices;

/// <summary>Whether the device has a network connection (not whether any particular server answers).</summary>
public interface INetworkReachability
{
    /// <summary>True when the device reports a connection. Main thread; cheap enough to ask once a second.</summary>
    bool IsReachable { get; }
}

/// <summary>
/// The desktop's report: online when any network interface other than loopback is up and has an
/// address of its own (IPv4, or IPv6 that is not link-local). No server is probed.
/// </summary>
public sealed class InterfaceReachability : INetworkReachability
{
    public bool IsReachable => AnyInterfaceUp(NetworkInterface.GetAllNetworkInterfaces());

    /// <summary>The rule, over a given list of interfaces.</summary>
    public static bool AnyInterfaceUp(IEnumerable<NetworkInterface> interfaces)
    {
        foreach (var nic in interfaces)
        {
            try
            {
                if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                if (nic.OperationalStatus != OperationalStatus.Up && nic.OperationalStatus != OperationalStatus.Unknown) continue;
                foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
                    if (IsOwnAddress(unicast.Address)) return true;
            }
            catch (NetworkInformationException)
            {
                // An interface that vanished while being read is not a connection.
            }
        }
        return false;
    }

    private static bool IsOwnAddress(System.Net.IPAddress address) => address.AddressFamily switch
    {
        AddressFamily.InterNetwork => !System.Net.IPAddress.IsLoopback(address),
        AddressFamily.InterNetworkV6 => !System.Net.IPAddress.IsLoopback(address) && !address.IsIPv6LinkLocal,
        _ => false,
    };
}

/// <summary>A report that says what it is told: tests and tools set <see cref="IsReachable"/>.</summary>
public sealed class FixedReachability : INetworkReachability
{
    public FixedReachability(bool reachable) => IsReachable = reachable;

    public bool IsReachable { get; set; }

    /// <summary>How many times the report was asked for.</summary>
    public int Asked { get; private set; }

    bool INetworkReachability.IsReachable
    {
        get
        {
            Asked++;
            return IsReachable;
        }
    }
}
