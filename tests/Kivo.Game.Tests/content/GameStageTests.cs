/*
 * Loads the game's stages in a headless world and inspects the outcome through the load's result,
 * the captured log and the objects left alive. One test boots the whole game per battle mode and
 * then loads the remaining stages by hand. The other two register their own builder under the
 * battle stage's name, break the wiring or the building order inside it, and expect a failed load
 * that names the culprit and leaves nothing of the battle. Gameplay.Instance and
 * BreakCoordinator.Instance are static, so what they hold is part of what is checked.
 */
using System.Reflection;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Game.Tests.framework;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.content;

/// <summary>The stages the game registers, built by their own builders, and what a broken wiring does to a load.</summary>
public sealed class GameStageTests
{
    public static TheoryData<BattleMode> Modes => new() { BattleMode.Play, BattleMode.Demo, BattleMode.Sandbox };

    [Theory]
    [MemberData(nameof(Modes))]
    public void EveryStageTheGameRegistersBuildsWithItsReferencesWiredAndTheBattlesBreakStepsJoined(BattleMode mode)
    {
        using var host = new HeadlessHost(1f / 60f, seed: 3);
        using var log = new CapturingLogSink();
        using var data = new TempFolder();
        PlatformServices.DataDirectory = data.Path;
        var built = new List<string>();
        // Subscribed before Install so that a stage loaded during start-up is recorded as well.
        host.World.Stages.Loaded += stage =>
        {
            // Checked here: the scene manager adopts a screen's objects and unloads its stage next.
            Assert.Empty(StageWiring.FindUnset(stage));
            built.Add(stage.Name);
        };
        // Install is told whether this is a demo and nothing more about the mode, so Sandbox and
        // Play differ just by the mode set on the next line. That has to happen before the host
        // runs the frames that bring up the battle.
        GameStartup.Install(host.World, new GameLaunch(data.Path, 3, Demo: mode == BattleMode.Demo, Headless: true));
        BattleOptions.Mode = mode;

        // The boot stage and the battle come up the game's own way, through the scene manager.
        Assert.True(RunUntilBattleShown(host), "the battle never came up: " + string.Join(" | ", log.Messages(LogLevel.Error)));
        // Every other registered stage (the popups) is built directly.
        foreach (var name in host.World.Stages.RegisteredNames.Except(built).ToArray())
        {
            // This load also raises Loaded, so the handler above checks the popup's wiring and
            // adds its name to the list compared after the loop.
            var load = host.World.Stages.Load(name, StageLoadMode.Additive);
            Assert.True(host.RunUntil(() => load.IsDone, 10), name);
            Assert.True(load.Succeeded, $"{name}: {load.Error}");
        }

        // Sorted lists instead of sets: a stage that loaded twice stands twice in the list and
        // fails the comparison.
        Assert.Equal(host.World.Stages.RegisteredNames.Order(), built.Order());
        Assert.DoesNotContain(log.Messages(LogLevel.Error), m => m.Contains("Building stage"));
        // Break steps find their coordinator themselves: each one made with the battle has joined it.
        var breaks = BreakCoordinator.Instance!;
        // Inactive objects are included because a step on a hidden panel must have joined too.
        var stepsMade = Gameplay.Instance!.SceneObject.GetComponentsInChildren<Component>(includeInactive: true).OfType<IBreakStep>().ToArray();
        Assert.NotEmpty(stepsMade);
        // Checked in one direction: the coordinator may hold further steps, but none found under
        // the battle may be absent from it.
        Assert.All(stepsMade, step => Assert.Contains(step, breaks.Steps));
        Assert.Contains(breaks.Steps, step => step is InterstitialBreakStep);
    }

    private static bool RunUntilBattleShown(HeadlessHost host) => BootWait.UntilGameplayShown(host, 900, () => Gameplay.Instance is not null);

