/*
 * Decides when an advert can be closed and which texts it shows.
 */
namespace Kivo;

public enum DesktopAdvertKind
{
    Interstitial,
    RewardedVideo,
}
