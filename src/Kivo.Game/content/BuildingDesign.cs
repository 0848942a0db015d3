using Kivo;
using Kivo.Engine.Core;

/// <summary>
/// Everything that makes one kind of building what it is, in one place: the behaviour that breaks
/// it, its cells (the parts, bottom to top, each with its piece count), the decoration drawn on the
/// intact model, its door (none for a cave), and the width of the rubble base it leaves.
/// <see cref="BuildingDesigns"/> holds the one record per <see cref="BuildingKind"/>.
/// </summary>
internal sealed record BuildingDesign(
    BuildingKind Kind,
    Func<SceneObject, Building> AddBehaviour,
    Func<List<BuildingCell>> Cells,
    Action<MeshBuilder> Decorate,
    BuildingDoor? Door,
    float BaseWidth);
