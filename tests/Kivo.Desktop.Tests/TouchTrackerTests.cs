/*
 * Feeds TouchTracker one sample of pressed fingers per frame and checks the touches it writes to
 * InputState. Each frame runs in the same order: BeginFrame, BeginSample, a Down for each finger
 * on the screen, then Emit. The tracker is told only of fingers that are down, so it must find
 * moves and lifts by comparing with the sample before.
 */
using System.Numerics;
using Kivo.Engine.Input;
using Kivo.Engine.Raylib.Input;

namespace Kivo.Desktop.Tests;

public sealed class TouchTrackerTests
{
    [Fact]
    public void A_press_drag_hold_and_release_give_the_four_phases()
    {
        var tracker = new TouchTracker();
        var state = new InputState();
        (TouchPhase Phase, Vector2 Pos, Vector2 Delta) Frame(Vector2? down)
        {
            state.BeginFrame();
            tracker.BeginSample();
            // A null position means no finger this frame; the touch must still be emitted once, as
            // Ended.
            if (down is { } p) tracker.Down(0, p);
            tracker.Emit(state);
            Assert.Equal(1, state.TouchCount);
            var t = state.GetTouch(0);
            Assert.Equal(0, t.FingerId);
            return (t.Phase, t.Position, t.DeltaPosition);
        }

        Assert.Equal((TouchPhase.Began, new Vector2(10, 10), Vector2.Zero), Frame(new Vector2(10, 10)));
        Assert.Equal((TouchPhase.Moved, new Vector2(15, 12), new Vector2(5, 2)), Frame(new Vector2(15, 12)));
        Assert.Equal((TouchPhase.Stationary, new Vector2(15, 12), Vector2.Zero), Frame(new Vector2(15, 12)));
        Assert.Equal((TouchPhase.Ended, new Vector2(15, 12), Vector2.Zero), Frame(null));

        // One frame after Ended the finger is forgotten, so the count drops to 0.
        state.BeginFrame();
        tracker.BeginSample();
        tracker.Emit(state);
        Assert.Equal(0, state.TouchCount);
    }

    [Fact]
    public void Several_fingers_keep_their_ids()
    {
        var tracker = new TouchTracker();
        var state = new InputState();
        state.BeginFrame();
        tracker.BeginSample();
        tracker.Down(1, new Vector2(5, 5));
        tracker.Down(0, new Vector2(1, 1));
        tracker.Emit(state);
        // Finger 1 was reported first, yet the touches come out ordered by id.
        Assert.Equal([0, 1], Enumerable.Range(0, state.TouchCount).Select(i => state.GetTouch(i).FingerId));

        state.BeginFrame();
        tracker.BeginSample();
        tracker.Down(0, new Vector2(1, 1));
        tracker.Emit(state);
        Assert.True(state.TryGetTouch(1, out var lifted));
        Assert.Equal(TouchPhase.Ended, lifted.Phase);
        Assert.True(state.TryGetTouch(0, out var held));
        Assert.Equal(TouchPhase.Stationary, held.Phase);
    }
}
