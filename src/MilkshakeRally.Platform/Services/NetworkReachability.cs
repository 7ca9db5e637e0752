using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace MilkshakeRally.Platform.Services;

/// <summary>Tells from the machine's network interfaces whether it could reach the internet at all.</summary>
internal static class NetworkReachability
{
    /// <summary>
    /// True when some interface that is up (or whose state the system does not know) and is neither loopback
    /// nor a tunnel holds a unicast address outside loopback and link-local ranges.
    /// </summary>
    public static bool HasUsableInterface()
    {
        NetworkInterface[] interfaces;
        try
        {
            interfaces = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            // A system that cannot tell must not lock the player out.
            return true;
        }

        foreach (var nic in interfaces)
        {
            if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
            // Some Linux drivers never report "up", only "unknown", while carrying traffic.
            if (nic.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown)) continue;
            IPInterfaceProperties properties;
            try { properties = nic.GetIPProperties(); }
            catch (NetworkInformationException) { continue; }
            foreach (var unicast in properties.UnicastAddresses)
            {
                if (IsRoutable(unicast.Address)) return true;
            }
        }
        return false;
    }

    /// <summary>An address that can talk beyond this machine and its link.</summary>
    internal static bool IsRoutable(IPAddress address)
    {
        if (IPAddress.IsLoopback(address)) return false;
        switch (address.AddressFamily)
        {
            case AddressFamily.InterNetwork:
                Span<byte> b = stackalloc byte[4];
                address.TryWriteBytes(b, out _);
                bool linkLocal = b[0] == 169 && b[1] == 254;
                bool unspecified = b[0] == 0;
                return !linkLocal && !unspecified;
            case AddressFamily.InterNetworkV6:
                if (address.IsIPv4MappedToIPv6) return IsRoutable(address.MapToIPv4());
                return !address.IsIPv6LinkLocal && !address.Equals(IPAddress.IPv6Any);
            default:
                return false;
        }
    }
}
