using System.Net.NetworkInformation;
using Kivo.Engine.Core;

namespace Kivo;

/// <summary>Whether the device can reach any network, as the operating system reports it; tests may replace the question.</summary>
public static class NetworkReachability
{
    private static Func<bool> probe = AskOperatingSystem;

    static NetworkReachability() => StaticState.Register(static () => probe = AskOperatingSystem);

    public static bool IsReachable => probe();

    public static Func<bool> Probe
    {
        get => probe;
        set => probe = value ?? throw new ArgumentNullException(nameof(value));
    }

    // An interface other than loopback or a tunnel is up.
    private static bool AskOperatingSystem()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
