/*
 * Drives a single value from start to end, with binding choosing both the value and the field that
 * reaches it: transform, colorTarget or the getter and setter. Capture has to run before Write,
 * because it stores the starting point and works out the end that Write blends between. Position,
 * scale, colour and number kinds share the Vector4 path through Read, start and end. The rotation
 * kinds leave it early and work on quaternions, while None touches no value at all. Clear empties
 * the node, references included.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.Tweens;

/// <summary>
/// A tween of one value between a start and an end: transform position/rotation/scale, the
/// alpha or colour of an <see cref="IColorTarget"/>, or a number reached through a getter and
/// setter. All number kinds are held as <see cref="Vector4"/> so one node type serves them all.
/// </summary>
internal sealed class PropertyTweenNode : TweenNode
{
    /// <summary>
    /// Must agree with the fields set beside it: the null-forgiving accesses and delegate casts in
    /// Read and Write rely on it, so a Float binding needs a Func&lt;float&gt; getter and an
    /// Action&lt;float&gt; setter.
    /// </summary>
    internal TweenBinding binding;
    internal Transform? transform;
    internal IColorTarget? colorTarget;
    internal Delegate? getter;
    internal Delegate? setter;
    internal bool hasFrom;
    internal Vector4 from;
    /// <summary>
    /// The end as requested; Capture turns it into end, treating it as an offset when the tween is
    /// relative.
    /// </summary>
    internal Vector4 endInput;
    internal Quaternion rotationEnd;
    /// <summary>
    /// Euler degrees rather than a quaternion, since a quaternion cannot tell a 360° turn from no
    /// turn.
    /// </summary>
    internal Vector3 rotateBy;

    private Vector4 start;
    private Vector4 end;
    private Quaternion rotationStart;

    internal override string Describe => binding switch
    {
        TweenBinding.None => "delayed call",
        _ when transform is not null => $"{binding} tween of '{transform.Name}'",
        _ => $"{binding} tween",
    };

    protected override void Capture()
    {
        switch (binding)
        {
            case TweenBinding.None:
                return;
            case TweenBinding.Rotation:
                rotationStart = transform!.Rotation;
                return;
            case TweenBinding.LocalRotation:
            case TweenBinding.RotateBy:
                rotationStart = transform!.LocalRotation;
                return;
        }
        start = hasFrom ? from : Read();
        // With start 2 and endInput 3, a relative tween ends at 5 and an absolute one at 3.
        end = relative ? start + endInput : endInput;
    }

    /// <summary>
    /// Narrower values are padded with zeros; Write takes back only the components its binding
    /// uses.
    /// </summary>
    private Vector4 Read() => binding switch
    {
        TweenBinding.Position => new Vector4(transform!.Position, 0f),
        TweenBinding.LocalPosition => new Vector4(transform!.LocalPosition, 0f),
        TweenBinding.Scale => new Vector4(transform!.LocalScale, 0f),
        TweenBinding.Alpha => new Vector4(colorTarget!.Color.A, 0f, 0f, 0f),
        TweenBinding.Color => colorTarget!.Color.ToVector4(),
        TweenBinding.Float => new Vector4(((Func<float>)getter!)(), 0f, 0f, 0f),
        TweenBinding.Vector2 => new Vector4(((Func<Vector2>)getter!)(), 0f, 0f),
        TweenBinding.Vector3 => new Vector4(((Func<Vector3>)getter!)(), 0f),
        TweenBinding.ColorValue => ((Func<Color>)getter!)().ToVector4(),
        _ => Vector4.Zero,
    };

    protected override void Write(float eased, int increments)
    {
        switch (binding)
        {
            case TweenBinding.None:
                return;
            case TweenBinding.Rotation:
                // Assigning rotationEnd at 1 lands on the exact requested rotation, free of Slerp
                // rounding.
                transform!.Rotation = eased == 1f ? rotationEnd : Quaternion.Slerp(rotationStart, rotationEnd, eased);
                return;
            case TweenBinding.LocalRotation:
                transform!.LocalRotation = eased == 1f ? rotationEnd : Quaternion.Slerp(rotationStart, rotationEnd, eased);
                return;
            case TweenBinding.RotateBy:
            {
                // Wrapping each angle keeps whole turns exact: a 360° spin ends on the start rotation.
                var k = eased + increments;
                // For 90° on Y, eased 0.5 and two increments, k is 2.5 and the angle 225°.
                // Multiplying on the right of rotationStart turns about the transform's own axes.
                var angles = new Vector3(rotateBy.X * k % 360f, rotateBy.Y * k % 360f, rotateBy.Z * k % 360f);
                transform!.LocalRotation = rotationStart * MathEx.Euler(angles);
                return;
            }
        }

        // Both ends are picked directly so rounding cannot shift them.
        var v = eased == 1f ? end : eased == 0f ? start : start + (end - start) * eased;
        // Each increment adds one whole span: from 2 to 5 at eased 0.5 with two increments gives
        // 3.5 + 6 = 9.5.
        if (increments != 0) v += (end - start) * increments;
        switch (binding)
        {
            case TweenBinding.Position:
                transform!.Position = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenBinding.LocalPosition:
                transform!.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenBinding.Scale:
                transform!.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenBinding.Alpha:
            {
                // Only alpha changes, so a tint running at the same time is kept.
                var c = colorTarget!.Color;
                c.A = v.X;
                colorTarget.Color = c;
                break;
            }
            case TweenBinding.Color:
                colorTarget!.Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case TweenBinding.Float:
                ((Action<float>)setter!)(v.X);
                break;
            case TweenBinding.Vector2:
                ((Action<Vector2>)setter!)(new Vector2(v.X, v.Y));
                break;
            case TweenBinding.Vector3:
                ((Action<Vector3>)setter!)(new Vector3(v.X, v.Y, v.Z));
                break;
            case TweenBinding.ColorValue:
                ((Action<Color>)setter!)(new Color(v.X, v.Y, v.Z, v.W));
                break;
        }
    }

    internal override void Clear()
    {
        base.Clear();
        binding = TweenBinding.None;
        transform = null;
        colorTarget = null;
        // Dropping the delegates and targets keeps a cleared node from holding their objects in
        // memory.
        getter = setter = null;
        hasFrom = false;
        from = endInput = start = end = Vector4.Zero;
        rotationStart = rotationEnd = Quaternion.Identity;
        rotateBy = Vector3.Zero;
    }
}
