using Kivo.Engine.Core;

namespace Kivo;

/// <summary>
/// Where the game finds its remote-configuration service. By default the desktop HTTP service
/// described by the settings, made on first use; tests and hosts may install another.
/// </summary>
public static class RemoteConfig
{
    private static readonly object Gate = new();
    private static IRemoteConfigService? service;

    static RemoteConfig() => StaticState.Register(() =>
    {
        lock (Gate) service = null;
    });

    public static IRemoteConfigService Service
    {
        get
        {
            lock (Gate) return service ??= HttpRemoteConfigService.FromSettings();
        }
        set
        {
            lock (Gate) service = value ?? throw new ArgumentNullException(nameof(value));
        }
    }
}
