/*
 * Checks how Singleton finds, creates and finally refuses its instance. Instance first takes a
 * component already in a loaded stage, otherwise makes one in the persistent stage, and after a
 * destruction or a shutdown logs a warning and returns null. That state is static for each closed
 * type, so the tests depend on a new HeadlessHost clearing it: every test gets its own host, and
 * one test checks the clearing itself. The log sink captures the warnings that are compared.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Game.Tests.framework;

public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CapturingLogSink log = new();

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    public sealed class TestManager : Singleton<TestManager>
    {
        /// <summary>
        /// Static and not cleared by a new host, so a test that counts creations sets it to 0
        /// first.
        /// </summary>
        public static int Created;
        public bool SawCreation;

        protected override void OnCreated()
        {
            Created++;
            SawCreation = true;
        }
    }

    public sealed class OtherManager : Singleton<OtherManager>
    {
    }

    /// <summary>
    /// The type is named by its full reflection name, in which a nested class follows its outer
    /// class after a plus sign.
    /// </summary>
    private const string Warning = "[Singleton] Instance 'Kivo.Game.Tests.framework.SingletonTests+TestManager' already destroyed. Returning null.";

    [Fact]
    public void ComponentAlreadyInALoadedStageIsReturnedAndKeepsItsStage()
    {
        var stage = host.World.CreateStage("Level");
        host.World.ActiveStage = stage;
        var holder = new SceneObject(host.World, "holder");
        var child = new SceneObject(host.World, "child", holder.Transform);
        var existing = child.AddComponent<TestManager>();
        // An unchanged count after the lookup proves that no second holder was made. The component
        // sits on a child object, so the search has to look below the root objects.
        var before = host.World.LiveObjectCount;

        Assert.Same(existing, TestManager.Instance);
        Assert.Equal(before, host.World.LiveObjectCount);
        Assert.Same(stage, holder.Stage);
        Assert.Equal("child", child.Name);
    }

    [Fact]
    public void MissingInstanceIsCreatedOnceNamedAndKeptAcrossStages()
    {
        TestManager.Created = 0;
        // The count must rise by exactly one: the first read creates the holder object and the
        // second finds it.
        var before = host.World.LiveObjectCount;

        var first = TestManager.Instance;
        var second = TestManager.Instance;

        Assert.Same(first, second);
        Assert.Equal(1, TestManager.Created);
        Assert.True(first.SawCreation);
        Assert.Equal(before + 1, host.World.LiveObjectCount);
        Assert.Equal("Kivo.Game.Tests.framework.SingletonTests+TestManager (Singleton)", first.SceneObject.Name);
        Assert.Same(host.World.PersistentStage, first.SceneObject.Stage);
    }

    [Fact]
    public void InstanceAskedForWhileAStageIsBuiltIsCreatedAtOnce()
    {
        TestManager? seen = null;
        var createdInsideBuilder = false;
        // Reading Instance inside the builder is the hard case, because the stage is still being
        // built. SawCreation is copied there and then, which proves OnCreated ran before Instance
        // returned and not on a later frame.
        host.World.Stages.Register("Level", _ =>
        {
            seen = TestManager.Instance;
            createdInsideBuilder = seen.SawCreation;
        });
        host.World.Stages.Load("Level", StageLoadMode.Additive);
        host.Step(2);

        Assert.True(createdInsideBuilder);
        // Although it was asked for from inside "Level", the instance belongs to the persistent
        // stage.
        Assert.Same(host.World.PersistentStage, seen!.SceneObject.Stage);
    }

    [Fact]
    public void EachClosedTypeHasItsOwnInstance()
    {
        var a = TestManager.Instance;
        var b = OtherManager.Instance;
        Assert.NotSame(a.SceneObject, b.SceneObject);
        Assert.Equal("Kivo.Game.Tests.framework.SingletonTests+OtherManager (Singleton)", b.SceneObject.Name);
    }

    /// <summary>
    /// The ways a singleton type can be switched off; each must have the same lasting effect.
    /// </summary>
    public enum Ending
    {
        DestroyCachedComponent,
        DestroyCachedObject,
        DestroyExtraComponentNeverCached,
    }

    [Theory]
    [InlineData(Ending.DestroyCachedComponent)]
    [InlineData(Ending.DestroyCachedObject)]
    [InlineData(Ending.DestroyExtraComponentNeverCached)]
    public void AfterDestructionInstanceWarnsAndReturnsNullForGood(Ending ending)
    {
        var cached = TestManager.Instance;
        switch (ending)
        {
            case Ending.DestroyCachedComponent:
                host.World.Destroy(cached);
                break;
            case Ending.DestroyCachedObject:
                cached.SceneObject.Destroy();
                break;
            // The cached instance stays alive here. Destroying a second component of the same type
            // is enough to make Instance return null.
            case Ending.DestroyExtraComponentNeverCached:
                var extra = new SceneObject(host.World, "extra").AddComponent<TestManager>();
                host.World.Destroy(extra);
                break;
        }
        host.Step();

        Assert.Null(TestManager.Instance);
        // A fresh component made later does not revive the type.
        new SceneObject(host.World, "late").AddComponent<TestManager>();
        Assert.Null(TestManager.Instance);
        // Instance was read twice after the destruction, and each read warns, so the warning is
        // expected twice.
        Assert.Equal([Warning, Warning], log.Messages(LogLevel.Warning));
        // Other singleton types are unaffected.
        Assert.NotNull(OtherManager.Instance);
    }

    [Fact]
    public void AfterQuitInstanceWarnsAndReturnsNull()
    {
        // The instance is made before the shutdown, so the null below comes from quitting and not
        // from a failed creation.
        _ = TestManager.Instance;
        host.World.Shutdown();

        Assert.Null(TestManager.Instance);
        Assert.Equal([Warning], log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ExistingNeverMakesTheInstanceAndGoesNullOnceTheTypeIsSwitchedOffWithoutAWarning()
    {
        // Existing only looks: with no instance it returns null and the object count stays the
        // same, where Instance would have created one.
        var before = host.World.LiveObjectCount;
        Assert.Null(TestManager.Existing);
        Assert.Equal(before, host.World.LiveObjectCount);

        var made = TestManager.Instance;
        Assert.Same(made, TestManager.Existing);

        host.World.Destroy(made);
        host.Step();
        // The type is switched off by now. Unlike Instance, Existing reports that with a plain
        // null and leaves the log empty.
        Assert.Null(TestManager.Existing);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ANewHostStartsWithCleanStatics()
    {
        // Switches the type off under the first host, so that there is something for the next host
        // to clear.
        host.World.Destroy(TestManager.Instance);
        host.Step();
        Assert.Null(TestManager.Instance);

        using var next = new HeadlessHost();
        var fresh = TestManager.Instance;
        Assert.NotNull(fresh);
        // The new instance must live in the new host's world, not in the first one, which still
        // exists.
        Assert.Same(next.World, fresh.World);
    }

    [Fact]
    public void WithoutARunningWorldTheLookupSaysSo()
    {
        // World.Current is static, so it is put back in the finally block even when an assertion
        // fails; otherwise the host would be disposed with no current world.
        World.Current = null;
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => TestManager.Instance);
            Assert.Contains("No world is running", e.Message);
        }
        finally
        {
            World.Current = host.World;
        }
    }
}
