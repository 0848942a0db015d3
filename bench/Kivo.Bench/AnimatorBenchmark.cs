/*
 * Steps a headless world full of animated bone chains and reports mean time and allocated bytes
 * per frame. Controller builds one walk and attack state set that the animators share, and its
 * curve paths must match the bone names that Run gives its scene objects. Warm-up frames run
 * before either counter is read, so start-up costs stay out of the result.
 */
using System.Diagnostics;
using System.Numerics;
using Kivo.Engine.Animation;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Bench;

/// <summary>
/// 200 figures of 10 bones, each animated by its own animator (a looping walk with an event per
/// loop, and attack triggers every few seconds): time per frame and bytes allocated per steady frame (goal 0).
/// </summary>
public sealed class AnimatorBenchmark : IBenchmark
{
    private const int Figures = 200;
    private const int WarmUpFrames = 240;
    private const int Frames = 600;

    public string Name => "animators";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        var controller = Controller();
        var animators = new List<Animator>();
        for (var i = 0; i < Figures; i++)
        {
            var root = new SceneObject(host.World, "Figure" + i);
            root.AddComponent<StepCounter>();
            var parent = root.Transform;
            // Each bone becomes the parent of the next, giving one chain ten deep rather than ten
            // siblings.
            for (var b = 0; b < 10; b++) parent = new SceneObject(host.World, "B" + b, parent).Transform;
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            animators.Add(animator);
        }
        host.Step(WarmUpFrames);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var f = 0; f < Frames; f++)
        {
            // One figure attacks every 60 frames: frames 0, 60 and so on up to 540 trigger figures
            // 0 to 9, so state changes are part of the measured load.
            if (f % 60 == 0) animators[f / 60 % Figures].SetTrigger("Attack");
            host.Step();
        }
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        report.Note($"{Figures} animators of 10 bones, {Frames} frames; goal 0 bytes per frame");
        report.Result("animators.ms", watch.Elapsed.TotalMilliseconds / Frames, "ms");
        report.Result("animators.bytes_per_frame", (double)bytes / Frames, "bytes");
    }

    private static AnimatorController Controller()
    {
        var walk = new AnimationClip("Walk", 1f, loop: true).AddEvent(0.5f, nameof(StepCounter.Step));
        var attack = new AnimationClip("Attack", 0.6f, loop: false).AddEvent(0.3f, nameof(StepCounter.Step));
        var path = "";
        for (var b = 0; b < 10; b++)
        {
            // Extends the path by one bone per pass: B0, then B0/B1, then B0/B1/B2, mirroring the
            // chain built in Run.
            path = b == 0 ? "B0" : path + "/B" + b;
            walk.AnimateAxis(path, TransformProperty.Rotation, 0, AnimationCurve.Smooth((0, 0), (0.5f, 20 + b), (1, 0)));
            attack.AnimateAxis(path, TransformProperty.Rotation, 2, AnimationCurve.Smooth((0, 0), (0.3f, -40), (0.6f, 0)));
        }
        walk.Animate("", TransformProperty.Position, (0, Vector3.Zero), (0.5f, new Vector3(0, 0.1f, 0)), (1, Vector3.Zero));
        var c = new AnimatorController("Bench");
        c.AddTriggeredState("Walk", walk);
        c.AddTriggeredState("Attack", attack, nextState: "Walk");
        return c;
    }

    /// <summary>
    /// Receives the clip events. The clips name its method through nameof, so a rename keeps them
    /// in step.
    /// </summary>
    private sealed class StepCounter : Behaviour
    {
        public int Steps;

        public void Step() => Steps++;
    }
}
