namespace Kivo.Engine.Animation;

/// <summary>
/// Curves for one local value of one bone: the bone is found by a slash-separated path of names
/// below the animated object ("" is the object itself). A missing axis curve keeps that axis.
/// </summary>
public sealed class ClipTrack
{
    public ClipTrack(string path, TransformProperty property, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z)
    {
        Path = path ?? "";
        Property = property;
        X = x;
        Y = y;
        Z = z;
    }

    public string Path { get; }

    public TransformProperty Property { get; }

    public AnimationCurve? X { get; }

    public AnimationCurve? Y { get; }

    public AnimationCurve? Z { get; }

    public float EndTime => MathF.Max(X?.EndTime ?? 0f, MathF.Max(Y?.EndTime ?? 0f, Z?.EndTime ?? 0f));
}
