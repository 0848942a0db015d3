using Kivo;

/// <summary>What one break after a fallen building is about, shared by its steps.</summary>
public sealed class BuildingBreak
{
    internal BuildingBreak(Building fallen, int fallenIndex, bool lastOfLevel, int number)
    {
        Fallen = fallen;
        FallenIndex = fallenIndex;
        LastOfLevel = lastOfLevel;
        Number = number;
    }

    /// <summary>The building that fell.</summary>
    public Building Fallen { get; }

    /// <summary>Its index in the controller's row of buildings.</summary>
    public int FallenIndex { get; }

    /// <summary>Every building of the row has fallen: the level is over once the break ends.</summary>
    public bool LastOfLevel { get; }

    /// <summary>1 for the first break of this battle, 2 for the next, …</summary>
    public int Number { get; }

    /// <summary>Set by a step that covered the screen with an advert during this break.</summary>
    public bool AdvertShown { get; set; }

    /// <summary>The steps that showed something in this break, in the order they showed.</summary>
    public IReadOnlyList<IBreakStep> Shown => shown;

    internal readonly List<IBreakStep> shown = new(4);
}
