namespace Kivo.Engine.Tweens;

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopMode
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,

    /// <summary>Play backwards on every second loop, so the value goes to and fro.</summary>
    Yoyo,

    /// <summary>Each loop starts where the previous one ended (a move by d then by d again ...).</summary>
    Incremental,
}
