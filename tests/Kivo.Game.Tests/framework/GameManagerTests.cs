/*
 * Checks how GameManager takes the game from the service check to the battle. When the check
 * answers Available, a worker thread switches analytics on and sets ServicesOK, and a later frame
 * opens the battle and disables the boot component. With another status or a failed check the
 * battle is not loaded. Boot waits for the worker's part, and each test then steps the bench for
 * the part that runs in frames.
 */
using Kivo.Engine.Core;

namespace Kivo.Game.Tests.framework;

public sealed class GameManagerTests : IDisposable
{
    private readonly ScreenBench bench = new();
    private readonly HeadlessCloudServices cloud = new();
    private readonly MemorySocialSdk social = new();

    public GameManagerTests()
    {
        // Field initializers run before this body, so the bench already exists here. A new host
        // resets the platform services, so setting them any earlier would lose them.
        GamePlatform.Cloud = cloud;
        GamePlatform.Social = social;
    }

    public void Dispose() => bench.Dispose();

    private sealed class FailingCloud : ICloudServices
    {
        public ICloudAnalytics Analytics { get; } = new MemoryCloudAnalytics();

        /// <summary>
        /// The delegate type is written out because a lambda that only throws fits more than one
        /// Task.Run overload. The exception ends up in the returned task and is not thrown at the
        /// caller.
        /// </summary>
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
            Task.Run(new Func<DependencyStatus>(() => throw new IOException("disk gone")));
    }

    private GameManager Boot()
    {
        var boot = new SceneObject(bench.World, "boot").AddComponent<GameManager>();
        // The check starts as the component is created, so the continuation is there without a
        // frame step. Wait would rethrow a fault, so GameManager has to deal with a failed check
        // inside the continuation.
        Assert.True(boot.ServicesContinuation!.Wait(TimeSpan.FromSeconds(30)));
        return boot;
    }

    [Fact]
    public void AvailableServicesOpenTheBattleAdditivelyExactlyOnce()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var boot = Boot();

        Assert.Equal(60, bench.World.Clock.TargetFrameRate);
        Assert.Equal(1, social.InitCalls);
        Assert.True(GameManager.ServicesOK);
        var analytics = (MemoryCloudAnalytics)cloud.Analytics;
        Assert.True(analytics.CollectionEnabled);
        Assert.NotEqual(mainThread, analytics.SwitchedOnThreadId);

        bench.Host.Step();
        Assert.False(boot.Enabled);
        // Ten more frames would show a second load if the boot did not stop after the first.
        bench.Host.Step(10);
        Assert.Equal(1, bench.GameplayLoads);
        Assert.Equal(["gameplay.Init()", "gameplay.In"], bench.Calls);
        Assert.Equal(SceneID.Gameplay, Assert.Single(bench.Manager.VisibleScenes).id);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBattleWaitsForCodeCompiledAheadButNotLongerThanTheLimit(bool warmupFinishes)
    {
        var ready = new TaskCompletionSource();
        GameManager.CodeReady = ready.Task;
        var boot = Boot();
        bench.Host.Step(30);
        // The services are available by now, so only the unfinished CodeReady task holds the boot
        // back.
        Assert.True(boot.Enabled);
        Assert.Equal(0, bench.GameplayLoads);

        // Without a finished task, frames run until the clock's real time reaches the limit, after
        // which the boot must go on although CodeReady is still pending.
        if (warmupFinishes) ready.SetResult();
        else
            while (bench.World.Clock.RealTime < GameManager.MaxWarmupWaitSeconds) bench.Host.Step();
        bench.Host.Step(10);
        Assert.False(boot.Enabled);
        Assert.Equal(1, bench.GameplayLoads);
    }

    [Theory]
    [InlineData(DependencyStatus.Missing)]
    [InlineData(DependencyStatus.NotWritable)]
    [InlineData(DependencyStatus.Failed)]
    public async Task AnyOtherStatusLeavesTheBootWaitingSilently(DependencyStatus status)
    {
        // Set before Boot, which starts the check straight away.
        cloud.Result = status;
        var boot = Boot();
        bench.Host.Step(30);

        Assert.False(GameManager.ServicesOK);
        Assert.True(boot.Enabled);
        Assert.Equal(status, await boot.DependencyCheck!);
        Assert.False(cloud.Analytics.CollectionEnabled);
        Assert.Equal(0, bench.GameplayLoads);
        Assert.Empty(bench.Log.Entries);
    }

    [Fact]
    public void ACheckThatFailsIsLoggedAndTheFlagStaysFalse()
    {
        GamePlatform.Cloud = new FailingCloud();
        Boot();
        bench.Host.Step(5);
        Assert.False(GameManager.ServicesOK);
        Assert.Single(bench.Log.Messages(LogLevel.Error), m => m.Contains("disk gone"));
        Assert.Equal(0, bench.GameplayLoads);
    }

    [Fact]
    public void TheFlagIsClearedForEveryNewHost()
    {
        Boot();
        Assert.True(GameManager.ServicesOK);
        // The flag is static, so without the reset a new host would start with the result of the
        // previous boot.
        using var next = new Kivo.Engine.Hosting.HeadlessHost();
        Assert.False(GameManager.ServicesOK);
    }
}
