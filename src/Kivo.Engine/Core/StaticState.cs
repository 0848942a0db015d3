namespace Kivo.Engine.Core;

/// <summary>
/// One registry of reset actions for the game's process-wide state (singleton instances, static
/// events, scene singletons: names its rules fix as statics). Every new host calls
/// <see cref="ResetAll"/> so a run starts clean, which is what lets the game's tests run one after
/// another in the same process. The engine's own state is per host instead (<see cref="HostScope"/>).
/// </summary>
public static class StaticState
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = new();

    /// <summary>Registers a reset; registering the same delegate twice keeps one.</summary>
    public static void Register(Action reset)
    {
        lock (Gate)
            if (!Resets.Contains(reset)) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (Gate) all = Resets.ToArray();
        foreach (var reset in all) reset();
    }
}
