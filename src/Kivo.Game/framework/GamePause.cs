using Kivo.Engine.Audio;
using Kivo.Engine.Core;

namespace Kivo;

/// <summary>
/// Stops the game while something covers it or the application is away: game time (the clock's
/// time scale goes to 0, so frames, physics, sequences and tweens on game time wait) and, for
/// most causes, every sound. Each cause holds the pause under its own name (an advert, a dialog
/// over the battle, the window in the background); the game goes on when the last one lets go,
/// with the time scale it had. A dialog holds game time only (<see cref="HoldTime"/>): the music
/// plays on under it, and a switch turned on in the settings is heard at once. Real time keeps
/// running, so what covers the game can still count it.
/// </summary>
public static class GamePause
{
    public const string ADVERT = "advert";
    public const string APPLICATION = "application";
    public const string DIALOG = "dialog";

    private static readonly HashSet<string> holds = new(StringComparer.Ordinal);
    private static readonly HashSet<string> soundHolds = new(StringComparer.Ordinal);
    private static World? heldWorld;
    private static float heldTimeScale = 1f;

    static GamePause() => StaticState.Register(static () =>
    {
        holds.Clear();
        soundHolds.Clear();
        heldWorld = null;
        heldTimeScale = 1f;
    });

    public static bool IsPaused => holds.Count > 0;

    public static bool IsHeldBy(string reason) => holds.Contains(reason);

    /// <summary>Whether a cause that stops the sounds too holds the pause.</summary>
    public static bool SoundsHeld => soundHolds.Count > 0;

    /// <summary>
    /// The time scale the game runs at when nothing holds it: while paused, the one it goes back to
    /// (setting it then changes only that); otherwise the clock's own.
    /// </summary>
    public static float GameSpeed
    {
        get => IsPaused && heldWorld is not null ? heldTimeScale : World.Current?.Clock.TimeScale ?? 1f;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Game speed must be a finite value >= 0, got {value}");
            if (IsPaused && heldWorld is not null) heldTimeScale = value;
            else if (World.Current is { } world) world.Clock.TimeScale = value;
        }
    }

    /// <summary>Stops game time and every sound under <paramref name="reason"/>.</summary>
    public static void Hold(string reason) => Hold(reason, sounds: true);

    /// <summary>Stops game time only under <paramref name="reason"/>; sounds play on unless another cause holds them.</summary>
    public static void HoldTime(string reason) => Hold(reason, sounds: false);

    private static void Hold(string reason, bool sounds)
    {
        ArgumentException.ThrowIfNullOrEmpty(reason);
        if (holds.Add(reason) && holds.Count == 1)
        {
            heldWorld = World.Current;
            if (heldWorld is not null)
            {
                heldTimeScale = heldWorld.Clock.TimeScale;
                heldWorld.Clock.TimeScale = 0f;
            }
        }
        if (sounds && soundHolds.Add(reason) && soundHolds.Count == 1) AudioOutput.Backend.SetAllPaused(true);
    }

    public static void Release(string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(reason);
        if (soundHolds.Remove(reason) && soundHolds.Count == 0) AudioOutput.Backend.SetAllPaused(false);
        if (!holds.Remove(reason) || holds.Count > 0) return;
        if (heldWorld is not null && ReferenceEquals(heldWorld, World.Current)) heldWorld.Clock.TimeScale = heldTimeScale;
        heldWorld = null;
    }

    /// <summary>Holds or releases <paramref name="reason"/> as <paramref name="paused"/> says.</summary>
    public static void Set(string reason, bool paused)
    {
        if (paused) Hold(reason);
        else Release(reason);
    }

    /// <summary>From now on the application's pause and resume (<see cref="World.SetPaused"/>) stop and restart the game.</summary>
    public static void FollowApplicationPause(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.PauseChanged += static paused => Set(APPLICATION, paused);
        if (world.IsPaused) Hold(APPLICATION);
    }
}
