namespace Kivo;

/// <summary>The social SDK: initialisation and app-event logging.</summary>
public interface ISocialSdk
{
    /// <summary>True once initialisation has finished; it may finish some time after <see cref="Init"/>.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts initialisation. The game passes no callbacks: it polls <see cref="IsInitialized"/>.</summary>
    void Init();

    /// <summary>Logs an app event with an optional value to sum and optional parameters.</summary>
    void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters);
}
