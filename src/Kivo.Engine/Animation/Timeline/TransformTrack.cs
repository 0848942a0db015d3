/*
 * Apply converts timeline time to clip time, looks up the clip's bones under Target when needed,
 * and hands both to ClipPose; before Start it leaves the pose untouched.
 */
using Kivo.Engine.Core;

namespace Kivo.Engine.Animation.Timeline;

/// <summary>Poses an object tree by a clip's curves from <see cref="Start"/> on (bone paths relative to <see cref="Target"/>).</summary>
public sealed class TransformTrack : TimelineTrack
{
    private Transform?[]? bones;
    private System.Numerics.Vector3[] restAngles = [];
    private Transform? resolvedFor;

    public TransformTrack(Transform target, AnimationClip clip, float start = 0f)
    {
        Target = target;
        Clip = clip;
        Start = start;
    }

    public Transform Target { get; set; }

    public AnimationClip Clip { get; }

    public float Start { get; }

    public override float EndTime => Start + Clip.Length;

    public override void Apply(float time)
    {
        if (Target == null || time < Start) return;
        // Past its end a non-looping clip holds its last moment; a looping one wraps, so Start 2,
        // Length 3 and time 6 give 1.
        var local = MathF.Min(time - Start, Clip.Length);
        if (Clip.Loop && Clip.Length > 0f) local = MathEx.Repeat(time - Start, Clip.Length);
        // Paths are resolved again only after Target changes; bones stay in Clip.Tracks order.
        if (!ReferenceEquals(resolvedFor, Target) || bones is null)
        {
            bones = Clip.Tracks.Select(t => t.Path.Length == 0 ? Target : Target.Find(t.Path)).ToArray();
            restAngles = ClipPose.RestAngles(bones);
            resolvedFor = Target;
        }
        ClipPose.Apply(Clip, bones, restAngles, local);
    }
}
