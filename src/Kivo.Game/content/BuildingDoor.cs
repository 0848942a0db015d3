/// <summary>A building's door: where it stands in front of the building (its z) and how its mesh is built.</summary>
internal sealed record BuildingDoor(float Z, Action<MeshBuilder> Build);
