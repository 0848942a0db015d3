namespace Kivo.Engine.Core;

/// <summary>Builds the objects of one named stage (a scene made in code).</summary>
public interface IStageBuilder
{
    /// <summary>The load name of the stage.</summary>
    string Name { get; }

    /// <summary>Makes the stage's objects; root objects made here join <paramref name="stage"/>.</summary>
    void Build(Stage stage);
}
