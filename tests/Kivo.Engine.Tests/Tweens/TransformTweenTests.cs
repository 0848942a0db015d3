/*
 * Checks the tweens that move, turn, scale and tint objects, and how they end when killed or when
 * their target is destroyed. The shared host of TweenTestHost advances a quarter of a second per
 * step, so Step(4) completes a one-second tween and Step(2) is its middle. Tests that compare a
 * value on the way set Ease.Linear, so that the share of time passed is also the share of the
 * change.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.Tweens;

namespace Kivo.Engine.Tests.Tweens;

public sealed class TransformTweenTests : TweenTestHost
{
    private sealed class Tinted : Behaviour, IColorTarget
    {
        public Color Color { get; set; } = new(1f, 0.5f, 0.25f, 1f);

        public float Fill;

        /// <summary>
        /// Passed to FromTo as a method group, so the delegate carries this component as its
        /// target. That is what lets the runner tie a plain number tween to the object without a
        /// LinkTo call.
        /// </summary>
        public void SetFill(float v) => Fill = v;
    }

    [Fact]
    public void MoveScaleAndLocalMoveReachTheirTargets()
    {
        var parent = NewTransform("parent");
        parent.Position = new(10, 0, 0);
        var child = new SceneObject(World, "child", parent).Transform;
        var root = NewTransform();

        root.MoveTo(new(1, 2, 3), 1f);
        child.MoveLocalTo(new(0, 5, 0), 1f);
        child.ScaleTo(2f, 1f);
        Host.Step(4);

        Assert.Equal(new Vector3(1, 2, 3), root.Position);
        Assert.Equal(new Vector3(0, 5, 0), child.LocalPosition);
        // The parent's 10 along x is added to the local target, which tells a local move from a
        // world one.
        Assert.Equal(new Vector3(10, 5, 0), child.Position);
        Assert.Equal(new Vector3(2f), child.LocalScale);
    }

    [Fact]
    public void WorldMoveOfAChildEndsAtTheWorldPoint()
    {
        var parent = NewTransform("parent");
        parent.Position = new(10, 0, 0);
        var child = new SceneObject(World, "child", parent).Transform;

        child.MoveTo(new(0, 0, 4), 0.5f);
        Host.Step(2);

        // In the parent's frame the child has to reach (-10, 0, 4). The tolerance allows for
        // rounding in that conversion.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 4), child.Position) < 1e-5f);
    }

    [Fact]
    public void RotateToTurnsAlongTheShortestArc()
    {
        var t = NewTransform();
        t.RotateTo(new Vector3(0, 90, 0), 1f).WithEase(Ease.Linear);
        Host.Step(2);
        Assert.Equal(45f, MathEx.Angle(Quaternion.Identity, t.Rotation), 3);
        Host.Step(2);
        Assert.Equal(0f, MathEx.Angle(MathEx.Euler(0, 90, 0), t.Rotation), 3);
    }

    [Fact]
    public void RotateLocalToWorksInTheParentsFrame()
    {
        var parent = NewTransform("parent");
        parent.Rotation = MathEx.Euler(0, 90, 0);
        var child = new SceneObject(World, "child", parent).Transform;

        child.RotateLocalTo(MathEx.Euler(0, 90, 0), 1f);
        Host.Step(4);

        Assert.True(MathEx.Angle(MathEx.Euler(0, 90, 0), child.LocalRotation) < 0.01f);
        // The parent's 90 degrees and the local 90 add up to 180; a turn aimed at a world rotation
        // would have stopped at 90.
        Assert.True(MathEx.Angle(MathEx.Euler(0, 180, 0), child.Rotation) < 0.01f);
    }

    /// <summary>
    /// A quarter-way angle of 0 skips that check, as in the case that turns about two axes at once.
    /// </summary>
    [Theory]
    // turn, quarter-way angle from the start, loops
    [InlineData(0f, 0f, 360f, 90f, 1)]
    [InlineData(0f, 90f, 0f, 22.5f, 1)]
    [InlineData(360f, 360f, 0f, 0f, 3)]
    public void RotateByTurnsOnTopOfTheCurrentRotationAndEndsOnWholeTurns(float x, float y, float z, float quarterAngle, int loops)
    {
        var t = NewTransform();
        var start = MathEx.Euler(10, 20, 30);
        t.LocalRotation = start;
        var by = new Vector3(x, y, z);

        t.RotateBy(by, 1f).WithEase(Ease.Linear).WithLoops(loops);
        // A full turn ends at the rotation it began with, so blending between the two end
        // rotations would not move at all. The 90 degrees expected here show that the angle itself
        // is being tweened.
        Host.Step(1);
        if (quarterAngle > 0f) Assert.Equal(quarterAngle, MathEx.Angle(start, t.LocalRotation), 2);
        // One step is already done, so this passes the end by a quarter second, and the result
        // must hold.
        Host.Step(4 * loops);

        var expected = start * MathEx.Euler(by);
        Assert.True(MathEx.Angle(expected, t.LocalRotation) < 0.01f);
    }

    [Fact]
    public void RotateBySpinsAboutTheLocalAxis()
    {
        var t = NewTransform();
        t.LocalRotation = MathEx.Euler(90, 0, 0);
        t.RotateBy(new Vector3(0, 0, 360), 1f).WithEase(Ease.Linear).WithLoops(-1);

        Host.Step(1);

        // The turn is multiplied on the right of the start rotation, which makes it a turn about
        // the object's own z axis; on the left it would be about the parent's.
        Assert.True(MathEx.Angle(MathEx.Euler(90, 0, 0) * MathEx.Euler(0, 0, 90), t.LocalRotation) < 0.01f);
    }

    [Fact]
    public void IncrementalRotateByKeepsTurning()
    {
        var t = NewTransform();
        // Each loop starts where the last one ended: 45 + 45 = 90 degrees after two half-second
        // loops. Starting over each time would end at 45.
        t.RotateBy(new Vector3(0, 45, 0), 0.5f).WithEase(Ease.Linear).WithLoops(2, LoopMode.Incremental);
        Host.Step(4);
        Assert.True(MathEx.Angle(MathEx.Euler(0, 90, 0), t.LocalRotation) < 0.01f);
    }

    [Fact]
    public void FadeChangesOnlyAlphaAndColorToTintsEverything()
    {
        var tinted = new SceneObject(World, "img").AddComponent<Tinted>();
        var material = new Material("m", Color.White);

        tinted.FadeTo(0f, 1f).WithEase(Ease.Linear);
        material.ColorTo(new Color(0, 0, 0, 0), 1f).WithEase(Ease.Linear);
        Host.Step(2);

        // Halfway, alpha has gone from 1 to 0.5. The three other channels have different values,
        // so a mix-up between them would show.
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.5f), tinted.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), material.Color);
        Host.Step(2);
        Assert.Equal(0f, tinted.Color.A);
    }

    [Fact]
    public void DestroyedTargetStopsItsTweenQuietly()
    {
        var errors = 0;
        // Counts exceptions the world would otherwise handle, so a tween that fails on its
        // destroyed target is noticed.
        World.ExceptionHandler = (_, _) => errors++;
        var obj = new SceneObject(World, "doomed");
        var tinted = obj.AddComponent<Tinted>();
        var completed = 0;
        var move = obj.Transform.MoveTo(new(5, 0, 0), 1f).OnComplete(() => completed++);
        var fade = tinted.FadeTo(0f, 1f).OnComplete(() => completed++);
        var fill = Runner.FromTo(0f, 1f, 1f, tinted.SetFill).OnComplete(() => completed++);
        var shake = obj.Transform.ShakePosition(1f, 1f);
        // A paused tween does not advance towards its end, so it has to be dropped because its
        // target is gone.
        var paused = obj.Transform.ScaleTo(2f, 1f).Pause();
        Host.Step(1);

        obj.Destroy();
        // Six steps make 1.5 s, past the full length of the tweens, so one that had lived on would
        // have raised the completed count.
        Host.Step(6);

        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.False(fill.IsActive);
        Assert.False(shake.IsActive);
        Assert.False(paused.IsActive);
        Assert.Equal(0, completed);
        Assert.Equal(0, errors);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void LinkedNumberTweenStopsWithItsOwner()
    {
        var owner = new SceneObject(World, "owner");
        var value = 0f;
        // The lambda belongs to no scene object, so LinkTo has to name the owner whose destruction
        // ends the tween.
        var t = Runner.FromTo(0f, 1f, 1f, v => value = v).LinkTo(owner);
        Host.Step(1);
        owner.Destroy();
        Host.Step(4);
        Assert.False(t.IsActive);
        // Five steps come to 1.25 s, enough to reach 1 had the tween not stopped.
        Assert.True(value < 1f);
    }

    [Fact]
    public void KillAllOfATargetLeavesOtherTweens()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        var aMove = a.MoveTo(new(1, 0, 0), 1f);
        var aScale = a.ScaleTo(3f, 1f);
        var bMove = b.MoveTo(new(1, 0, 0), 1f);
        // A target need not be a scene object: a string works as a tag, and KillAll finds the
        // tween by it.
        var tagged = Runner.FromTo(0f, 1f, 1f, _ => { }).WithTarget("hud");

        Assert.Equal(2, a.KillTweens(complete: true));
        Assert.Equal(1, Runner.KillAll("hud"));

        Assert.False(aMove.IsActive || aScale.IsActive || tagged.IsActive);
        // No frame was stepped, so the scale of 3 comes from completing the tween as it was
        // killed.
        Assert.Equal(new Vector3(3f), a.LocalScale);
        Assert.True(bMove.IsActive);
        Assert.True(Runner.IsTweening(b));
        Assert.False(Runner.IsTweening(a));
    }

    [Fact]
    public void KillAllOfASceneObjectIncludesTheTweensOfItsComponents()
    {
        var obj = new SceneObject(World, "o");
        var tinted = obj.AddComponent<Tinted>();
        obj.Transform.MoveTo(new(1, 0, 0), 1f);
        tinted.FadeTo(0f, 1f);
        Runner.FromTo(0f, 1f, 1f, tinted.SetFill);

        // Counts the move on the Transform, the fade on the component, and the number tween known
        // only through its SetFill delegate.
        Assert.Equal(3, Runner.KillAll(obj));
    }
}