    /// <summary>
    /// Each row gives a component type, the field to clear and the path of its object as the error
    /// prints it. The first row expects "Gameplay.restartButton on 'Gameplay' (not set)". Moving a
    /// component in the battle's hierarchy means changing its path here.
    /// </summary>
    public static TheoryData<Type, string, string> Unwired => new()
    {
        { typeof(Gameplay), nameof(Gameplay.restartButton), "Gameplay" },
        { typeof(Gameplay), nameof(Gameplay.buildings), "Gameplay" },
        { typeof(BreakCoordinator), nameof(BreakCoordinator.gameplay), "Gameplay" },
        { typeof(GameHelper), nameof(GameHelper.zombieSpawnArea), "Gameplay/GameHelper" },
        { typeof(TrooperManager), nameof(TrooperManager.spawnPosZ), "Gameplay/TrooperManager" },
        { typeof(LevelCompleteBanner), nameof(LevelCompleteBanner.bank), "Gameplay/LevelBanner" },
        { typeof(MiniXPromoView), nameof(MiniXPromoView.rawImage), "Gameplay/PromotionPanel/Panel" },
        { typeof(RewardedOffer), nameof(RewardedOffer.bank), "Gameplay/Hud/RewardedOffer" },
        { typeof(DevToolKeys), nameof(DevToolKeys.report), "Gameplay/DevTools" },
    };

    [Theory]
    [MemberData(nameof(Unwired))]
    public void ABattleStageMissingAReferenceFailsToLoadNamingItAndLeavesNothing(Type component, string field, string path)
    {
        using var host = new HeadlessHost(1f / 60f, seed: 3);
        using var log = new CapturingLogSink();
        host.World.Stages.Register(BattleStage.StageName, stage =>
        {
            // The battle is built whole first and one field is cleared afterwards, still inside
            // the builder and so before the wiring check. That is why the error can be expected to
            // count exactly 1 unset reference.
            BattleStage.Build(stage);
            // The type is compared exactly, so a subclass is not picked by mistake. First throws
            // if the battle holds no such component.
            var holder = stage.Roots[0].GetComponentsInChildren<Component>(includeInactive: true).First(c => c.GetType() == component);
            holder.GetType().GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.SetValue(holder, null);
        });

        var load = host.World.Stages.Load(BattleStage.StageName);
        host.Step();

        var named = $"{component.Name}.{field} on '{path}' (not set)";
        Assert.False(load.Succeeded);
        Assert.Contains("stage 'Gameplay' left 1 wired reference unset: " + named, load.Error);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(named));
        Assert.False(host.World.Stages.IsLoaded(BattleStage.StageName));
        // Nothing of the battle is left and nothing of it was created (managers it made on first use stay).
        Assert.Null(host.World.FindFirst<BattleScreen>(includeInactive: true));
        // A static reference could outlive the destroyed objects, so it is checked apart from the
        // search of the world.
        Assert.Null(Gameplay.Instance);
    }

    /// <summary>
    /// The first string selects the case in the test's switch and must match it letter for letter;
    /// otherwise no step runs and the expected message does not appear. The second is the part of
    /// the error that names the part and its type.
    /// </summary>
    public static TheoryData<string, string> OutOfOrder => new()
    {
        { "the HUD before the break", "the battle's Breaks (BreakCoordinator) is needed before the step that makes it has run" },
        { "the spawner before the controller", "the battle's Gameplay (Gameplay) is needed before the step that makes it has run" },
        { "the troops before the spawner", "the battle's Helper (GameHelper) is needed before the step that makes it has run" },
        { "the root made twice", "the battle's Root (Transform) is made twice" },
    };

    [Theory]
    [MemberData(nameof(OutOfOrder))]
    public void ABattleStepTakingAPartBeforeItIsMadeFailsTheLoadNamingThePart(string what, string message)
    {
        using var host = new HeadlessHost(1f / 60f, seed: 3);
        using var log = new CapturingLogSink();
        var before = host.World.LiveObjectCount;
        host.World.Stages.Register(BattleStage.StageName, stage =>
        {
            // Just Root and Level are filled in before the switch, so each of the first three
            // cases meets a part that has not been made, and the last one sets Root a second time.
            var parts = new BattleParts(stage);
            var root = new SceneObject(stage.World, "Gameplay");
            parts.Root = root.Transform;
            parts.Level = root.AddComponent<BattleLevel>();
            switch (what)
            {
                case "the HUD before the break": BattleHud.Build(parts); break;
                case "the spawner before the controller": parts.Helper = root.AddComponent<GameHelper>(); break;
                case "the troops before the spawner": BattleStageTroops.Add(parts); break;
                case "the root made twice": parts.Root = root.Transform; break;
            }
        });

        var load = host.World.Stages.Load(BattleStage.StageName);
        host.Step();

        Assert.False(load.Succeeded);
        Assert.Contains("StageWiringException: stage 'Gameplay': " + message, load.Error);
        // The builder had already made the root object when it failed, so an equal count shows
        // that the failed load removed it again.
        Assert.Equal(before, host.World.LiveObjectCount);
    }
}
