namespace Kivo.Engine.Animation.Timeline;

/// <summary>What a director does on reaching the end of its timeline.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stop, reset the tracks and report finished.</summary>
    None,

    /// <summary>Stay on the last frame, still playing; finished is reported once.</summary>
    Hold,

    /// <summary>Start again from 0.</summary>
    Loop,
}
