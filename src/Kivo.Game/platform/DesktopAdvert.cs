namespace Kivo;

/// <summary>One advert of the desktop ad network, from the show request until it closes.</summary>
public sealed class DesktopAdvert
{
    internal DesktopAdvert(DesktopAdvertKind kind, float length, int number)
    {
        Kind = kind;
        Length = length;
        Number = number;
    }

    public DesktopAdvertKind Kind { get; }

    /// <summary>Seconds: an interstitial's countdown, a rewarded video's running time.</summary>
    public float Length { get; }

    /// <summary>1 for the first advert the network showed in this run, 2 for the next, …</summary>
    public int Number { get; }

    /// <summary>Covering the screen (after its short opening).</summary>
    public bool IsOpen { get; internal set; }

    /// <summary>Seconds it has been open, while the application ran.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>0..1 of its length.</summary>
    public float Progress => Length <= 0f ? 1f : Math.Clamp(Elapsed / Length, 0f, 1f);

    public float SecondsLeft => Math.Max(0f, Length - Elapsed);

    /// <summary>An interstitial can be closed once its countdown is over; a rewarded video at any time (early: no reward).</summary>
    public bool CanClose => IsOpen && (Kind == DesktopAdvertKind.RewardedVideo || Elapsed >= Length);
}
