using System.Net;
using System.Net.NetworkInformation;

namespace com.TolvoTech.Tolvo3D.Scripts.Common;

public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>The device's network reachability, as the request pipeline and the start-up check see it.</summary>
public static class Network
{
    /// <summary>How the host answers; tests and the driver replace it.</summary>
    public static Func<NetworkReachability> Probe { get; set; } = DefaultProbe;

    /// <summary>A backend on this machine is always reachable, whatever the network adapters say.</summary>
    public static NetworkReachability Reachability =>
        IsLoopback(AppConfig.BackendHost) ? NetworkReachability.ReachableViaLocalAreaNetwork : Probe();

    public static bool IsLoopback(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.IsLoopback || (IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip)));

    static NetworkReachability DefaultProbe()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable()
                ? NetworkReachability.ReachableViaLocalAreaNetwork
                : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
    }
}
