using System.Numerics;

namespace Kivo.Engine.Animation;

/// <summary>A bone's local position, rotation and scale at one moment (where a blend starts).</summary>
internal readonly record struct BonePose(Vector3 Position, Quaternion Rotation, Vector3 Scale);
