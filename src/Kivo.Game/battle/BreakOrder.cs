/// <summary>
/// The order of the steps of a break. After a building that is not the level's last, one thing at
/// most interrupts the player: the promotion panel when a video is ready, else the rating prompt
/// when it is due. At a level's end the player first sees what they achieved, and the interstitial
/// (when the caps allow one) comes only after "Next level", before the next level loads.
/// </summary>
public static class BreakOrder
{
    public const int LevelComplete = 100;
    public const int Promotion = 200;
    public const int Rating = 300;
    public const int Interstitial = 400;
}
