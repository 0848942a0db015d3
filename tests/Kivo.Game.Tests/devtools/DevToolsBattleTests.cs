/*
 * Exercises the developer tools in a complete headless battle: tuning sliders, copy and paste
 * keys, agent read-outs, reports and the rule that hides the keys in normal play. The constructor
 * starts a normal battle, and a few tests dispose it and start another on the same data folder.
 * Tests act through sliders, buttons and key presses, step the host so that the world reacts, then
 * read the result from world objects. The helpers look objects up in the current battle at each
 * use, so they stay valid after it is replaced.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Input;
using Kivo.Engine.Navigation;
using Kivo.Engine.Physics;
using Kivo.Engine.Platform;
using Kivo.Engine.Rendering;
using Kivo.Game.Tests.battle;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.devtools;

/// <summary>The developer tools inside the battle the game builds for normal play (headless, its own data folder).</summary>
public sealed class DevToolsBattleTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists when Start reads
    /// its path. It outlives each battle, which lets a second one find what the first saved.
    /// </summary>
    private readonly TempFolder folder = new();
    /// <summary>
    /// Not readonly, because some tests dispose it and assign a new one; Dispose then releases
    /// whichever is current.
    /// </summary>
    private DemoBattle battle;

    public DevToolsBattleTests() => battle = Start();

    public void Dispose()
    {
        battle.Dispose();
        folder.Dispose();
    }

    private DemoBattle Start() => new(demo: false, beforeLoad: () =>
    {
        PlatformServices.DataDirectory = folder.Path;
        BattleOptions.Mode = BattleMode.Play;
    });

    /// <summary>
    /// Single throws unless exactly one skill button wraps damageButton, so this is for battles
    /// that have a meteor button.
    /// </summary>
    private SkillButton MeteorButton => World.FindAll<SkillButton>().Single(s => s.button == battle.Gameplay.damageButton);

    private World World => battle.World;

    /// <summary>
    /// Inactive objects are included because the panel starts hidden in normal play.
    /// </summary>
    private UITuning Panel => World.FindFirst<UITuning>(includeInactive: true)!;

    private void Move(string option, float value) => Panel.dictUISlider[option].SetValue(value);

    // Normal play starts with the developer panels hidden; their keys wait for Tab.
    private void ShowPanels()
    {
        battle.Host.Input.Press(DebugPanelToggle.ToggleKey);
        battle.Host.Step(2);
        // In normal play a developer key does nothing while the panels are hidden, so a failed
        // toggle is reported here and not as a puzzling failure later in the test.
        Assert.True(World.FindFirst<DebugPanelToggle>(includeInactive: true)!.panel!.ActiveInHierarchy);
    }

    private Zombie Spawn(ZombieType type = ZombieType.Zombie1)
    {
        var zombie = battle.Helper.SpawnZombie(type);
        battle.Host.Step();
        return zombie;
    }

    /// <summary>
    /// The untuned speed from the looks table, which tests multiply by the slider factor to get the
    /// expected speed. Single demands one row per type.
    /// </summary>
    private static float Base(ZombieType type) => ZombieFactory.Looks.Single(l => l.Type == type).Speed;

    [Fact]
    public void EveryOptionStartsAtTheBattlesValueAndChangesItAtOnce()
    {
        // Walker and trooper exist before any slider moves, so the table proves that a change
        // reaches units already in play.
        var walker = Spawn(ZombieType.Zombie3);
        battle.Troops.AddTrooper(0);
        battle.Host.Step();
        var trooper = battle.Troops.Troopers[0];
        // Taken before the throw interval is moved; read afterwards it would already contain the
        // factor, and the expected value would be wrong.
        var throwBase = trooper.shootRate;
        var physics = World.GetSystem<PhysicsWorld>();
        var shaker = battle.Gameplay.Camera!.GetComponent<CameraShaker>()!;
        var income = World.FindFirst<ZombieLevelIncome>(includeInactive: true)!;
        var debris = World.GetSystem<DebrisSystem>();

        // Each row holds the option, the slider's starting value, the value to set, a way to read
        // the effect and the effect expected. Read is a delegate so that it runs after the move.
        // Factors scale a base value, so 0.5 halves the trooper's shootRate, while others are set
        // directly. The debris cap is a whole number: 10.4 becomes 10.
        var table = new (string Option, float Start, float Moved, Func<float> Read, float Expected)[]
        {
            (BattleTuningOptions.GameSpeed, 1f, 2f, () => World.Clock.TimeScale, 2f),
            (BattleTuningOptions.ZombieSpeed, 1f, 2f, () => walker.movingSpeed, Base(ZombieType.Zombie3) * 2f),
            (BattleTuningOptions.SpawnPeriod, 1f, 3f, () => income.periodFactor, 3f),
            (BattleTuningOptions.MeteorCooldown, PlayerHud.MeteorCooldown, 5f, () => MeteorButton.cooldown, 5f),
            (BattleTuningOptions.ThrowInterval, 1f, 0.5f, () => trooper.shootRate, throwBase * 0.5f),
            (BattleTuningOptions.Gravity, 9.81f, 5f, () => -physics.Gravity.Y, 5f),
            (BattleTuningOptions.ShakeStrength, 1f, 0f, () => shaker.strengthScale, 0f),
            (BattleTuningOptions.DebrisCap, DebrisSystem.MaxLive, 10.4f, () => debris.Cap, 10f),
        };
        // Pins the order of the options as well as the set, so a new option needs a row at the
        // matching place.
        Assert.Equal(table.Select(r => r.Option), Panel.listKey);
        foreach (var (option, start, moved, read, expected) in table)
        {
            Assert.True(Math.Abs(start - Panel.dictUISlider[option].value) < 1e-4f, $"{option} starts at {Panel.dictUISlider[option].value}, not {start}");
            // Earlier options stay moved while later rows are checked, so one option disturbing
            // another's start or effect can show up here.
            Move(option, moved);
            Assert.True(Math.Abs(expected - read()) < 1e-4f, $"{option} moved to {moved} gives {read()}, not {expected}");
        }

        // Units made after the change walk and throw at the new pace too.
        Assert.Equal(Base(ZombieType.Zombie1) * 2f, Spawn().movingSpeed, 4);
        // No king is spawned: the template itself must carry the factor of 2 that the loop left in
        // force.
        Assert.Equal(Base(ZombieType.Boss1) * 2f, battle.Helper.kingZombieTemplate01!.movingSpeed, 4);
    }

    [Fact]
    public void TheMeteorButtonCoolsDownForTheTunedTime()
    {
        Move(BattleTuningOptions.MeteorCooldown, 1f);
        Assert.True(MeteorButton.Use());
        // Refused because the first use started the cooldown, which is also why only one meteor
        // exists below.
        Assert.False(MeteorButton.Use());
        Assert.Single(battle.Gameplay.GetComponentsInChildren<Meteor>());
        // Slightly more than the tuned second, so rounding in the summed frame times cannot leave
        // the button just short of ready.
        battle.Host.RunSeconds(1.05f);
        Assert.True(MeteorButton.Ready);
    }

    [Fact]
    public void TheDemoHasNoMeteorButtonSoNoMeteorCooldownOption()
    {
        // The constructor has already started a normal battle, so it is disposed before the demo
        // takes its place.
        battle.Dispose();
        battle = new DemoBattle(demo: true, beforeLoad: () => PlatformServices.DataDirectory = folder.Path);
        Assert.DoesNotContain(BattleTuningOptions.MeteorCooldown, Panel.listKey);
        Assert.Contains(BattleTuningOptions.GameSpeed, Panel.listKey);
    }

    [Fact]
    public void SavedValuesAreBackInTheNextRunsBattle()
    {
        Move(BattleTuningOptions.GameSpeed, 1.75f);
        Move(BattleTuningOptions.DebrisCap, 120f);
        Panel.btnSave!.OnClick.Invoke();
        battle.Host.Step();
        battle.Dispose();

        // Start points at the same folder, where the new battle finds the values saved by the old
        // one. Both the sliders and the things they control must show them.
        battle = Start();

        Assert.Equal(1.75f, World.Clock.TimeScale, 4);
        Assert.Equal(120, World.GetSystem<DebrisSystem>().Cap);
        Assert.Equal(1.75f, Panel.dictUISlider[BattleTuningOptions.GameSpeed].value, 4);
    }

    [Fact]
    public void TheReadOutsButtonsAndPathsShowExactlyWhileTheDeveloperPanelsDo()
    {
        var panels = World.FindFirst<DebugPanelToggle>(includeInactive: true)!.panel!;
        var layer = World.FindFirst<DeveloperPanelsFollower>()!.layer!;
        // The panels begin hidden, so this order covers staying hidden, being shown and being
        // hidden again. The step after each change gives the follower a frame to copy the state.
        foreach (var visible in new[] { false, true, false })
        {
            panels.SetActive(visible);
            battle.Host.Step();
            Assert.Equal(visible, layer.ActiveSelf);
            Assert.Equal(visible, AgentDebug.ShowPaths);
        }
        // Once more through the real key, as the loop set the panel object directly.
        battle.Host.Input.Press(DebugPanelToggle.ToggleKey);
        battle.Host.Step(2);
        Assert.True(layer.ActiveSelf);
    }

    [Fact]
    public void TheTuningKeyShowsAndHidesThePanel()
    {
        var body = Panel.TunningPanel!;
        Assert.False(body.ActiveSelf);
        ShowPanels();
        battle.Host.Input.Press(DevToolKeys.TuningKey);
        battle.Host.Step(2);
        Assert.True(body.ActiveSelf);
        // Despite its name, toggleHide is on while the panel is showing.
        Assert.True(Panel.toggleHide!.IsOn);
        battle.Host.Input.Press(DevToolKeys.TuningKey);
        battle.Host.Step(2);
        Assert.False(body.ActiveSelf);
    }

    [Fact]
    public void CopyAndPasteKeysMoveTheObjectUnderThePointerThroughTheClipboard()
    {
        var first = Spawn();
        var second = Spawn(ZombieType.Zombie2);
        foreach (var (z, x) in new[] { (first, -3f), (second, 3f) })
        {
            z.movingSpeed = 0f; // holds still while the test aims
            z.Transform.Position = new Vector3(x, 0f, 9f);
        }
        battle.Host.Step(3); // their bodies follow in the next physics steps
        var camera = Camera.Main!;
        // Gives the screen position of the zombie's centre, so the pointer lands on its body. The
        // projected point also has a depth, which a pointer position has no use for.
        Vector2 At(Zombie z)
        {
            var p = camera.WorldToScreenPoint(z.CenterPos);
            return new Vector2(p.X, p.Y);
        }

        ShowPanels();
        battle.Host.Input.PointerMove(At(first));
        battle.Host.Input.Press(DevToolKeys.CopyKey);
        battle.Host.Step(2);
        Assert.Contains("\"Position\":{\"x\":-3,\"y\":0,\"z\":9}", PlatformServices.Clipboard.GetText());

        battle.Host.Input.PointerMove(At(second));
        battle.Host.Input.Press(DevToolKeys.PasteKey);
        battle.Host.Step(2);
        // Paste puts the second zombie exactly where the first stands. Whole-number coordinates
        // survive the trip through text unchanged, so no tolerance is needed.
        Assert.Equal(new Vector3(-3f, 0f, 9f), second.Transform.Position);
        Assert.Equal(first.Transform.LocalScale, second.Transform.LocalScale);

        // Over the sky there is nothing to pick: the camera rig is what copy and paste work on.
        var rig = World.FindFirst<CameraEffect>()!.SceneObject;
        var placement = World.FindFirst<PlacementClipboard>()!;
        battle.Host.Input.PointerMove(new Vector2(640f, 5f));
        battle.Host.Step();
        Assert.Same(rig, placement.Target());
    }

    [Fact]
    public void AZombiesAgentFollowsItsWalkWhichStaysAsItWas()
    {
        var zombie = Spawn();
        var agent = zombie.GetComponent<NavigationAgent>()!;
        var start = zombie.Transform.Position;
        const int frames = 30;
        battle.Host.Step(frames);

        var dt = 1f / 60f;
        var walked = start;
        // Repeats the walk independently: 30 straight steps of speed / 60 towards the troop, half
        // a second in all. The comparison allows a millimetre-sized difference for rounding.
        for (var i = 0; i < frames; i++) walked = MathEx.MoveTowards(walked, GameHelper.TroopPos, zombie.movingSpeed * dt);
        Assert.True(Vector3.Distance(walked, zombie.Transform.Position) < 1e-3f, $"walked to {zombie.Transform.Position}, expected {walked}");
        Assert.True(agent.HasPath);
        // The agent must not move the zombie itself; the walk does that and the agent only mirrors
        // it. Were this true, two movers would act on one transform.
        Assert.False(agent.UpdatePosition);
        Assert.Equal(zombie.movingSpeed, agent.Speed);
        Assert.Equal(Zombie.ATTACK_DISTANCE, agent.StoppingDistance);
        // The destination is the troop's position dropped to height 0.
        Assert.Equal(new Vector3(GameHelper.TroopPos.X, 0f, GameHelper.TroopPos.Z), agent.Destination);
        // The path is one straight line, so the distance left equals the distance between its
        // ends.
        Assert.Equal(Vector3.Distance(agent.PathStart, agent.PathEnd), agent.RemainingDistance, 4);
        Assert.Same(agent, zombie.GetComponent<AgentDebug>()!.agent);

        zombie.TakeDamage(1);
        battle.Host.Step();
        // One point of damage need not leave the zombie in the Hited state, so the stop is checked
        // only when it does.
        if (zombie.CurrentState == Zombie.State.Hited) Assert.True(agent.IsStopped);
        zombie.TakeDamage(1000);
        battle.Host.Step();
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void TheReportKeyWritesAnArchiveAndSaysWhere()
    {
        // This capture answers at once, so the report does not depend on a real screen being
        // drawn.
        PlatformServices.ScreenCapture = new RecordingCapture();
        var report = World.FindFirst<UserReportTrigger>()!;
        ShowPanels();
        battle.Host.Input.Press(DevToolKeys.ReportKey);
        battle.Host.Step();
        // The location appears some time after the key press, so frames run until it is set; the
        // short sleep gives other threads a chance to work. Running into the limit fails the
        // assert.
        Assert.True(battle.Host.RunUntil(() =>
        {
            Thread.Sleep(1);
            return report.LastLocation is not null;
        }, 5_000));

        Assert.True(File.Exists(report.LastLocation));
        var notice = World.FindFirst<DevNotice>()!;
        Assert.True(notice.Showing);
        Assert.Contains(Path.GetFileName(report.LastLocation!), notice.Message);
    }

    /// <summary>What a developer key could change: bosses, meteors, the shown building, the tuning panel, the clipboard, the camera rig, the notice.</summary>
    private sealed record BattleState(int Bosses, int Meteors, int Health, int Shown, bool Tuning, string Clipboard, Vector3 Rig, bool Notice);

    /// <summary>
    /// Takes everything into one record, whose value equality lets a single assert compare all of
    /// it. Health and index are both -1 when no building is shown.
    /// </summary>
    private BattleState State()
    {
        var g = battle.Gameplay;
        return new BattleState(
            World.FindAll<KingZombie>().Count(), World.FindAll<Meteor>().Count(), g.Building?.health ?? -1, Array.IndexOf(g.buildings, g.Building),
            Panel.TunningPanel!.ActiveSelf, PlatformServices.Clipboard.GetText(), World.FindFirst<CameraEffect>()!.Transform.Position,
            World.FindFirst<DevNotice>()!.Showing);
    }

    public static TheoryData<Key> DeveloperKeyList => new()
    {
        Key.Z, Key.M, Key.D, Key.X, Key.N, DevToolKeys.TuningKey, DevToolKeys.CopyKey, DevToolKeys.PasteKey, DevToolKeys.ReportKey,
    };

    [Theory]
    [MemberData(nameof(DeveloperKeyList))]
    public void WithThePanelsHiddenInNormalPlayADeveloperKeyChangesNothing(Key key)
    {
        PlatformServices.ScreenCapture = new RecordingCapture();
        // Something a paste could put on the camera rig.
        PlatformServices.Clipboard.SetText("{\"Position\":{\"x\":1,\"y\":2,\"z\":3},\"Rotation\":{\"x\":0,\"y\":0,\"z\":0},\"Scale\":{\"x\":1,\"y\":1,\"z\":1}}");
        // Over the sky a paste would act on the camera rig, whose position is part of BattleState,
        // so a key that slipped through would be noticed.
        battle.Host.Input.PointerMove(new Vector2(640f, 5f));
        battle.Host.Step();
        var before = State();

        battle.Host.Input.Press(key);
        battle.Host.Step(3);

        Assert.Equal(before, State());
        // The key is answered with exactly one hint in the log, even though three frames pass.
        Assert.Single(battle.Log.Messages(LogLevel.Information), m => m == DeveloperKeys.HiddenHint);
    }

    [Fact]
    public void InTheDemoTheDeveloperKeysWorkWithThePanelsHidden()
    {
        battle.Dispose();
        battle = new DemoBattle(demo: true, beforeLoad: () => PlatformServices.DataDirectory = folder.Path);
        // Hidden explicitly, so that the key can only work because this is the demo.
        World.FindFirst<DebugPanelToggle>(includeInactive: true)!.panel!.SetActive(false);
        battle.Host.Step();
        battle.Host.Input.Press(Key.X);
        battle.Host.Step(2);
        Assert.Equal(0, battle.Gameplay.Building!.health);
    }
}
