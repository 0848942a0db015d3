/*
 * Exercises the drop-down that picks the battle level, from its build in a HUD canvas to the
 * stored profile and the scene reload. The profile counts levels from 1 and the drop-down counts
 * from 0, so the numbers in the tests differ by one. Most of the flow is deferred: picking a level
 * changes the profile at once, but the save and the scene change wait for host frames, which the
 * tests run with Step or RunUntil.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Engine.UI;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.persistence;

public sealed class LevelSelectTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = new();

    public LevelSelectTests() => PlatformServices.DataDirectory = folder.Path;

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Set the profile's level before calling this, since the drop-down takes its opening value
    /// from it. The canvas components come first because the select is built beneath their
    /// transform, and one frame runs before it is returned.
    /// </summary>
    private LevelSelect BuildInHud()
    {
        var canvasObject = new SceneObject(host.World, "Hud");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var select = LevelSelectBuilder.Build(canvasObject.Transform, new Vector2(1f, 1f), new Vector2(-20f, -20f));
        host.Step();
        return select;
    }

    [Fact]
    public void TheDropDownListsTheLevelsAndOpensOnTheCurrentOne()
    {
        Profile.Instance.Level = 3;
        var select = BuildInHud();
        var dropdown = select.dropdown!;
        Assert.Equal(AssetManager.LevelList, dropdown.Options);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal(AssetManager.LevelList[2], dropdown.CaptionText!.Content);
        // Showing the saved level must not count as a pick, or opening the HUD would itself reload
        // the battle.
        Assert.Equal(0, SceneManager.Instance.QueuedActionCount);
        Assert.Null(SceneManager.Instance.CurrentAction);
    }

    /// <summary>
    /// Level 999 is clamped to the list's length and written back to the profile: with 12 levels
    /// the drop-down shows index 11 and the profile holds 12.
    /// </summary>
    [Fact]
    public void ASavedLevelPastTheListOpensOnTheLastLevelAndIsStored()
    {
        using var log = new CapturingLogSink();
        Profile.Instance.Level = 999;
        var dropdown = BuildInHud().dropdown!;
        var count = AssetManager.LevelList.Count;
        Assert.Equal(count - 1, dropdown.Value);
        Assert.Equal(count, Profile.Instance.Level);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("999"));
        Assert.Equal(0, SceneManager.Instance.QueuedActionCount);
    }

    [Fact]
    public void PickingAnotherLevelStoresItAndReloadsTheBattle()
    {
        Profile.Instance.Level = 3;
        var dropdown = BuildInHud().dropdown!;

        dropdown.Value = 5;

        Assert.Equal(6, Profile.Instance.Level);
        // No frame has run since the pick, so both the save and the scene action are still
        // waiting.
        Assert.True(Profile.Instance.SavePending);
        Assert.Equal(1, SceneManager.Instance.QueuedActionCount);
    }

    /// <summary>Runs frames (letting worker threads finish) until the condition holds.</summary>
    private bool RunUntil(Func<bool> condition)
    {
        // The limit is wall-clock time because worker threads do not advance with frames. On
        // timeout the result is false, so the caller's assert fails instead of the test hanging.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    [Fact]
    public void TheBattleOnScreenIsReplacedByAFreshOne()
    {
        host.World.Stages.Register(new BootStage());
        host.World.Stages.Register(new GameplayPlaceholderStage());
        host.World.Stages.Load("GameManager");
        // Initialized is tested first so that polling does not touch the manager's Instance before
        // it is ready.
        bool Shown() => SceneManager.Initialized && SceneManager.Instance.CurrentAction is null
                        && SceneManager.Instance.VisibleScenes.Count == 1 && SceneManager.Instance.VisibleScenes[0].id == SceneID.Gameplay;
        Assert.True(RunUntil(Shown));
        var manager = SceneManager.Instance;
        var before = manager.VisibleScenes[0];
        // Closing keeps the battle screen alive by default; a level change must rebuild it.
        before.aliveAfterClose = false;
        var dropdown = BuildInHud().dropdown!;

        dropdown.Value = 4;

        // Comparing references tells a rebuilt screen from the old one shown again, as both carry
        // the same scene id.
        Assert.True(RunUntil(() => Shown() && manager.VisibleScenes[0] != before));
        Assert.Equal(5, Profile.Instance.Level);
    }

    [Fact]
    public void PickingTheCurrentLevelReloadsNothing()
    {
        Profile.Instance.Level = 3;
        var select = BuildInHud();
        // The handler is called directly with index 2, which is level 3, the level already stored.
        select.OnValueChange(2);
        Assert.Equal(3, Profile.Instance.Level);
        Assert.Equal(0, SceneManager.Instance.QueuedActionCount);
    }

    [Fact]
    public void TheChosenLevelSurvivesARestart()
    {
        Profile.Instance.Level = 1;
        BuildInHud().dropdown!.Value = 7;
        // This frame writes the pending save, which the next host then has to find on disk.
        host.Step();

        using var next = new HeadlessHost();
        // Set again after the new host is made and before the profile is read, so that the second
        // run loads from the same folder.
        PlatformServices.DataDirectory = folder.Path;
        Assert.Equal(8, Profile.Instance.Level);
    }
}
