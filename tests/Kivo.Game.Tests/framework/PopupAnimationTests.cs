/*
 * Checks the sliding and the scaling popup animation by stepping a bench through frames of fixed
 * length. The constructor stores a builder that runs when the popup's stage loads, so a test sets
 * Popping or NoTarget before it opens the popup, and Flying is null until then. Opening and
 * closing are requests to the manager, and a request stays in CurrentAction until the animation
 * reports its end. The tests count frames against that to pin down when the report comes.
 */
using System.Numerics;
using Kivo.Engine.Core;

namespace Kivo.Game.Tests.framework;

public sealed class PopupAnimationTests : IDisposable
{
    /// <summary>
    /// One sixteenth of a second is exact in binary, so eight frames add up to exactly 0.5 and the
    /// frame counts below do not suffer from rounding.
    /// </summary>
    private const float Frame = 0.0625f;
    private static readonly Vector2 From = new(0f, -800f);
    private static readonly Vector2 To = new(40f, 10f);
    private readonly ScreenBench bench = new(Frame);

    public PopupAnimationTests()
    {
        bench.GameplayScreen = w =>
        {
            var obj = new SceneObject(w, "dialog");
            var popup = obj.AddComponent<Popup>();
            Flying = obj.AddComponent<PopupFlyingAnimation>();
            Flying.popup = popup;
            Flying.target = obj.Transform;
            Flying.from = From;
            Flying.to = To;
            // The references go both ways: the popup starts its animation, and the animation tells
            // its popup when it has ended.
            popup.animation = Flying;
            // The scaling animation takes over as the popup's animation, while Flying stays on the
            // same object and still gives the tests its transform.
            if (Popping is { } duration)
            {
                var pop = obj.AddComponent<PopupPoppingAnimation>();
                pop.popup = popup;
                pop.duration = duration;
                popup.animation = pop;
            }
            if (NoTarget) Flying.target = null;
            return popup;
        };
    }

    private PopupFlyingAnimation Flying = null!;
    /// <summary>
    /// Duration of the scaling in seconds; null keeps the flying animation.
    /// </summary>
    private float? Popping;
    private bool NoTarget;

    public void Dispose() => bench.Dispose();

    private SceneManager Manager => bench.Manager;

    private Vector2 Position => new(Flying.Transform.LocalPosition.X, Flying.Transform.LocalPosition.Y);

    /// <summary>Opens the popup; returns once its stage has loaded (the slide starts in that frame).</summary>
    private void Open()
    {
        Manager.OpenPopup(SceneID.Gameplay, null);
        // The request starts and begins the load in the first frame; the stage is ready in the
        // second.
        bench.Host.Step(2);
    }

    [Fact]
    public void FlyingInEasesOutFromFromToToAndEndsTheRequestThere()
    {
        Open();
        Assert.True(Flying.Enabled);
        var distances = new List<float>();
        // The limit of 20 ends the loop if the animation never reports, so the test fails instead
        // of hanging.
        while (Manager.CurrentAction is not null && distances.Count < 20)
        {
            distances.Add(Vector2.Distance(Position, To));
            bench.Host.Step();
        }
        Assert.Equal(To, Position);
        Assert.False(Flying.Enabled);
        // The first slide step ran in the loading frame; eight more pass 0.5 s (the end test is
        // strict, so landing exactly on the duration reports one frame later).
        Assert.Equal(8, distances.Count);
        // Each distance is compared with the next one, so a pause or a step backwards on the way
        // would fail.
        Assert.True(distances.Zip(distances.Skip(1)).All(p => p.Second < p.First));
        // Easing out: the first step covers more ground than the last.
        Assert.True(Vector2.Distance(From, To) - distances[0] > distances[^1]);
    }

    [Fact]
    public void FlyingOutRetracesThePathAndEndsExactlyAtFrom()
    {
        Open();
        // Ten frames are more than the eight that the slide in still needs, so the close starts
        // from a finished opening.
        bench.Host.Step(10);
        Manager.ClosePopup();
        bench.Host.Step();
        Assert.Equal(-1f, Flying.direction);
        // Eight frames take the slide from 0.5 s back to exactly 0. The end test is strict, so the
        // popup already stands at From while the request stays open for one more frame.
        bench.Host.Step(8);
        Assert.Equal(From, Position);
        Assert.NotNull(Manager.CurrentAction);
        bench.Host.Step();
        Assert.Equal(From, Position);
        Assert.Null(Manager.CurrentAction);
        Assert.Empty(Manager.VisiblePopups);
    }

    [Fact]
    public void ALongFrameEndsTheSlideExactlyAtToNeverBeyond()
    {
        Open();
        // With the step in the loading frame this makes six steps, 0.375 s of 0.5 s, so the slide
        // is still running when the long frames come.
        bench.Host.Step(5);
        Assert.NotNull(Manager.CurrentAction);
        // Frames long enough to push the smoothed frame time well past what is left of the slide.
        for (var i = 0; i < 3 && Manager.CurrentAction is not null; i++)
        {
            bench.Host.StepWith(2f);
            // The slide rises from y = -800 to y = 10, so an overshoot would show as a larger y.
            Assert.True(Position.Y <= To.Y);
        }
        Assert.Null(Manager.CurrentAction);
        Assert.Equal(To, Position);
        Assert.Equal(Flying.duration, Flying.time);
    }

    /// <summary>
    /// With nothing to move, the animation still has to report, or the request would stay open and
    /// hold up the queue.
    /// </summary>
    [Fact]
    public void AFlyingAnimationWithoutATargetReportsAtOnce()
    {
        NoTarget = true;
        Open();
        Assert.Null(Manager.CurrentAction);
        Assert.False(Flying.Enabled);
    }

    /// <summary>
    /// The frame count is the duration divided by the frame length: 0.25 / 0.0625 = 4.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 4)]
    [InlineData(0.5f, 8)]
    public void PoppingReportsOnlyWhenTheScalingCompletes(float duration, int frames)
    {
        Popping = duration;
        Manager.OpenPopup(SceneID.Gameplay, null);
        bench.Host.Step(); // request starts
        bench.Host.Step(); // loaded: scale 0, first tween step this frame
        // For 4 frames: one step ran in the loading frame and two run here, which leaves the
        // fourth to complete the scaling.
        bench.Host.Step(frames - 2);
        Assert.NotNull(Manager.CurrentAction);
        bench.Host.Step();
        Assert.Null(Manager.CurrentAction);
        Assert.Equal(Vector3.One, Flying.Transform.LocalScale);

        Manager.ClosePopup();
        bench.Host.Step(frames - 1); // the out-scaling starts in the request's frame
        Assert.NotNull(Manager.CurrentAction);
        bench.Host.Step();
        Assert.Null(Manager.CurrentAction);
        Assert.Equal(Vector3.Zero, Flying.Transform.LocalScale);
    }

    /// <summary>
    /// The scale passes 1 on its way in and then settles there. Eight samples, the first taken
    /// after the loading frame, cover the whole 0.5 s.
    /// </summary>
    [Fact]
    public void PoppingInOvershootsBeforeSettling()
    {
        Popping = 0.5f;
        Open();
        var peak = 0f;
        for (var i = 0; i < 8; i++)
        {
            peak = MathF.Max(peak, Flying.Transform.LocalScale.X);
            bench.Host.Step();
        }
        Assert.True(peak > 1f);
    }
}
