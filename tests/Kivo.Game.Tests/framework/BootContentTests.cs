/*
 * Boots the game on a headless host and checks what the screen shows from the boot stage to the
 * battle screen. A test either goes through GameStartup.Install or lets BootWith put in cloud
 * services of its choice, then steps the frames by hand. The answer of the cloud check is handled
 * on a worker thread, so tests that go on to the battle wait through RunUntilGameplayShown, which
 * first waits for that thread and then runs frames.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Input;
using Kivo.Engine.UI;

namespace Kivo.Game.Tests.framework;

public sealed class BootContentTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string data = Directory.CreateTempSubdirectory("kivo-boot-").FullName;

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(data, recursive: true);
    }

    private World World => host.World;

    private sealed class PendingCloud : ICloudServices
    {
        /// <summary>
        /// With RunContinuationsAsynchronously, SetResult returns to the test at once and the
        /// boot's continuation runs on a pool thread, not inside the SetResult call.
        /// </summary>
        public readonly TaskCompletionSource<DependencyStatus> Outcome = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public ICloudAnalytics Analytics { get; } = new MemoryCloudAnalytics();
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Outcome.Task;
    }

    /// <summary>Registers the boot and placeholder stages with the given cloud and loads the boot stage.</summary>
    private void BootWith(ICloudServices cloud)
    {
        // The cloud goes in after the host exists, because a new host puts the headless services
        // back, and before the boot stage loads, because its GameManager takes the services from
        // here.
        GamePlatform.Cloud = cloud;
        World.Stages.Register(new BootStage());
        World.Stages.Register(new GameplayPlaceholderStage());
        World.Stages.Load("GameManager");
        host.Step();
    }

    private string Status => World.FindObject("Status")!.GetComponent<Text>()!.Content;

    /// <summary>Lets the check's worker-thread continuation finish, then runs frames until the battle screen is shown.</summary>
    private bool RunUntilGameplayShown() => BootWait.UntilGameplayShown(host, 600);

    [Fact]
    public void TheDesktopStartBootsIntoTheBattleScreenWhichTheBackKeyReaches()
    {
        // This test is about the boot path and the screen's back key, so it keeps the light placeholder screen.
        World.Stages.Register(new GameplayPlaceholderStage());
        // BootWith is not used here, so Install itself has to register the boot stage and choose
        // the cloud services; the DesktopCloudServices assert below depends on that.
        GameStartup.Install(World, new GameLaunch(data, 1, false, true));
        Assert.True(RunUntilGameplayShown());

        Assert.IsType<DesktopCloudServices>(GamePlatform.Cloud);
        Assert.True(GameManager.ServicesOK);
        Assert.False(World.FindFirst<GameManager>(includeInactive: true)!.Enabled);
        var placeholder = Assert.IsType<GameplayPlaceholder>(SceneManager.Instance.VisibleScenes.Single());
        Assert.Equal("Gameplay", placeholder.SceneObject.Name);
        Assert.Same(SceneManager.Instance.SceneNode, placeholder.Transform.Parent);

        // The splash and the loading shield may still be fading when the battle screen is first
        // shown, so 0.6 seconds pass before both must be inactive.
        host.RunSeconds(0.6f);
        Assert.False(World.FindObject("Splash")!.ActiveSelf);
        Assert.False(World.FindObject("LoadingShield")!.ActiveSelf);
        // The screen's object keeps its name but no longer belongs to the stage it was loaded
        // from, since it now hangs under the scene manager's SceneNode.
        Assert.False(World.FindObject("Gameplay")!.Stage!.Name == "Gameplay");

        host.Input.Press(Key.Escape);
        host.Step(2);
        Assert.Equal(1, placeholder.BackPresses);
        Assert.Equal(GameplayPlaceholder.BackKeyText(1), placeholder.backKeyLabel!.Content);

        // The dictionary already has a stage entry, so AddSummary must cope with an existing key;
        // Dictionary.Add would throw on it.
        var summary = new Dictionary<string, string> { ["stage"] = World.ActiveStage.Name };
        new GameStartup().AddSummary(World, summary);
        Assert.Equal("Gameplay", summary["stage"]);
        Assert.Equal("available", summary["services"]);
    }

    [Fact]
    public void WhileTheCheckRunsTheBootScreenSaysWhatItWaitsForAndSpins()
    {
        var cloud = new PendingCloud();
        BootWith(cloud);
        host.Step(30);
        Assert.Equal("Waiting for the cloud services...", Status);
        Assert.NotEqual(0f, World.FindObject("Spinner")!.Transform.LocalEulerAngles.Z);
        Assert.True(World.FindObject("Splash")!.ActiveSelf);
        // The battle must not even be loaded and held back before the check has answered.
        Assert.False(SceneManager.Instance.HeldScenes.ContainsKey("Gameplay"));

        cloud.Outcome.SetResult(DependencyStatus.Available);
        Assert.True(RunUntilGameplayShown());
    }

    [Theory]
    [InlineData(DependencyStatus.Missing, "does not exist and cannot be made")]
    [InlineData(DependencyStatus.NotWritable, "cannot write to their data folder")]
    [InlineData(DependencyStatus.Failed, "read back different")]
    public void AnUnavailableStatusIsShownInPlainWordsAndTheBootStaysPut(DependencyStatus status, string words)
    {
        var cloud = new PendingCloud();
        BootWith(cloud);
        cloud.Outcome.SetResult(status);
        host.Step(30);

        Assert.StartsWith("The game cannot start: the cloud services", Status);
        Assert.Contains(words, Status);
        // The name of the enum value must not reach the player: for NotWritable the text speaks of
        // a data folder instead.
        Assert.DoesNotContain(status.ToString(), Status);
        Assert.False(GameManager.ServicesOK);
        Assert.True(World.FindObject("Splash")!.ActiveSelf);
        Assert.Empty(SceneManager.Instance.VisibleScenes);
    }

    [Theory]
    [InlineData("popup")]
    [InlineData("loading")]
    public void AShownShieldCatchesThePointerAllOverTheScreenUntilItHasFaded(string which)
    {
        BootWith(new HeadlessCloudServices());
        Assert.True(RunUntilGameplayShown());
        host.RunSeconds(0.6f);
        var events = World.GetSystem<EventSystem>();
        // The three points used below lie 5 units inside two opposite corners and at the centre of
        // a 1280 by 720 screen: 1280 - 5 = 1275 and 720 - 5 = 715.
        var corner = new Vector2(5f, 5f);
        var manager = SceneManager.Instance;
        SceneShield shield = which == "popup" ? manager.popupShield! : manager.loadingShield!;
        // The same ray must miss every shield beforehand, or a hit after showing would prove
        // nothing. The search goes up through the parents because the ray may hit a child of the
        // shield.
        Assert.Null(events.Raycast(corner)?.GetComponentInParent<SceneShield>());

        if (which == "popup") shield.Show(0.7f, null);
        else manager.ShowLoading(true, 0.7f, null);
        host.Step();
        foreach (var point in new[] { corner, new Vector2(640f, 360f), new Vector2(1275f, 715f) })
            Assert.Same(shield, events.Raycast(point)?.GetComponentInParent<SceneShield>());

        if (which == "popup") shield.Hide();
        else manager.HideLoading();
        host.RunSeconds(0.55f);
        Assert.False(shield.SceneObject.ActiveSelf);
        Assert.Null(events.Raycast(corner)?.GetComponentInParent<SceneShield>());
    }
}
