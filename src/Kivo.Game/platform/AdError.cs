namespace Kivo;

/// <summary>Why an ad network could not load or show an advert.</summary>
public readonly record struct AdError(int Code, string Description)
{
    public const int NO_FILL = 509;
    public const int SHOW_FAILED = 520;
    public const int NOT_READY = 521;
    public const int ALREADY_SHOWING = 522;
    public const int NOT_INITIALISED = 523;

    public override string ToString() => $"{Description} (code {Code})";
}
