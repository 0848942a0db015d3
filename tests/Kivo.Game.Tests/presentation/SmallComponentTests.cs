/*
 * Drives small scene components frame by frame on a headless host and checks their state
 * afterwards. The spinner tests depend on the fixed frame time, since the expected angles are
 * speed times the number of steps. The event and toggle tests call the components directly and
 * need no steps.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.UI;

namespace Kivo.Game.Tests.presentation;

/// <summary>The small scene components: spinners, relayed animation events and the two-state toggle.</summary>
public sealed class SmallComponentTests : IDisposable
{
    // A frame time exact in binary, so whole turns land exactly on 360.
    private readonly HeadlessHost host = new(1f / 64f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void RotateXWrapsOnlyPast360AndReplacesTheOtherAngles()
    {
        var obj = new SceneObject(host.World, "Rock");
        obj.Transform.LocalEulerAngles = new Vector3(0f, 30f, 10f);
        var spin = obj.AddComponent<RotateX>();
        spin.speed = 90f;
        // Each frame adds 90 / 64 = 1.40625 degrees, so 256 frames make exactly 360, which is
        // still allowed. The next frame passes it and wraps to 1.40625.
        host.Step(256);
        Assert.Equal(360f, spin.angle);
        host.Step();
        Assert.Equal(90f / 64f, spin.angle, 4);
        var euler = obj.Transform.LocalEulerAngles;
        Assert.Equal(90f / 64f, euler.X, 3);
        Assert.Equal(0f, euler.Y, 3);
        Assert.Equal(0f, euler.Z, 3);

        spin.speed = -720f;
        // Two seconds at -720 take off 1440 degrees. The angle stays negative, as there is no wrap
        // at the lower end.
        host.Step(128);
        Assert.Equal(90f / 64f - 1440f, spin.angle, 2);
    }

    [Fact]
    public void RotateTurnsAboutItsAxesByTheSmoothedFrameTimeAndKeepsTheOthers()
    {
        var obj = new SceneObject(host.World, "Gear");
        obj.Transform.LocalEulerAngles = new Vector3(20f, 0f, 15f);
        obj.AddComponent<Rotate>().speed = new Vector3(0f, 45f, 0f);
        // 64 frames are one second, so the y angle turns by the full speed of 45.
        host.Step(64);
        var euler = obj.Transform.LocalEulerAngles;
        Assert.Equal(45f, euler.Y, 2);
        Assert.Equal(20f, euler.X, 2);
        Assert.Equal(15f, euler.Z, 2);

        // One long frame moves it by the smoothed time, well short of the frame's own length.
        host.StepWith(1f);
        // Using the raw frame time would add 45 degrees, and the upper bound of 20 rules that out.
        Assert.InRange(obj.Transform.LocalEulerAngles.Y - 45f, 0.5f, 20f);
    }

    [Fact]
    public void AnimationEventsRelayToTheirListedHandlersInOrderAndWithoutAListDoNothing()
    {
        var obj = new SceneObject(host.World, "Animated");
        var calls = new List<string>();
        var first = obj.AddComponent<AnimationEvent>();
        first.animationEvent = new UIEvent();
        first.animationEvent.AddListener(() => calls.Add("a"));
        first.animationEvent.AddListener(() => calls.Add("b"));
        var second = obj.AddComponent<AnimationEvent2>();

        // CallOperation finds its target by method name and returns how many components answered.
        // The second call also returns 1 although its event is still null, so a missing list must
        // be tolerated and not thrown on.
        Assert.Equal(1, obj.CallOperation(nameof(AnimationEvent.EventTrigger)));
        Assert.Equal(1, obj.CallOperation(nameof(AnimationEvent2.EventTrigger02)));
        second.animationEvent = new UIEvent();
        second.animationEvent.AddListener(() => calls.Add("c"));
        obj.CallOperation(nameof(AnimationEvent2.EventTrigger02));
        Assert.Equal(["a", "b", "c"], calls);
        Assert.NotNull(obj.AddComponent<Kivo.Presentation.AnimatorController>());
    }

    [Fact]
    public void CustomToggleShowsExactlyOneOfItsTwoObjects()
    {
        var root = new SceneObject(host.World, "Switch");
        var toggle = root.AddComponent<CustomToggle>();
        toggle.on = new SceneObject(host.World, "On", root.Transform);
        toggle.off = new SceneObject(host.World, "Off", root.Transform);
        toggle.Set(true);
        Assert.Equal((true, false), (toggle.on.ActiveSelf, toggle.off.ActiveSelf));
        toggle.Set(false);
        Assert.Equal((false, true), (toggle.on.ActiveSelf, toggle.off.ActiveSelf));

        toggle.on = null;
        // The off object was active after the previous call, so this shows that a missing partner
        // does not stop the other from being switched.
        toggle.Set(true);
        Assert.False(toggle.off.ActiveSelf);
    }
}
