/*
 * Checks two pieces of the visual scene harness: the catalog that finds scenes by type, and
 * scripted input laid over a real device's input. The small nested scenes are the types handed to
 * the catalog. In the input test a fake device and a ScriptedInput write to one InputState in
 * turn, the device first.
 */
using System.Numerics;
using Kivo.Engine.Input;
using Kivo.Engine.VisualScenes;

namespace Kivo.Engine.Tests.VisualScenes;

public sealed class SceneCatalogAndInputTests
{
    private abstract class Named(string name) : VisualScene
    {
        public override string Name => name;

        public override string Description => "described " + name;

        public override void Build(SceneContext scene)
        {
        }

        public override IEnumerable<SceneStep> Steps(SceneContext scene) => [Step("only")];
    }

    private sealed class Alpha() : Named("alpha");

    private sealed class Beta() : Named("beta-2");

    private sealed class AlphaAgain() : Named("alpha");

    private sealed class Shouting() : Named("Shouting Scene");

    /// <summary>
    /// Has no parameterless constructor, so the catalog cannot make one and leaves it out.
    /// </summary>
    private sealed class NeedsArgument(int n) : Named("needs-" + n);

    [Fact]
    public void ScenesAreFoundByTypeListedByNameAndMadeFreshEachTime()
    {
        // Five types go in and two scenes come out: NeedsArgument wants an argument, Named is
        // abstract and string is no scene. Beta is given first, so the order of Names shows the
        // sorting.
        var catalog = VisualSceneCatalog.From([typeof(Beta), typeof(Alpha), typeof(NeedsArgument), typeof(Named), typeof(string)]);
        Assert.Equal(["alpha", "beta-2"], catalog.Names);
        Assert.Equal("described beta-2", catalog.Describe("beta-2"));
        Assert.NotSame(catalog.Create("alpha"), catalog.Create("alpha"));
        var missing = Assert.Throws<KeyNotFoundException>(() => catalog.Create("gamma"));
        Assert.Contains("the scenes are: alpha, beta-2", missing.Message);
    }

    [Theory]
    [InlineData(typeof(AlphaAgain), "are both named 'alpha'")]
    [InlineData(typeof(Shouting), "is named 'Shouting Scene'; names are lower-case letters, digits and hyphens")]
    public void AClashOrABadNameIsRefusedNamingTheTypes(Type second, string reason)
    {
        // In the first row 'alpha' is already taken by Alpha; in the second the capitals and the
        // space break the naming rule.
        var error = Assert.Throws<InvalidOperationException>(() => VisualSceneCatalog.From([typeof(Alpha), second]));
        Assert.Contains(reason, error.Message);
        Assert.Contains(second.Name, error.Message);
    }

    private sealed class Device : IInputSource
    {
        public bool MouseDown { get; set; }

        public void Poll(InputState state)
        {
            // As a window does: every key's state, every frame.
            state.BeginFrame();
            // Writes the released keys too, which wipes whatever a script set in the frame before.
            // None is skipped and Count is the exclusive end; A is the one key held.
            for (var key = Key.None + 1; key < Key.Count; key++) state.SetKey(key, key == Key.A);
            state.PointerPosition = new Vector2(5, 5);
            if (MouseDown) state.AddTouch(new Touch(0, new Vector2(5, 5), Vector2.Zero, TouchPhase.Stationary));
        }
    }

    [Fact]
    public void OverADeviceScriptedKeysAddToItsKeysAndAScriptedClickTakesThePointerOnlyWhileItLasts()
    {
        var device = new Device();
        var script = new ScriptedInput();
        var state = new InputState();
        // The order matters: the device begins the frame and overwrites every key, so a script
        // polled before it would lose its keys.
        void Poll()
        {
            device.Poll(state);
            script.PollOver(state);
        }

        script.Press(Key.Space);
        script.PointerDown(new Vector2(100, 200));
        Poll();
        Assert.True(state.IsKeyDown(Key.A) && state.WasKeyPressed(Key.Space));
        Assert.Equal(new Vector2(100, 200), state.PointerPosition);
        Assert.True(state.TryGetTouch(0, out var down) && down.Phase == TouchPhase.Began);

        script.PointerUp();
        // The release reaches the state as one last frame of finger 0, Ended at the place where
        // the script had put it down.
        Poll();
        Assert.False(state.IsKeyDown(Key.Space));
        Assert.True(state.TryGetTouch(0, out var up) && up.Phase == TouchPhase.Ended && up.Position == new Vector2(100, 200));

        // With the click over, the script adds nothing, so the pointer is back where the device
        // has it.
        Poll();
        Assert.Equal(new Vector2(5, 5), state.PointerPosition);
        Assert.Equal(0, state.TouchCount);

        // The player holding the mouse keeps finger 0; the script does not add a second one.
        device.MouseDown = true;
        script.PointerDown(new Vector2(100, 200));
        Poll();
        Assert.Equal(1, state.TouchCount);
        Assert.Equal(new Vector2(5, 5), state.GetTouch(0).Position);
    }
}
