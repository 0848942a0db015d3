namespace Kivo.Engine.Animation;

/// <summary>
/// A state of an animator: a clip played at a speed. A clip that does not loop holds its last
/// pose at the end, or goes on to <see cref="NextState"/> when one is named.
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

    internal int NextIndex = -1;
}
