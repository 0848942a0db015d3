namespace Kivo.Engine.Platform;

/// <summary>Ends the application.</summary>
public interface IQuitService
{
    void Quit();
}
