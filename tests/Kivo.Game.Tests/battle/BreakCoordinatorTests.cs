/*
 * Follows the pause between a building's fall and the next building, from BreakStarted through the
 * settling time and the steps to BreakEnded. Row builds the controller and coordinator, and its
 * Events list collects entries from the coordinator and the fake steps alike, so one list shows
 * the order of everything. A Step keeps the done callback it is given, which lets a test decide
 * when, and how often, the step reports its end. Time moves only through Seconds.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Game.Tests.battle;

public class BreakCoordinatorTests
{
    /// <summary>A controller with a row of three bare buildings and the coordinator, 50 frames a second.</summary>
    private sealed class Row : IDisposable
    {
        public readonly HeadlessHost Host = new(0.02f, seed: 1);
        public readonly Gameplay Gameplay;
        public readonly BreakCoordinator Breaks;
        public readonly List<string> Events = new();

        public Row(int buildings = 3)
        {
            var world = Host.World;
            // The root stays inactive while it is wired up, so that neither component starts
            // before the buildings, the gameplay reference and the settling time are in place.
            var root = new SceneObject(world, "Gameplay", active: false);
            Gameplay = root.AddComponent<Gameplay>();
            Gameplay.buildings = Enumerable.Range(0, buildings)
                .Select(_ => BattleFixture.MakeBuilding<Building>(world, parts: 4, health: 2, active: false)).ToArray();
            Breaks = root.AddComponent<BreakCoordinator>();
            Breaks.gameplay = Gameplay;
            Breaks.settleSeconds = 1f;
            root.SetActive(true);
            Breaks.BreakStarted += b => Events.Add($"start {b.Number}");
            Breaks.BreakEnded += b => Events.Add($"end {b.Number}");
        }

        public Building Shown => Gameplay.Building!;

        public void Seconds(float s) => Host.RunSeconds(s);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>A step that wants the break when told to and ends when the test says so (or at once).</summary>
    private sealed class Step(string name, int order, List<string> events, bool wants = true, bool endsAtOnce = false) : IBreakStep
    {
        /// <summary>
        /// Stays callable after the step has ended, so tests can send repeated and late calls.
        /// </summary>
        public Action? Done;
        public int BreakOrder => order;
        public bool WantsBreak(BuildingBreak pause) => wants;

        /// <summary>
        /// Done is stored before the optional immediate call, so a step that ends at once goes
        /// through the same callback as one that waits.
        /// </summary>
        public void ShowBreak(BuildingBreak pause, Action done)
        {
            events.Add($"show {name}");
            Done = done;
            if (endsAtOnce) done();
        }
    }

    [Fact]
    public void AFallSettlesThenShowsEachWantingStepInOrderOneAtATimeAndOnlyThenTheNextBuilding()
    {
        using var row = new Row();
        var ad = new Step("ad", global::BreakOrder.Interstitial, row.Events);
        var promo = new Step("promo", global::BreakOrder.Promotion, row.Events, wants: false);
        var rating = new Step("rating", global::BreakOrder.Rating, row.Events);
        // Added in another order than they are shown in: rating comes before ad because of its
        // BreakOrder, not its place in this list.
        foreach (var s in new[] { ad, promo, rating }) row.Breaks.Add(s);
        var first = row.Shown;

        first.Destroy();
        row.Seconds(0.5f);
        Assert.Equal(["start 1"], row.Events);
        Assert.True(row.Breaks.InBreak);

        // Now 1.1 seconds after the fall, past the settling time of 1 second. The promotion
        // declines in WantsBreak and so never appears in the events.
        row.Seconds(0.6f);
        Assert.Equal(["start 1", "show rating"], row.Events);
        Assert.Same(rating, row.Breaks.Showing);
        row.Seconds(2f);
        Assert.Equal(2, row.Events.Count); // the prompt holds the break as long as it is open

        // The callback counts once per step. If the second call were taken as well, it would end
        // the advert that has just become current, and the break would close too early.
        rating.Done!();
        rating.Done!(); // a second call changes nothing
        row.Seconds(0.1f);
        Assert.Equal(["start 1", "show rating", "show ad"], row.Events);
        // The fallen building stays the current one until the last step is done; only the end of
        // the break brings up the next.
        Assert.Same(first, row.Shown);

        rating.Done!(); // a late call from an earlier step does not end the advert
        row.Seconds(0.1f);
        Assert.Same(first, row.Shown);

        ad.Done!();
        row.Seconds(0.1f);
        Assert.Equal(["start 1", "show rating", "show ad", "end 1"], row.Events);
        Assert.False(row.Breaks.InBreak);
        Assert.NotSame(first, row.Shown);
        Assert.True(row.Shown.health > 0);
    }

    [Fact]
    public void AStepThatEndsInsideItsShowAndOneThatThrowsDoNotHoldTheBreak()
    {
        using var row = new Row();
        using var log = new CapturingLogSink();
        var quick = new Step("quick", 1, row.Events, endsAtOnce: true);
        // With order 0 the throwing step runs before the quick one, so "show quick" in the events
        // proves that the exception did not stop the queue.
        row.Breaks.Add(new Throwing());
        row.Breaks.Add(quick);
        var first = row.Shown;

        first.Destroy();
        row.Seconds(1.2f);

        Assert.Equal(["start 1", "show quick", "end 1"], row.Events);
        Assert.NotSame(first, row.Shown);
        // The exception's own text is only "broken step", so the logged error has to identify the
        // step that failed as well.
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("Throwing"));
    }

    private sealed class Throwing : IBreakStep
    {
        public int BreakOrder => 0;
        public bool WantsBreak(BuildingBreak pause) => true;
        public void ShowBreak(BuildingBreak pause, Action done) => throw new InvalidOperationException("broken step");
    }

    [Fact]
    public void TheNextBuildingSkipsFallenOnesAndTheLastFallEndsTheLevelInstead()
    {
        using var row = new Row();
        BuildingBreak? ended = null;
        row.Breaks.levelEnd = b => ended = b;
        var b0 = row.Gameplay.buildings[0];
        var b1 = row.Gameplay.buildings[1];
        var b2 = row.Gameplay.buildings[2];
        Assert.Same(b0, row.Shown);

        // Waiting buildings are created inactive, so this one is switched on before it is knocked
        // down.
        b1.SceneObject.SetActive(true);
        b1.Destroy(); // knocked down out of turn (a boss's arrival)
        b0.Destroy();
        row.Seconds(1.2f);
        // Index 1 has already fallen, so the row moves from 0 straight to 2.
        Assert.Same(b2, row.Shown);
        Assert.Null(ended);

        b2.Destroy();
        row.Seconds(1.2f);
        Assert.NotNull(ended);
        Assert.True(ended!.LastOfLevel);
        // FallenIndex is the place in the row, counted from 0, while Number counts the breaks from
        // 1. They agree here only because the fall of b1 out of turn made no break of its own.
        Assert.Equal(2, ended.FallenIndex);
        Assert.Equal(2, ended.Number);
        // On the last fall levelEnd is called in place of a move to another building, so the
        // fallen one stays current.
        Assert.Same(b2, row.Shown);
        row.Seconds(2f);
        Assert.Equal(2, row.Breaks.Breaks); // the fallen building is not taken for a new fall
    }
}
