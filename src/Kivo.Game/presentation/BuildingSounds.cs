using Kivo.Engine.Core;
using Kivo.Engine.Tweens;

/// <summary>
/// What a building sounds like as it breaks: the crack of its parts at once, then the thuds of
/// the debris coming down over the next second, more of them the more parts broke.
/// </summary>
public static class BuildingSounds
{
    /// <summary>Seconds after the break at which debris is heard landing (thrown pieces are down within about a second).</summary>
    private static readonly float[] Landings = [0.45f, 0.62f, 0.8f, 1.05f];

    private static readonly Action Land = static () => GameSounds.PlayPitched(GameSounds.DebrisLand);

    public static void Break(Behaviour building, int parts)
    {
        if (parts <= 0) return;
        GameSounds.Play(GameSounds.BuildingBreak);
        GameMusic.DuckUnderImpact();
        var thuds = Math.Clamp(parts / 10 + 1, 1, Landings.Length);
        var tweens = building.World.Tweens();
        for (var i = 0; i < thuds; i++) tweens.DelayedCall(Landings[i], Land).LinkTo(building);
    }
}
