using Kivo.Engine.Core;

namespace Kivo;

/// <summary>
/// Answers at the settings' fill and show-failure rates. Draws from the game's one random source
/// only when a rate leaves a choice, so the default rates (every load filled, no show failing)
/// leave a seeded battle exactly as it was.
/// </summary>
public sealed class RateAdOutcomes(DesktopAdSettings settings) : IAdOutcomes
{
    public bool Fills(DesktopAdvertKind kind) => Draw(settings.FillRate);

    public bool ShowFails(DesktopAdvertKind kind) => Draw(settings.ShowFailureRate);

    private static bool Draw(float rate) => rate >= 1f || (rate > 0f && (World.Current?.Random.Value ?? 0f) < rate);
}
