using Kivo.Engine.Core;
using Kivo.Engine.Platform;

namespace Kivo;

/// <summary>
/// The user-reporting package's front door: the current client (none until configured) and the
/// default configuration, which on the desktop writes reports under the data directory. The game
/// tells it how to describe the run (<see cref="RunSummarySource"/>). Reset with every new host.
/// </summary>
public static class UserReporting
{
    private static IUserReportingClient? currentClient;

    static UserReporting() => StaticState.Register(static () =>
    {
        currentClient = null;
        RunSummarySource = null;
    });

    public static IUserReportingClient? CurrentClient => Volatile.Read(ref currentClient);

    /// <summary>The run's summary line for a report; without one the report says only the frame count.</summary>
    public static Func<World, string>? RunSummarySource { get; set; }

    /// <summary>The default configuration: a desktop client writing to "reports" under the data directory.</summary>
    public static void Configure() => Configure(new DesktopUserReportingClient(PlatformServices.DataDirectory));

    public static void Configure(IUserReportingClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        Volatile.Write(ref currentClient, client);
    }

    /// <summary>The default configuration, unless a client is already current; gives the current client.</summary>
    public static IUserReportingClient EnsureConfigured()
    {
        if (CurrentClient is null) Configure();
        return CurrentClient!;
    }

    /// <summary>The summary line of the run now.</summary>
    internal static string RunSummary(World world)
    {
        var source = RunSummarySource;
        return source is null ? $"summary frames={world.Clock.FrameCount}" : source(world);
    }
}
