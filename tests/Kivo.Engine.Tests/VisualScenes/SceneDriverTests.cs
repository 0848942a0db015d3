/*
 * Runs SceneDriver over a scene whose steps each test supplies as a lambda, and reads the outcome
 * from its Results, Report and Outcome. Start builds the context and the driver; RunToEnd then
 * steps the headless host until the driver has finished. The scene's Counter component gives the
 * checks something to look at: frames passed and key presses seen. In interactive mode the driver
 * waits for a key before each step, so that test steps the host itself.
 */
using System.Collections;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Input;
using Kivo.Engine.Time;
using Kivo.Engine.VisualScenes;

namespace Kivo.Engine.Tests.VisualScenes;

/// <summary>The scene harness on a small scene: steps in order, checks after each action, failures named.</summary>
public sealed class SceneDriverTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Counts from inside the scene, so a check on Presses proves that a scripted key really
    /// arrived through World.Input.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Frames { get; private set; }

        public int Presses { get; private set; }

        protected internal override void OnFrame()
        {
            Frames++;
            if (World.Input.WasKeyPressed(Key.Z)) Presses++;
        }
    }

    /// <summary>A scene whose steps the test hands in.</summary>
    private sealed class ScriptedScene(Func<ScriptedScene, IEnumerable<SceneStep>> steps) : VisualScene
    {
        /// <summary>
        /// Null until Build has run. Tests read it only inside actions and checks, which run later,
        /// so the lambdas may mention it before it exists.
        /// </summary>
        public Counter Counter { get; private set; } = null!;

        public override string Name => "scripted";

        public override string Description => "a scene for the harness's own tests";

        public override void Build(SceneContext scene) => Counter = new SceneObject(scene.World, "Counter").AddComponent<Counter>();

        public override IEnumerable<SceneStep> Steps(SceneContext scene) => steps(this);

        /// <summary>
        /// These overloads pass on to the inherited Step so that lambdas written outside the scene
        /// class can make steps.
        /// </summary>
        public static SceneStep Make(string name) => Step(name);

        /// <summary>
        /// Taken when the action returns an enumerator, which the driver runs over several frames;
        /// an action that returns nothing takes the overload below and is over at once.
        /// </summary>
        public static SceneStep Make(string name, Func<SceneContext, IEnumerator> action) => Step(name, action);

        public static SceneStep Make(string name, Action<SceneContext> action) => Step(name, action);
    }

    /// <summary>
    /// Filled by Start and kept so that a test can press keys while the driver is running.
    /// </summary>
    private SceneContext? context;

    private SceneDriver Start(Func<ScriptedScene, IEnumerable<SceneStep>> steps, bool interactive = false)
    {
        context = new SceneContext(host.World, Path.GetTempPath(), 1, interactive);
        var driver = SceneDriver.Start(new ScriptedScene(steps), context, device: null);
        driver.Patience = TimeSpan.Zero;
        return driver;
    }

    /// <summary>
    /// The limit turns a driver that never finishes into a failed assertion. The report is built
    /// after the run, so the message shows how far the steps got.
    /// </summary>
    private void RunToEnd(SceneDriver driver) => Assert.True(host.RunUntil(() => driver.Finished, 2_000), driver.Report());

    [Fact]
    public void StepsRunInOrderAndEachIsCheckedOnAFrameAfterItsActionEnded()
    {
        var seen = new List<string>();
        // The second step notes the frame it acted on as the last word of a text, and its check
        // parses that number back: acted at frame 7, it needs Frames to be 8 or more. A check made
        // in the same frame as the action would fail.
        var driver = Start(s =>
        [
            ScriptedScene.Make("press Z", c => c.Press(Key.Z))
                .Check("the key reached the scene", () => s.Counter.Presses == 1, () => s.Counter.Presses),
            ScriptedScene.Make("set at once", _ => seen.Add("acted at frame " + s.Counter.Frames))
                .Check("checked a frame later", () => seen.Count == 1 && s.Counter.Frames > int.Parse(seen[0].Split(' ')[^1])),
            ScriptedScene.Make("wait a second", _ => Waits(1f))
                .Check("a second of frames passed", () => s.Counter.Frames >= 60, () => s.Counter.Frames),
        ]);
        RunToEnd(driver);
        Assert.True(driver.Passed, driver.Report());
        Assert.Equal(["press Z", "set at once", "wait a second"], driver.Results.Select(r => r.Step));
        Assert.EndsWith("scripted: 3 of 3 steps passed" + Environment.NewLine, driver.Report());
    }

    private static IEnumerator Waits(float seconds)
    {
        yield return Wait.Seconds(seconds);
    }

    private static IEnumerator Throws()
    {
        // Yields first, so the exception comes when the action is resumed on a later frame and not
        // on its first move.
        yield return null;
        throw new InvalidOperationException("the button is gone");
    }

    /// <summary>
    /// Hands its inner enumerator to the driver, so a failure or an endless wait has to be noticed
    /// through one level of nesting.
    /// </summary>
    private static IEnumerator Nested(IEnumerator inner)
    {
        yield return null;
        yield return inner;
    }

    /// <summary>
    /// The first text picks the case in the switch of the test below and must match it exactly: an
    /// unmatched text falls to the last arm, the action that never ends.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "a check that does not hold", "check 'two is three' failed: found 2" },
        { "a check that throws", "check 'reads a missing thing' failed: threw NullReferenceException" },
        { "an action that throws inside a nested step", "FAILED, the action threw InvalidOperationException: the button is gone" },
        { "an action that never ends", "FAILED, the action did not finish within 0.5 s" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailingStepIsReportedByNameAndTheNextStepsStillRun(string failure, string reported)
    {
        string? missing = null;
        // The check on the throwing action would hold if it were run, so the failure can come only
        // from the action. The last arm waits 1000 s under a limit of 0.5 s, and the second step
        // shows that the driver goes on after each kind of failure.
        var driver = Start(_ =>
        [
            failure switch
            {
                "a check that does not hold" => ScriptedScene.Make("the failing step").Check("two is three", () => 2 == 3, () => 2),
                "a check that throws" => ScriptedScene.Make("the failing step").Check("reads a missing thing", () => missing!.Length == 0),
                "an action that throws inside a nested step" => ScriptedScene.Make("the failing step", _ => Nested(Throws())).Check("never evaluated", () => true),
                _ => ScriptedScene.Make("the failing step", _ => Nested(Waits(1000f))).Within(0.5f),
            },
            ScriptedScene.Make("the next step").Check("holds", () => true),
        ]);
        RunToEnd(driver);
        Assert.False(driver.Passed);
        Assert.Equal([false, true], driver.Results.Select(r => r.Passed));
        Assert.Contains("scene scripted step 1/2 'the failing step': FAILED", driver.Report());
        Assert.Contains(reported, driver.Report());
        Assert.Contains("scripted: 1 of 2 steps passed", driver.Outcome);
    }

    [Fact]
    public void InTheWindowEachStepWaitsForTheNextKeyAndTheDriverOutlivesStageChanges()
    {
        host.World.Stages.Register("Elsewhere", _ => new SceneObject(host.World, "Elsewhere"));
        var driver = Start(s =>
        [
            ScriptedScene.Make("load another stage", c => c.World.Stages.Load("Elsewhere", StageLoadMode.Single)).Check("it loaded", () => host.World.FindObject("Elsewhere") is not null),
            ScriptedScene.Make("second").Check("holds", () => true),
        ], interactive: true);
        // Without a key press ten frames start nothing: the current step stays at -1, before the
        // first.
        host.Step(10);
        Assert.Equal(-1, driver.CurrentStep);
        // One key press lets exactly one step run, and five frames are enough for its action and
        // check. The first step replaces the stage, so reaching a second result needs a driver
        // that survived the load.
        foreach (var expected in new[] { 1, 2 })
        {
            context!.Input.Press(SceneDriver.NextKeys[0]); // headless, the scene's input is the only one
            host.Step(5);
            Assert.Equal(expected, driver.Results.Count);
        }
        Assert.True(driver.Passed, driver.Report());
        Assert.True(driver.IsAlive);
    }

    [Fact]
    public void ASceneWithoutStepsIsRefused()
    {
        // The exception comes out of Start itself, before any frame is stepped.
        var error = Assert.Throws<InvalidOperationException>(() => Start(_ => []));
        Assert.Contains("'scripted' has no steps", error.Message);
    }
}
