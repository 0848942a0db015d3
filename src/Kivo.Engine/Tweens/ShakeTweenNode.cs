using System.Numerics;
using Kivo.Engine.Core;

namespace Kivo.Engine.Tweens;

/// <summary>
/// Shakes a transform's local position through a chain of random offsets around its home
/// position and ends exactly on home. Each offset points roughly opposite the previous one
/// (deviating by up to <see cref="randomness"/> degrees); with fade-out the offsets shrink to
/// nothing. Overlapping shakes of one transform share the first one's home, so repeated shakes
/// (a camera hit again and again) never make it drift.
/// </summary>
internal sealed class ShakeTweenNode : TweenNode
{
    internal Transform transform = null!;
    internal Vector3 strength;
    internal int vibrato;
    internal float randomness;
    internal bool fadeOut;
    internal Vector3 home;

    /// <summary>More turning points than any screen can show; bounds memory for extreme vibrato.</summary>
    internal const int MaxPoints = 4096;

    private Vector3[] points = new Vector3[16];
    private int count;

    internal override string Describe => $"position shake of '{transform?.Name}'";

    protected override void Capture()
    {
        home = runner.FindShakeHome(this, out var shared) ? shared : transform.LocalPosition;
        count = (int)Math.Clamp(MathF.Round((float)vibrato * duration), 2f, MaxPoints);
        if (points.Length < count) points = new Vector3[Math.Max(count, points.Length * 2)];

        var random = runner.World.Random;
        var direction = random.OnUnitSphere();
        var last = count - 1;
        for (var i = 0; i < last; i++)
        {
            if (i > 0) direction = Deviate(-direction, randomness, random);
            var amount = fadeOut ? 1f - (float)i / last : 1f;
            points[i] = direction * strength * amount;
        }
        points[last] = Vector3.Zero;
    }

    /// <summary>Turns a unit direction by a random angle of up to <paramref name="maxDegrees"/>.</summary>
    private static Vector3 Deviate(Vector3 direction, float maxDegrees, RandomSource random)
    {
        if (maxDegrees <= 0f) return direction;
        Vector3 axis;
        do
        {
            axis = Vector3.Cross(direction, random.OnUnitSphere());
        }
        while (axis.LengthSquared() < 1e-6f);
        var angle = random.Range(0f, maxDegrees) * MathEx.Deg2Rad;
        return Vector3.Normalize(Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
    }

    protected override void Write(float eased, int increments)
    {
        if (eased <= 0f || eased >= 1f)
        {
            transform.LocalPosition = home;
            return;
        }
        var f = eased * count;
        var k = Math.Min((int)f, count - 1);
        var a = k == 0 ? Vector3.Zero : points[k - 1];
        transform.LocalPosition = home + Vector3.Lerp(a, points[k], f - k);
    }

    internal override void Clear()
    {
        base.Clear();
        transform = null!;
        strength = home = Vector3.Zero;
        vibrato = 0;
        randomness = 0f;
        fadeOut = false;
        count = 0;
    }
}
