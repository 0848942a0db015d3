namespace Kivo.Engine.Hosting.Recording;

/// <summary>The first state check a replay did not pass: when, the first figure that differs, and every figure that does.</summary>
public sealed record StateMismatch(int Frame, long Second, string Field, long Recorded, long Replayed, IReadOnlyList<string> AllDiffering)
{
    public string Describe() =>
        $"the replay differs from the recording at second {Second} (frame {Frame}): {Field} was {Recorded} in the recording and {Replayed} in the replay"
        + (AllDiffering.Count > 1 ? $" (also differ: {string.Join(", ", AllDiffering.Skip(1))})" : "");
}
