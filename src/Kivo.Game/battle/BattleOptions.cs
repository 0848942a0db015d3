using Kivo.Engine.Hosting;

/// <summary>How the next battle is built: set from the start-up options before the battle stage loads.</summary>
public static class BattleOptions
{
    static BattleOptions() => StaticState.Register(static () => Demo = false);

    /// <summary>The battle plays itself: spawning sequences, the spawn economy, meteors, the catapult skill and bosses run on their own.</summary>
    public static bool Demo { get; set; }
}
