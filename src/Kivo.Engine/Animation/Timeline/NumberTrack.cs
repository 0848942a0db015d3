namespace Kivo.Engine.Animation.Timeline;

/// <summary>Drives a number by a curve (over the timeline's time) and hands it to a setter: fades, fills, camera fields.</summary>
public sealed class NumberTrack : TimelineTrack
{
    public NumberTrack(AnimationCurve curve, Action<float> setter)
    {
        Curve = curve;
        Setter = setter;
    }

    public AnimationCurve Curve { get; }

    public Action<float> Setter { get; }

    public override float EndTime => Curve.EndTime;

    public override void Apply(float time) => Setter(Curve.Evaluate(time));
}
