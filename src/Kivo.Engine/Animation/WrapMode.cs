namespace Kivo.Engine.Animation;

/// <summary>What a curve gives outside its keys.</summary>
public enum WrapMode
{
    /// <summary>The first or last key's value.</summary>
    Clamp,

    /// <summary>Repeats from the start.</summary>
    Loop,

    /// <summary>Runs back and forth.</summary>
    PingPong,
}
