namespace Kivo.Engine.Hosting.Recording;

/// <summary>The first state check a replay did not pass: when, the first figure that differs, and every figure that does.</summary>
public sealed record StateMismatch(int Frame, long Second, string Field, long Recorded, long Replayed, IReadOnlyList<string> AllDiffering)
{
    /// <summary>"at second 12 (frame 731): coins was 40 in the recording and 36 in the replay (also differ: random)".</summary>
    public string Describe() =>
        $"at second {Second} (frame {Frame}): {Field} was {Recorded} in the recording and {Replayed} in the replay"
        + (AllDiffering.Count > 1 ? $" (also differ: {string.Join(", ", AllDiffering.Skip(1))})" : "");
}
