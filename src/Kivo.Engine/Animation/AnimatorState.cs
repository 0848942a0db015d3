namespace Kivo.Engine.Animation;

/// <summary>
/// A state of an animator: a clip played at a speed. A clip that does not loop holds its last
/// pose at the end, or goes on to <see cref="NextState"/> when one is named. With a
/// <see cref="BlendIn"/> time, entering the state eases from the pose the bones had into the
/// clip over that many seconds instead of jumping.
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(int index, string name, AnimationClip? clip, float speed, string? nextState)
    {
        Index = index;
        Name = name;
        Clip = clip;
        Speed = speed;
        NextState = nextState;
    }

    public int Index { get; }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    public float Speed { get; }

    public string? NextState { get; }

    /// <summary>Seconds over which entering this state blends from the previous pose (0 = at once).</summary>
    public float BlendIn { get; set; }

    internal int NextIndex = -1;
}
