using Kivo.Engine.Core;
using Kivo.Engine.Input;

/// <summary>
/// Whether the battle's developer keys (zombies, meteors, the building damaged or knocked down,
/// the tools' keys) work: while the debug panels are visible (Tab), and always in the demo. With
/// the panels hidden in normal play a player's stray key press does nothing; the first such press
/// of a battle logs a hint, so a developer knows why.
/// </summary>
public static class DeveloperKeys
{
    public const string HiddenHint = "Developer keys work while the debug panels are shown (Tab shows them)";

    /// <summary>Whether one of <paramref name="keys"/> was pressed in this frame and the developer keys work (only then are the panels looked up).</summary>
    public static bool AnyPressed(World world, params ReadOnlySpan<Key> keys)
    {
        var input = world.Input;
        foreach (var key in keys)
            if (input.WasKeyPressed(key)) return Enabled(world);
        return false;
    }

    /// <summary>Asked only when one of the keys was pressed (it looks the panels up).</summary>
    public static bool Enabled(World world)
    {
        if (BattleOptions.Demo) return true;
        var toggle = world.FindFirst<DebugPanelToggle>(includeInactive: true);
        if (toggle is null) return false;
        if (toggle.panel is { ActiveInHierarchy: true }) return true;
        if (!toggle.keysHinted)
        {
            toggle.keysHinted = true;
            Log.Info(HiddenHint);
        }
        return false;
    }
}
