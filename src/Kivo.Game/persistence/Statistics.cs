using Kivo.Engine.Platform;

namespace Kivo;

/// <summary>Flags about the player's history kept in the settings store; for now whether the rating request was shown.</summary>
public sealed class Statistics : Singleton<Statistics>
{
    public const string RATING_REQUEST_SHOWN = "RatingRequestShown";

    private bool ratingRequestShown;

    public bool RatingRequestShown
    {
        get => ratingRequestShown;
        set
        {
            ratingRequestShown = value;
            PlatformServices.Settings.SetInt(RATING_REQUEST_SHOWN, value ? 1 : 0);
        }
    }

    protected override void OnCreated() => ratingRequestShown = PlatformServices.Settings.GetInt(RATING_REQUEST_SHOWN, 0) > 0;
}
