using System.Numerics;
using Kivo.Engine.Rendering;

/// <summary>
/// One part of a building before it is cut up: a box of the building's volume (in the building's
/// own units, before <see cref="BuildingFactory.Scale"/>), its colour, and how many pieces it
/// breaks into (one of <see cref="BuildingPieces.Counts"/>).
/// </summary>
internal readonly record struct BuildingCell(Vector3 Center, Vector3 Size, Color Color, int Pieces);
