namespace Kivo;

/// <summary>How the desktop ad network answers: whether a load is filled, whether a show fails.</summary>
public interface IAdOutcomes
{
    bool Fills(DesktopAdvertKind kind);

    bool ShowFails(DesktopAdvertKind kind);
}
