using Kivo.Engine.Core;

/// <summary>How the next battle is built: set from the start-up options before the battle stage loads.</summary>
public static class BattleOptions
{
    static BattleOptions() => StaticState.Register(static () =>
    {
        Mode = BattleMode.Sandbox;
        FirstTimeHints = false;
    });

    /// <summary>Sandbox unless the game's start-up chose play or demo.</summary>
    public static BattleMode Mode { get; set; } = BattleMode.Sandbox;

    /// <summary>The battle plays itself: spawning sequences, the spawn economy, meteors, the catapult skill and bosses run on their own. Clearing it leaves a sandbox.</summary>
    public static bool Demo
    {
        get => Mode == BattleMode.Demo;
        set => Mode = value ? BattleMode.Demo : BattleMode.Sandbox;
    }

    /// <summary>Normal play: the game as a player gets it.</summary>
    public static bool Play => Mode == BattleMode.Play;

    /// <summary>Normal play tells a new player the goal and what to try next (the window, or a scene that asks; never tests or the demo).</summary>
    public static bool FirstTimeHints { get; set; }
}
