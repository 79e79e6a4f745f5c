using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Engine.Device;

/// <summary>Whether the device reports a network connection; not a probe of any server.</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}

/// <summary>
/// The device's network report as the game asks for it. The desktop's answer is whether any network
/// interface other than loopback is up with an address; tests put a fixed answer in its place.
/// </summary>
public static class Network
{
    /// <summary>The report in use; the desktop's interfaces unless a test or host replaced it.</summary>
    public static INetworkReachability Reachability { get; set; } = InterfaceReachability.Instance;

    public static bool IsReachable => Reachability.IsReachable;
}

/// <summary>Reachable while a non-loopback interface is up with a usable (not link-local) address.</summary>
public sealed class InterfaceReachability : INetworkReachability
{
    public static readonly InterfaceReachability Instance = new();

    public bool IsReachable
    {
        get
        {
            NetworkInterface[] interfaces;
            try { interfaces = NetworkInterface.GetAllNetworkInterfaces(); }
            catch (NetworkInformationException) { return false; }
            foreach (var nic in interfaces)
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                    continue;
                foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
                    if (IsUsable(unicast.Address)) return true;
            }
            return false;
        }
    }

    private static bool IsUsable(IPAddress address) =>
        !IPAddress.IsLoopback(address) && !(address.AddressFamily == AddressFamily.InterNetworkV6 && address.IsIPv6LinkLocal)
        && !IsIPv4LinkLocal(address);

    private static bool IsIPv4LinkLocal(IPAddress address)
    {
        if (address.AddressFamily != AddressFamily.InterNetwork) return false;
        var b = address.GetAddressBytes();
        return b[0] == 169 && b[1] == 254;
    }
}

/// <summary>A report that says what it is told (tests, and hosts that know better).</summary>
public sealed class FixedReachability(bool reachable) : INetworkReachability
{
    public bool IsReachable { get; set; } = reachable;
}
