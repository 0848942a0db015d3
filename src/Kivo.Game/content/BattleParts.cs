using System.Runtime.CompilerServices;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

/// <summary>
/// The parts of the battle stage that its builders hand on to each other, filled by the step
/// that makes each one and read by the steps after it (<see cref="BattleStage.Build"/> lists the
/// steps in order). Reading a part before its step has run throws a
/// <see cref="StageWiringException"/> naming the part, so a step moved too early fails the stage
/// load at once instead of leaving a null to be found during play; a part is made once.
/// </summary>
public sealed class BattleParts
{
    private Transform? root;
    private Transform? templates;
    private BattleLevel? level;
    private Transform? cameraRig;
    private Gameplay? gameplay;
    private BreakCoordinator? breaks;
    private GameHelper? helper;
    private Transform? hud;
    private CoinBank? bank;
    private ZombieLevelIncome? income;
    private PlayerArmyRoster? army;
    private RectTransform? commandColumn;

    public BattleParts(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        Stage = stage;
    }

    public Stage Stage { get; }

    public World World => Stage.World;

    /// <summary>The battle's root object "Gameplay" (the screen), parent of everything else.</summary>
    public Transform Root { get => Need(root); set => Make(ref root, value); }

    public SceneObject RootObject => Root.SceneObject;

    /// <summary>The inactive holder of the templates copied during play.</summary>
    public Transform Templates { get => Need(templates); set => Make(ref templates, value); }

    /// <summary>The level this battle plays: row, round, list length.</summary>
    public BattleLevel Level { get => Need(level); set => Make(ref level, value); }

    public Transform CameraRig { get => Need(cameraRig); set => Make(ref cameraRig, value); }

    /// <summary>The battle controller.</summary>
    public Gameplay Gameplay { get => Need(gameplay); set => Make(ref gameplay, value); }

    /// <summary>The pause after each fall; break steps join it.</summary>
    public BreakCoordinator Breaks { get => Need(breaks); set => Make(ref breaks, value); }

    /// <summary>
    /// The spawner. Made after <see cref="Gameplay"/>: behaviours are created in the order they
    /// were added, and zombies it spawns are put under the controller it finds then.
    /// </summary>
    public GameHelper Helper
    {
        get => Need(helper);
        set
        {
            _ = Gameplay;
            Make(ref helper, value);
        }
    }

    /// <summary>The HUD canvas the player's widgets go on.</summary>
    public Transform Hud { get => Need(hud); set => Make(ref hud, value); }

    public CoinBank Bank { get => Need(bank); set => Make(ref bank, value); }

    /// <summary>The spawn economy.</summary>
    public ZombieLevelIncome Income { get => Need(income); set => Make(ref income, value); }

    /// <summary>The developer panels' command column at the left edge, which the HUD's layout keeps above its bottom rows.</summary>
    public RectTransform CommandColumn { get => Need(commandColumn); set => Make(ref commandColumn, value); }

    /// <summary>The player's own troopers in normal play (none in the demo and the sandbox).</summary>
    public PlayerArmyRoster? Army { get => army; set => Make(ref army, value!); }

    private T Need<T>(T? part, [CallerMemberName] string name = "") where T : class =>
        part ?? throw new StageWiringException(
            $"stage '{Stage.Name}': the battle's {name} ({typeof(T).Name}) is needed before the step that makes it has run; see the order of the steps in BattleStage.Build",
            [name]);

    private void Make<T>(ref T? slot, T value, [CallerMemberName] string name = "") where T : class
    {
        if (value is null) throw new StageWiringException($"stage '{Stage.Name}': the battle's {name} ({typeof(T).Name}) was made as null", [name]);
        if (slot is not null) throw new StageWiringException($"stage '{Stage.Name}': the battle's {name} ({typeof(T).Name}) is made twice", [name]);
        slot = value;
    }
}
