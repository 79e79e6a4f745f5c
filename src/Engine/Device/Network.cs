using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Engine.Device;

/// <summary>Whether the device reports a network connection; not a probe of any server.</summary>
public interface INetworkReachability
{
    /// <summary>True when the device reports a connection. Main thread; cheap enough to ask once a second.</summary>
    bool IsReachable { get; }
}

/// <summary>
/// The device's network report as the game asks for it. The desktop's answer is whether any network
/// interface other than loopback is up with an address; tests put a fixed answer in its place.
/// </summary>
public static class Network
{
    private sealed class WorldState
    {
        public INetworkReachability Reachability = InterfaceReachability.Instance;
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    /// <summary>The report in use; the desktop's interfaces unless a test or host replaced it.</summary>
    public static INetworkReachability Reachability { get => W.Reachability; set => W.Reachability = value; }

    public static bool IsReachable => Reachability.IsReachable;
}

/// <summary>One network interface as the reachability rule sees it.</summary>
public sealed record InterfaceReport(NetworkInterfaceType Type, OperationalStatus Status, IReadOnlyList<IPAddress> Addresses);

/// <summary>
/// Reachable while an interface other than loopback is up with an address of its own: not loopback and
/// not link-local (169.254/16, fe80::/10), which any cable without a network gets.
/// </summary>
public sealed class InterfaceReachability : INetworkReachability
{
    public static readonly InterfaceReachability Instance = new();

    public bool IsReachable
    {
        get
        {
            try { return AnyInterfaceUp(Read(NetworkInterface.GetAllNetworkInterfaces())); }
            catch (NetworkInformationException) { return false; }
        }
    }

    /// <summary>The rule, over a given list of interfaces.</summary>
    public static bool AnyInterfaceUp(IEnumerable<InterfaceReport> interfaces)
    {
        foreach (var nic in interfaces)
        {
            if (nic.Type == NetworkInterfaceType.Loopback) continue;
            // Some virtual interfaces never report a state; an address of their own still counts.
            if (nic.Status is not (OperationalStatus.Up or OperationalStatus.Unknown)) continue;
            foreach (var address in nic.Addresses)
                if (IsUsable(address)) return true;
        }
        return false;
    }

    private static IEnumerable<InterfaceReport> Read(NetworkInterface[] interfaces)
    {
        foreach (var nic in interfaces)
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

    private static bool IsUsable(IPAddress address) => address.AddressFamily switch
    {
        AddressFamily.InterNetwork => !IPAddress.IsLoopback(address) && !IsIPv4LinkLocal(address),
        AddressFamily.InterNetworkV6 => !IPAddress.IsLoopback(address) && !address.IsIPv6LinkLocal,
        _ => false,
    };

    private static bool IsIPv4LinkLocal(IPAddress address)
    {
        var b = address.GetAddressBytes();
        return b[0] == 169 && b[1] == 254;
    }
}

/// <summary>A report that says what it is told (tests, and hosts that know better), counting how often it was asked.</summary>
public sealed class FixedReachability(bool reachable) : INetworkReachability
{
    /// <summary>What the report says.</summary>
    public bool Online { get; set; } = reachable;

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
