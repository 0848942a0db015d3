/*
 * Checks that World.Copy gives a copy its own state and redirects references inside the template
 * to the matching parts of the copy. Each test builds a template, copies it, drives the copy
 * through a tap or stepped frames, and then compares it with the template. The template must stay
 * untouched, which shows that the two share no listener list, bones or particles.
 */
using System.Numerics;
using Kivo.Engine.Animation;
using Kivo.Engine.Animation.Particles;
using Kivo.Engine.Core;
using Kivo.Engine.UI;

namespace Kivo.Engine.Tests.UI;

/// <summary>Widgets, animators and emitters copied from templates behave as their own instances.</summary>
public sealed class TemplateCopyTests
{
    [Fact]
    public void StoredButtonListenersSurviveACopyAndPointAtTheCopyWhileCodeListenersStayBehind()
    {
        using var ui = new UiFixture();
        var template = ui.Widget("row", ui.Canvas, Vector2.Zero, new(200, 60));
        // With the template inactive, the tap at the centre can only reach the activated copy,
        // though both have the same position.
        template.SetActive(false);
        var counter = template.AddComponent<Counter>();
        template.AddComponent<Image>();
        var button = template.AddComponent<Button>();
        button.OnClick.AddPersistentCall(counter, nameof(Counter.Add), PersistentArgument.Fixed, 2);
        // This target lies outside the copied object, so the copy must keep calling this very
        // instance, while the call to the template's own counter moves to the copy's counter.
        var outside = new SceneObject(ui.World, "outside").AddComponent<Counter>();
        button.OnClick.AddPersistentCall(outside, nameof(Counter.Add), PersistentArgument.Fixed, 10);
        var codeCalls = 0;
        button.OnClick.AddListener(() => codeCalls++);

        var copy = ui.World.Copy(button, ui.Canvas.Transform, activate: true);

        Assert.NotSame(button.OnClick, copy.OnClick);
        Assert.Equal(2, copy.OnClick.PersistentCalls.Count);
        Assert.Same(copy.GetComponent<Counter>(), copy.OnClick.PersistentCalls[0].Target);
        Assert.Same(outside, copy.OnClick.PersistentCalls[1].Target);
        Assert.Equal(0, copy.OnClick.RuntimeListenerCount);

        ui.Tap(new Vector2(640, 360));
        Assert.Equal(2, copy.GetComponent<Counter>()!.Total);
        Assert.Equal(0, counter.Total);
        Assert.Equal(10, outside.Total);
        Assert.Equal(0, codeCalls);

        copy.OnClick.AddListener(() => codeCalls += 100);
        // Adding to the copy must leave the template with the one listener it had; a shared list
        // would show 2.
        Assert.Equal(1, button.OnClick.RuntimeListenerCount);
    }

    [Fact]
    public void ACopiedAnimatorPosesTheBonesOfTheCopy()
    {
        using var ui = new UiFixture();
        // Axis 1 is y, and the curve runs from 0 to 2 over one second, so after half a second the
        // arm should be near 1. The range allows for frame timing.
        var clip = new AnimationClip("Wave", 1f, loop: false)
            .AnimateAxis("Arm", TransformProperty.Position, 1, AnimationCurve.Linear(0, 0, 1, 2));
        var controller = new AnimatorController();
        controller.AddState("Rest", null);
        controller.AddTriggeredState("Wave", clip);
        var template = new SceneObject(ui.World, "figure");
        _ = new SceneObject(ui.World, "Arm", template.Transform);
        var animator = template.AddComponent<Animator>();
        animator.Controller = controller;
        ui.Host.Step(); // the template has resolved its bones

        var copy = ui.World.Copy(template);
        // Only the copy is triggered. If it still held the bones the template had resolved, the
        // template's arm would move instead.
        copy.GetComponent<Animator>()!.SetTrigger("Wave");
        ui.Host.RunSeconds(0.5f);

        Assert.Equal(0f, template.Transform.Find("Arm")!.LocalPosition.Y);
        Assert.InRange(copy.Transform.Find("Arm")!.LocalPosition.Y, 0.9f, 1.1f);
    }

    [Fact]
    public void ACopiedEmitterKeepsItsBurstsAndStartsEmpty()
    {
        using var ui = new UiFixture();
        var template = new SceneObject(ui.World, "blood", null, active: false);
        var ps = template.AddComponent<ParticleSystem>();
        // With no steady emission, the burst of 12 at time 0 is the only source of particles, and
        // the 5-second lifetime keeps them alive through the single step.
        ps.RateOverTime = 0;
        ps.StartLifetime = 5;
        ps.AddBurst(new ParticleBurst(0, 12));
        var copy = ui.World.Copy(ps, activate: true);
        Assert.Equal(0, copy.ParticleCount);
        ui.Host.Step();
        Assert.Equal(12, copy.ParticleCount);
        Assert.Equal(0, ps.ParticleCount);
    }

    private sealed class Counter : Behaviour
    {
        public int Total;

        public void Add(int amount) => Total += amount;
    }
}
