/// <summary>
/// The order of the steps of a break: the player first sees what they achieved, is asked for a
/// rating while pleased with it, then sees the advert, and the promotion panel only when no
/// advert covered the screen in this break.
/// </summary>
public static class BreakOrder
{
    public const int LevelComplete = 100;
    public const int Rating = 200;
    public const int Interstitial = 300;
    public const int Promotion = 400;
}
