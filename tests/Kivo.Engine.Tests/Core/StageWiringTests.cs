/*
 * Verifies that a stage load fails when a field marked Wired is left unset, and that the error
 * names the component, field and object path. Load registers a "Menu" stage whose wiring is
 * complete, lets the test's callback break it at the end of the build, then steps the host once so
 * that the check runs. Panels record their object's name on creation in a static list, which shows
 * whether any behaviour started before the check failed. Unmarked fields and components added
 * after the build lie outside the check.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Hosting;

namespace Kivo.Engine.Tests.Core;

public sealed class StageWiringTests : IDisposable
{
    private static readonly List<string> Created = new();
    private readonly HeadlessHost host = new();
    private readonly CapturingLogSink log = new();

    public StageWiringTests() => Created.Clear();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private class Panel : Behaviour
    {
        /// <summary>
        /// The wired fields differ in shape on purpose: a single reference, an array, a list and a
        /// private delegate, each of which has its own way of being unset.
        /// </summary>
        [Wired] public SceneObject? target;
        [Wired] public Panel?[] rows = [];
        [Wired] public List<string> labels = new();
        [Wired] private Action? onClick;
        public SceneObject? optional;

        /// <summary>
        /// Fills all wired fields of the base class. A FancyPanel needs its icon set as well.
        /// </summary>
        public void Wire(SceneObject target, Panel row)
        {
            this.target = target;
            rows = [row];
            labels = ["ok"];
            onClick = () => { };
        }

        /// <summary>
        /// The field is private, so tests can clear it only through this method.
        /// </summary>
        public void Unwire() => onClick = null;

        protected internal override void OnCreated() => Created.Add(Name);
    }

    /// <summary>Inherits the base's wired fields and adds one.</summary>
    private sealed class FancyPanel : Panel
    {
        [Wired] public Behaviour? icon;
    }

    /// <summary>A stage with a wired panel under an inactive holder, broken afterwards by <paramref name="breakIt"/>.</summary>
    private StageOperation Load(Action<Panel, FancyPanel, SceneObject> breakIt)
    {
        host.World.Stages.Register("Menu", stage =>
        {
            var root = new SceneObject(stage.World, "Menu");
            // Inactive, so the row below it is checked for wiring but not created.
            var holder = new SceneObject(stage.World, "Templates", root.Transform, active: false);
            var row = new SceneObject(stage.World, "Row", holder.Transform).AddComponent<Panel>();
            // The row may refer to itself: the check only needs a live element in the array.
            row.Wire(root, row);
            var panel = root.AddComponent<Panel>();
            panel.Wire(holder, row);
            var fancy = new SceneObject(stage.World, "Fancy", root.Transform).AddComponent<FancyPanel>();
            fancy.Wire(root, row);
            fancy.icon = panel;
            // Runs while the builder is still active, after all fields are set, so whatever it
            // clears is the only thing wrong.
            breakIt(panel, fancy, holder);
        });
        var op = host.World.Stages.Load("Menu");
        host.Step();
        return op;
    }

    [Fact]
    public void AStageWhoseWiredReferencesAreAllSetLoadsAndCreatesItsBehaviours()
    {
        var op = Load((_, _, _) => { });

        Assert.True(op.Succeeded, op.Error);
        Assert.Equal(["Menu", "Fancy"], Created); // the template's row waits for activation
        Assert.Empty(StageWiring.FindUnset(op.Stage!));
    }

    /// <summary>
    /// Pairs a break with the text it must produce. The type is the one that declares the field, so
    /// an inherited target on the FancyPanel reads "Panel.target", while the path runs from the
    /// stage's root, as in "Menu/Fancy".
    /// </summary>
    public static TheoryData<string, string> Breaks => new()
    {
        { "null reference", "Panel.target on 'Menu' (not set)" },
        { "destroyed object", "Panel.target on 'Menu' (destroyed)" },
        { "empty array", "Panel.rows on 'Menu' (empty)" },
        { "null element", "Panel.rows on 'Menu' (element 0 not set)" },
        { "empty list", "Panel.labels on 'Menu' (empty)" },
        { "private delegate", "Panel.onClick on 'Menu' (not set)" },
        { "inherited field", "Panel.target on 'Menu/Fancy' (not set)" },
        { "derived field", "FancyPanel.icon on 'Menu/Fancy' (not set)" },
        { "inactive template", "Panel.target on 'Menu/Templates/Row' (not set)" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void AWiredReferenceLeftUnsetFailsTheLoadNamingItAndLeavesNothing(string what, string named)
    {
        var before = host.World.LiveObjectCount;
        var op = Load((panel, fancy, holder) =>
        {
            switch (what)
            {
                case "null reference": panel.target = null; break;
                case "destroyed object":
                    // The reference is not a plain null but points to an object already destroyed,
                    // hence "(destroyed)" rather than "(not set)". Object and destruction both
                    // fall inside the build, so the live count is not shifted.
                    var gone = new SceneObject(host.World, "Gone");
                    host.World.DestroyImmediate(gone);
                    panel.target = gone;
                    break;
                case "empty array": panel.rows = []; break;
                case "null element": panel.rows = [null]; break;
                case "empty list": panel.labels.Clear(); break;
                case "private delegate": panel.Unwire(); break;
                case "inherited field": fancy.target = null; break;
                case "derived field": fancy.icon = null; break;
                // The row sits under the inactive holder, so the search finds it only with
                // includeInactive.
                case "inactive template": holder.GetComponentInChildren<Panel>(includeInactive: true)!.target = null; break;
            }
        });

        Assert.False(op.Succeeded);
        Assert.Contains("StageWiringException", op.Error);
        // The singular and the count of 1 show that the break did not set off reports for other
        // fields.
        Assert.Contains("stage 'Menu' left 1 wired reference unset: " + named, op.Error);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(named));
        Assert.False(host.World.Stages.IsLoaded("Menu"));
        Assert.Equal(before, host.World.LiveObjectCount);
        Assert.Empty(Created); // nothing of the stage was created
    }

    [Fact]
    public void EveryUnsetReferenceIsListedAndUnmarkedFieldsAreLeftAlone()
    {
        var op = Load((panel, fancy, _) =>
        {
            panel.target = null;
            panel.optional = null;
            fancy.icon = null;
        });

        Assert.False(op.Succeeded);
        // Both faults appear in one message, the root's panel before the child's, with the plural
        // form. The cleared optional field is not counted.
        Assert.Contains("left 2 wired references unset: Panel.target on 'Menu' (not set); FancyPanel.icon on 'Menu/Fancy' (not set)", op.Error);
        Assert.DoesNotContain("optional", op.Error);
    }

    [Fact]
    public void ComponentsAddedAfterTheBuildAreNotChecked()
    {
        Assert.True(Load((_, _, _) => { }).Succeeded);

        // Its target, rows and onClick are unset, which would have failed a load; added later, it
        // is created like any other behaviour.
        var late = new SceneObject(host.World, "Late").AddComponent<Panel>();
        host.Step();

        Assert.True(late.IsAlive);
        Assert.Contains("Late", Created);
    }
}
