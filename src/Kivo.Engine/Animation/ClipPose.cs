using System.Numerics;
using Kivo.Engine.Core;

namespace Kivo.Engine.Animation;

/// <summary>Writes a clip's pose at a time onto resolved bones (one per track, none = skipped).</summary>
internal static class ClipPose
{
    /// <summary>
    /// The rest rotation (Euler degrees) of each track's bone, taken when the bones are resolved:
    /// a rotation track without a curve for an axis holds that axis at its rest angle. Reading
    /// the angles back from the current rotation instead would be ambiguous (the same rotation
    /// has several Euler forms) and could flip the bone mid-swing.
    /// </summary>
    public static Vector3[] RestAngles(Transform?[] bones)
    {
        var rest = new Vector3[bones.Length];
        for (var i = 0; i < bones.Length; i++) rest[i] = bones[i]?.LocalEulerAngles ?? Vector3.Zero;
        return rest;
    }

    /// <summary>Records the bones' current local pose, the start of a blend.</summary>
    public static void Capture(Transform?[] bones, BonePose[] into)
    {
        for (var i = 0; i < bones.Length && i < into.Length; i++)
        {
            var b = bones[i];
            if (b is null) continue;
            into[i] = new BonePose(b.LocalPosition, b.LocalRotation, b.LocalScale);
        }
    }

    /// <summary>
    /// Writes the pose at <paramref name="time"/>; with <paramref name="weight"/> below 1 the
    /// result lies that share of the way from <paramref name="from"/> to the clip's pose.
    /// </summary>
    public static void Apply(AnimationClip clip, Transform?[] bones, Vector3[] restAngles, float time, BonePose[]? from = null, float weight = 1f)
    {
        var blend = from is not null && weight < 1f;
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count && i < bones.Length; i++)
        {
            var bone = bones[i];
            if (bone is null) continue;
            var track = tracks[i];
            switch (track.Property)
            {
                case TransformProperty.Position:
                    var p = Evaluate(track, bone.LocalPosition, time);
                    bone.LocalPosition = blend ? Vector3.Lerp(from![i].Position, p, weight) : p;
                    break;
                case TransformProperty.Rotation:
                    // Rotation keys are Euler degrees; an axis without a curve stays at its rest angle.
                    var q = MathEx.Euler(Evaluate(track, i < restAngles.Length ? restAngles[i] : Vector3.Zero, time));
                    bone.LocalRotation = blend ? Quaternion.Slerp(from![i].Rotation, q, weight) : q;
                    break;
                case TransformProperty.Scale:
                    var s = Evaluate(track, bone.LocalScale, time);
                    bone.LocalScale = blend ? Vector3.Lerp(from![i].Scale, s, weight) : s;
                    break;
            }
        }
    }

    private static Vector3 Evaluate(ClipTrack track, Vector3 current, float time) => new(
        track.X?.Evaluate(time) ?? current.X,
        track.Y?.Evaluate(time) ?? current.Y,
        track.Z?.Evaluate(time) ?? current.Z);
}
