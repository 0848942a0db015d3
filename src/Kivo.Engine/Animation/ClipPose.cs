using System.Numerics;
using Kivo.Engine.Core;

namespace Kivo.Engine.Animation;

/// <summary>Writes a clip's pose at a time onto resolved bones (one per track, none = skipped).</summary>
internal static class ClipPose
{
    public static void Apply(AnimationClip clip, Transform?[] bones, float time)
    {
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count && i < bones.Length; i++)
        {
            var bone = bones[i];
            if (bone is null) continue;
            var track = tracks[i];
            switch (track.Property)
            {
                case TransformProperty.Position:
                    bone.LocalPosition = Evaluate(track, bone.LocalPosition, time);
                    break;
                case TransformProperty.Rotation:
                    // Rotation keys are Euler degrees; an axis without a curve keeps the current angle.
                    var euler = track.X is not null && track.Y is not null && track.Z is not null ? Vector3.Zero : bone.LocalEulerAngles;
                    bone.LocalRotation = MathEx.Euler(Evaluate(track, euler, time));
                    break;
                case TransformProperty.Scale:
                    bone.LocalScale = Evaluate(track, bone.LocalScale, time);
                    break;
            }
        }
    }

    private static Vector3 Evaluate(ClipTrack track, Vector3 current, float time) => new(
        track.X?.Evaluate(time) ?? current.X,
        track.Y?.Evaluate(time) ?? current.Y,
        track.Z?.Evaluate(time) ?? current.Z);
}
