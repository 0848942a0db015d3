using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Physics;
using Kivo.Engine.Rendering;

/// <summary>
/// Builds a destructible building in code from its kind's <see cref="BuildingDesign"/>: child 0 is
/// the intact model (one mesh), child 1 the damaged base, children 2+ the parts, each made of 3–8
/// box pieces with kinematic bodies that together are the building's volume, ordered bottom to
/// top so hits eat it from the roof down.
/// </summary>
internal static class BuildingFactory
{
    /// <summary>Buildings are modelled small and shown at this scale; debris (children of the row) keeps its own size.</summary>
    public const float Scale = 1.5f;

    /// <exception cref="ArgumentOutOfRangeException">The kind has no design, or one of its cells asks for a piece count no grid gives.</exception>
    public static Building Create(World world, Transform parent, BuildingKind kind, Vector3 position, int health = 4)
    {
        var design = BuildingDesigns.For(kind);
        var cells = design.Cells();
        // Cut first, so a design fault is reported before anything of the building exists.
        var pieces = new List<List<(Vector3 Center, Vector3 Size, Color Color)>>(cells.Count);
        for (var i = 0; i < cells.Count; i++) pieces.Add(SplitCell(cells[i], i, kind));

        var root = new SceneObject(world, kind.ToString(), parent, active: false) { Layer = Layers.Building };
        root.Transform.Position = position;
        root.Transform.LocalScale = new Vector3(Scale);
        var building = design.AddBehaviour(root);
        building.health = health;

        var intact = new MeshBuilder();
        foreach (var list in pieces)
        foreach (var p in list)
            intact.Box(p.Center, p.Size * 0.985f, p.Color, MeshBuilder.Shade(p.Color, 1.08f));
        design.Decorate(intact);

        var model = new SceneObject(world, "Model", root.Transform) { Layer = Layers.Building };
        var intactMesh = intact.Build($"{kind} intact");
        ContentLibrary.AddRenderer(model, intactMesh);
        // While intact the parts are hidden, so the model itself is what meteors strike.
        var (min, max) = CellBounds(cells);
        var hull = model.AddComponent<BoxCollider>();
        hull.Size = max - min;
        hull.Center = (min + max) * 0.5f;

        var rubble = new SceneObject(world, "Base", root.Transform, active: false) { Layer = Layers.Building };
        ContentLibrary.AddRenderer(rubble, BaseMesh(kind, design.BaseWidth));

        for (var i = 0; i < pieces.Count; i++)
        {
            var part = new SceneObject(world, $"Part {i}", root.Transform, active: false) { Layer = Layers.Building };
            for (var j = 0; j < pieces[i].Count; j++)
            {
                var (center, size, color) = pieces[i][j];
                var piece = new SceneObject(world, $"Piece {j}", part.Transform) { Layer = Layers.Building };
                piece.Transform.LocalPosition = center;
                var r = ContentLibrary.AddRenderer(piece, ContentLibrary.PieceMesh(size));
                r.Tint = color;
                Bodies.AddBox(piece, size, kinematic: true, mass: 1f);
            }
        }

        if (design.Door is { } doorDesign)
        {
            var door = new SceneObject(world, "Door", root.Transform) { Layer = Layers.Building };
            door.Transform.LocalPosition = new Vector3(0f, 0f, doorDesign.Z);
            var b = new MeshBuilder();
            doorDesign.Build(b);
            ContentLibrary.AddRenderer(door, b.Build($"{kind} door"));
            building.door = door;
        }
        return building;
    }

    private static (Vector3 Min, Vector3 Max) CellBounds(List<BuildingCell> cells)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in cells)
        {
            min = Vector3.Min(min, c.Center - c.Size * 0.5f);
            max = Vector3.Max(max, c.Center + c.Size * 0.5f);
        }
        return (min, max);
    }

    /// <summary>A part's pieces: the cell cut into 3–8 boxes, the pattern varying from cell to cell.</summary>
    private static List<(Vector3 Center, Vector3 Size, Color Color)> SplitCell(BuildingCell cell, int index, BuildingKind kind)
    {
        var result = new List<(Vector3 Center, Vector3 Size, Color Color)>(8);
        var (nx, ny, nz) = BuildingPieces.Grid(cell.Pieces, kind);
        var step = new Vector3(cell.Size.X / nx, cell.Size.Y / ny, cell.Size.Z / nz);
        var corner = cell.Center - cell.Size * 0.5f + step * 0.5f;
        for (var y = 0; y < ny; y++)
        for (var x = 0; x < nx; x++)
        for (var z = 0; z < nz; z++)
        {
            var shade = ((x + y + z + index) & 1) == 0 ? 1f : 0.93f;
            result.Add((corner + new Vector3(x * step.X, y * step.Y, z * step.Z), step, MeshBuilder.Shade(cell.Color, shade)));
        }
        return result;
    }

    private static Mesh BaseMesh(BuildingKind kind, float width)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.12f, 0f), new Vector3(width, 0.24f, 3.8f), Palette.Rubble);
        for (var i = 0; i < 9; i++)
        {
            var x = -width * 0.4f + i * width * 0.1f;
            b.Icosphere(new Vector3(x, 0.25f, ((i * 37) % 5 - 2) * 0.5f), 0.3f + (i % 3) * 0.08f, 0, i % 2 == 0 ? Palette.Rubble : Palette.StoneDark, 0.25f, i);
        }
        return b.Build($"{kind} base");
    }
}
