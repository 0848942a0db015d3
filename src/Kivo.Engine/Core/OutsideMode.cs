namespace Kivo.Engine.Core;

/// <summary>What <see cref="Outside"/> does with each reading: pass it through, also write it down, or serve it from a recording.</summary>
public enum OutsideMode
{
    Live,
    Recording,
    Replaying,
}
