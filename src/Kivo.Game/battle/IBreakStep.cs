/// <summary>
/// Something shown in the pause after a building falls (an advert, the rating prompt, the
/// promotion panel, the level banner). <see cref="BreakCoordinator"/> asks each step in
/// <see cref="BreakOrder"/> and shows one at a time.
/// </summary>
public interface IBreakStep
{
    /// <summary>Where the step stands in the break; lower goes first (see <see cref="global::BreakOrder"/>).</summary>
    int BreakOrder { get; }

    /// <summary>Asked when the step's turn comes: whether it has something to show in this break.</summary>
    bool WantsBreak(BuildingBreak pause);

    /// <summary>
    /// Shows the step. Call <paramref name="done"/> once when it is over (in the same frame is fine);
    /// the coordinator moves on to the next step then, and calls after the first are ignored.
    /// </summary>
    void ShowBreak(BuildingBreak pause, Action done);
}
