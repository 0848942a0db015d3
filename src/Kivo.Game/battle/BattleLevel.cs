using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;

/// <summary>
/// The level this battle plays (a scene singleton on the battle's root): its row of the level
/// list and the round, read from the profile and the level progress when the battle is built.
/// </summary>
public sealed class BattleLevel : Behaviour
{
    static BattleLevel() => StaticState.Register(static () => Instance = null);

    public static BattleLevel? Instance { get; private set; }

    [RuntimeState] public LevelInfo info = new();
    public int round;

    /// <summary>Levels in the list (at least 1).</summary>
    public int count = 1;

    public int Number => info.Number;

    /// <summary>Real time (the clock's) when the battle ran its first frame.</summary>
    public double StartedAt { get; private set; }

    /// <summary>Real seconds since the battle's first frame.</summary>
    public double Seconds => World.Clock.RealTime - StartedAt;

    /// <summary>Where the spawn economy starts in this battle.</summary>
    public int EconomyStart => LevelProgress.EconomyStart(info, round);

    /// <summary>Levels played through counting rounds (what prices rise with).</summary>
    public int Overall => LevelProgress.Overall(info.Number, round, count);

    /// <summary>The player's current level (the profile's, kept inside the list) and round; the default level if the list cannot be read.</summary>
    public static (LevelInfo Info, int Round, int Count) ForNextBattle()
    {
        var info = LevelCatalog.GetOrDefault(Profile.Instance.Level);
        int count;
        try
        {
            count = Math.Max(1, LevelCatalog.Count);
        }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException)
        {
            count = 1;
        }
        return (info, LevelProgress.Round, count);
    }

    protected override void OnCreated() => Instance = this;

    // Marks the battle's first frame in the log (level loads are measured up to it).
    protected override void OnFirstFrame()
    {
        StartedAt = World.Clock.RealTime;
        Log.Info($"Level {Number} begins: {info.Name}");
        // A walk over the levels for their pictures is not play: it would start every level.
        if (LevelPreviewWalk.Current is null) Analytics.Instance.LogEvent(GameEvents.LEVEL_START, (GameEvents.LEVEL, Number), (GameEvents.ROUND, round));
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
