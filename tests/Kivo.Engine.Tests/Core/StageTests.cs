/*
 * Covers loading and unloading stages: requests return an operation at once and take effect on a
 * later host step. The constructor registers builders "A" and "B", which make a root with one
 * child, and Marker components write their creation and destruction to a shared static list.
 * LoadNow is the shortcut for tests that need a loaded stage as a starting point; the others hold
 * the operation themselves to look at it before and after the step. Failed loads are judged by the
 * captured log, the operation's error and the state of the world left behind.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Engine.Tests.Core;

public sealed class StageTests : IDisposable
{
    private static readonly List<string> Calls = new();
    private readonly HeadlessHost host = new();
    private readonly CapturingLogSink log = new();

    public StageTests()
    {
        // The list is static and would otherwise carry entries over from the previous test; the
        // stage names are registered afresh because each test has its own world.
        Calls.Clear();
        Stages.Register("A", stage => Build(stage, "a"));
        Stages.Register("B", stage => Build(stage, "b"));
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private Stages Stages => host.World.Stages;

    private sealed class Marker : Behaviour
    {
        public string id = "?";

        protected internal override void OnCreated() => Calls.Add(id + ".created");

        protected internal override void OnDestroyed() => Calls.Add(id + ".destroyed");
    }

    private static void Build(Stage stage, string id)
    {
        // For "a" this gives a root named "A", the same as the stage, with a child "a-child".
        // Tests find the root by that name.
        var root = new SceneObject(stage.World, id.ToUpperInvariant());
        var child = new SceneObject(stage.World, id + "-child", root.Transform);
        root.AddComponent<Marker>().id = id; // set after adding: creation must still see it
        child.AddComponent<Marker>().id = id + "-child";
    }

    private StageOperation LoadNow(string name, StageLoadMode mode)
    {
        // One step is enough to finish a load. The error text is passed as the assert message, so
        // a failed set-up says why.
        var op = Stages.Load(name, mode);
        host.Step();
        Assert.True(op.Succeeded, op.Error);
        return op;
    }

    [Fact]
    public void LoadCompletesOnALaterFrameWithANotificationCarryingTheStage()
    {
        Stage? notified = null;
        Stages.Loaded += s => notified = s;
        StageOperation? completed = null;

        var op = Stages.Load("A", StageLoadMode.Additive);
        op.OnCompleted(o => completed = o);

        // Up to the step nothing has been built: the root cannot be found and no marker was
        // created.
        Assert.False(op.IsDone);
        Assert.Null(host.World.FindObject("A"));
        Assert.Empty(Calls);
        host.Step();
        Assert.True(op.IsDone && op.Succeeded);
        Assert.Same(op, completed);
        Assert.Same(op.Stage, notified);
        Assert.Equal("A", op.Stage!.Name);
        // Only the root is listed; "a-child" hangs below it.
        Assert.Equal(["A"], op.Stage.Roots.Select(r => r.Name));
        Assert.Equal(["a.created", "a-child.created"], Calls);
    }

    /// <summary>
    /// Loading B over A: Single unloads A and makes B active, while Additive leaves A loaded and
    /// active.
    /// </summary>
    [Theory]
    [InlineData(StageLoadMode.Single, false, "B")]
    [InlineData(StageLoadMode.Additive, true, "A")]
    public void SingleReplacesOtherStagesAdditiveKeepsThemAndKeptObjectsSurvive(StageLoadMode mode, bool expectALoaded, string expectActive)
    {
        LoadNow("A", StageLoadMode.Single);
        var kept = new SceneObject(host.World, "Kept");
        // Moves the object to the persistent stage, which a Single load does not replace. Without
        // this it would go with the stage it was made in.
        host.World.KeepAcrossStages(kept);
        var a = host.World.FindObject("A");
        Calls.Clear();

        var op = LoadNow("B", mode);

        Assert.Equal(expectALoaded, Stages.IsLoaded("A"));
        Assert.Equal(expectALoaded, a != null);
        Assert.Equal(expectActive, Stages.ActiveStage.Name);
        Assert.True(kept != null);
        Assert.Same(host.World.PersistentStage, kept.Stage);
        // The first Single load of A already replaced the default stage, so it is gone in both
        // cases.
        Assert.False(Stages.IsLoaded(World.DefaultStageName));
        // The old stage is gone before the new stage's objects are created.
        Assert.Equal(expectALoaded ? ["b.created", "b-child.created"] : ["a.destroyed", "a-child.destroyed", "b.created", "b-child.created"], Calls);
        Assert.True(op.Stage!.IsLoaded);
    }

    [Fact]
    public void UnloadDestroysTheStageOnALaterFrameButNotWhatMovedAway()
    {
        LoadNow("A", StageLoadMode.Single);
        LoadNow("B", StageLoadMode.Additive);
        var a = host.World.FindObject("A")!;
        var moved = new SceneObject(host.World, "Moved");
        // Takes the object out of the stage about to be unloaded, so it must outlive A.
        Stages.MoveToStage(moved, Stages.Find("B")!);
        Stage? unloaded = null;
        Stages.Unloaded += s => unloaded = s;

        var op = Stages.Unload("A");
        Assert.False(op.IsDone);
        // Unload only queues the work; the object is still alive until the next step.
        Assert.True(a != null);
        host.Step();

        Assert.True(op.Succeeded);
        Assert.True(a == null);
        Assert.Same(op.Stage, unloaded);
        Assert.False(Stages.IsLoaded("A"));
        Assert.True(moved != null);
        // A was active while it was loaded. When it goes, the remaining stage B takes over.
        Assert.Equal("B", Stages.ActiveStage.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUnknownNameLogsOneErrorAndFailsOnALaterFrameLeavingEverythingAsIs(bool unload)
    {
        LoadNow("A", StageLoadMode.Single);
        log.Clear();

        var op = unload ? Stages.Unload("Nowhere") : Stages.Load("Nowhere");
        // A second step shows that the failure is reported once and not again on later frames.
        host.Step(2);

        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("'Nowhere'", error);
        Assert.Equal(error, op.Error);
        Assert.True(Stages.IsLoaded("A"));
        Assert.Equal("A", Stages.ActiveStage.Name);
    }

    [Fact]
    public void ABuilderThatThrowsLeavesNothingBehind()
    {
        LoadNow("A", StageLoadMode.Single);
        // Taken before the load, so an equal count afterwards proves that the half-built object
        // was removed.
        var objects = host.World.LiveObjectCount;
        Stages.Register("Broken", stage =>
        {
            // Made before the throw, so there is something to clean up.
            new SceneObject(stage.World, "Half").AddComponent<Marker>().id = "half";
            throw new InvalidOperationException("missing template");
        });
        Calls.Clear();

        var op = Stages.Load("Broken");
        host.Step();

        Assert.False(op.Succeeded);
        Assert.Contains("missing template", op.Error);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("'Broken'"));
        Assert.Equal(objects, host.World.LiveObjectCount);
        Assert.True(Stages.IsLoaded("A"));
        Assert.False(Stages.IsLoaded("Broken"));
        Assert.Equal("A", Stages.ActiveStage.Name);
        // Empty for two reasons: creation waits until the builder has returned, so "half" was
        // never created, and A was not destroyed to make room.
        Assert.Empty(Calls);
    }

    [Fact]
    public void DuringABuildOnlyTheNewStagesObjectsWaitForCreation()
    {
        var seenInsideBuild = new List<string>();
        Stages.Register("C", stage =>
        {
            var kept = new SceneObject(stage.World, "Kept");
            // Must come before AddComponent: the object has left the stage being built by then, so
            // its marker is created at once rather than held back.
            stage.World.KeepAcrossStages(kept);
            kept.AddComponent<Marker>().id = "kept";
            new SceneObject(stage.World, "Local").AddComponent<Marker>().id = "local";
            // Copies what was recorded so far while the builder is still running; "local" is
            // missing from it because its creation waits for the end of the build.
            seenInsideBuild.AddRange(Calls);
        });

        LoadNow("C", StageLoadMode.Additive);

        Assert.Equal(["?.created"], seenInsideBuild); // made at once, before its id was set
        Assert.Equal(["?.created", "local.created"], Calls);
    }

    [Fact]
    public void RegisteringANameTwiceIsRefused()
    {
        var e = Assert.Throws<ArgumentException>(() => Stages.Register("A", _ => { }));
        Assert.Contains("'A'", e.Message);
    }
}
