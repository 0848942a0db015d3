/*
 * Turns a building kind into a scene object that can be shown whole or as loose physics pieces.
 * Create picks a list of cells for the kind, and SplitCell cuts each cell into boxes; those same
 * boxes feed both the single intact mesh and the separate piece bodies, so the two states match in
 * place and colour. Decorations go into the intact mesh only, while the rubble base and the door
 * get meshes of their own. All measurements are in model units with the ground at y = 0 and the
 * front towards -z; the root's scale enlarges them.
 */
using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Physics;
using Kivo.Engine.Rendering;

/// <summary>
/// Builds a destructible building in code: child 0 is the intact model (one mesh), child 1 the
/// damaged base, children 2+ the parts, each made of 3–8 box pieces with kinematic bodies that
/// together are the building's volume, ordered bottom to top so hits eat it from the roof down.
/// </summary>
internal static class BuildingFactory
{
    /// <summary>Buildings are modelled small and shown at this scale; debris (children of the row) keeps its own size.</summary>
    public const float Scale = 1.5f;

    /// <summary>
    /// One future part: Center and Size are in model units before Scale, and Splits is the number
    /// of boxes SplitCell cuts it into (3, 4, 6 or 8).
    /// </summary>
    private readonly record struct Cell(Vector3 Center, Vector3 Size, Color Color, int Splits);

    /// <summary>
    /// Returns the building still inactive, with its health and door already set; the caller
    /// decides when to activate it. A kind that the switches here don't name gets a plain Building
    /// with house cells, but no decoration, because Decorate has no default case. A new kind
    /// therefore needs an entry in each switch where the house values don't suit it.
    /// </summary>
    public static Building Create(World world, Transform parent, BuildingKind kind, Vector3 position, int health = 4)
    {
        // Children are found by index, so the order of creation below matters: Model, Base, the
        // parts, then the door. With the house's 40 cells the parts are children 2 to 41 and the
        // door is 42.
        var root = new SceneObject(world, kind.ToString(), parent, active: false) { Layer = Layers.Building };
        root.Transform.Position = position;
        root.Transform.LocalScale = new Vector3(Scale);
        Building building = kind switch
        {
            BuildingKind.Castle => root.AddComponent<Castle>(),
            BuildingKind.Cave => root.AddComponent<Cave>(),
            _ => root.AddComponent<Building>(),
        };
        building.health = health;
        var cells = kind switch
        {
            BuildingKind.Castle => CastleCells(),
            BuildingKind.Cave => CaveCells(),
            BuildingKind.Tower => TowerCells(),
            BuildingKind.Barn => BarnCells(),
            _ => HouseCells(),
        };

        var intact = new MeshBuilder();
        var pieces = new List<List<(Vector3 Center, Vector3 Size, Color Color)>>();
        var index = 0;
        foreach (var cell in cells)
        {
            // The running index shifts the light and dark pattern from one cell to the next, and
            // the list keeps the cell order that the part loop below relies on.
            var list = SplitCell(cell, index++);
            // Boxes are drawn at 98.5% of their size, which leaves thin seams that hint at the
            // pieces in the unbroken model.
            foreach (var p in list) intact.Box(p.Center, p.Size * 0.985f, p.Color, MeshBuilder.Shade(p.Color, 1.08f));
            pieces.Add(list);
        }
        Decorate(intact, kind);

        var model = new SceneObject(world, "Model", root.Transform) { Layer = Layers.Building };
        var intactMesh = intact.Build($"{kind} intact");
        ContentLibrary.AddRenderer(model, intactMesh);
        // While intact the parts are hidden, so the model itself is what meteors strike.
        var (min, max) = CellBounds(cells);
        // The hull covers the cells only, so roofs, turrets and flags stick out of it. For the
        // house it is 5 × 5.7 × 3 centred at y = 2.85, before the root's scale.
        var hull = model.AddComponent<BoxCollider>();
        hull.Size = max - min;
        hull.Center = (min + max) * 0.5f;

        var rubble = new SceneObject(world, "Base", root.Transform, active: false) { Layer = Layers.Building };
        ContentLibrary.AddRenderer(rubble, BaseMesh(kind));

        // One inactive part per cell, in cell order, so Part i always matches cells[i]. The pieces
        // are active themselves and appear as soon as their part does.
        for (var i = 0; i < pieces.Count; i++)
        {
            var part = new SceneObject(world, $"Part {i}", root.Transform, active: false) { Layer = Layers.Building };
            for (var j = 0; j < pieces[i].Count; j++)
            {
                var (center, size, color) = pieces[i][j];
                var piece = new SceneObject(world, $"Piece {j}", part.Transform) { Layer = Layers.Building };
                piece.Transform.LocalPosition = center;
                var r = ContentLibrary.AddRenderer(piece, ContentLibrary.PieceMesh(size));
                // The piece mesh is requested by size alone, so the colour has to come from the
                // tint.
                r.Tint = color;
                Bodies.AddBox(piece, size, kinematic: true, mass: 1f);
            }
        }

        // The cave has no door object; Decorate paints its mouth on the intact mesh, and
        // building.door is left unassigned here.
        if (kind != BuildingKind.Cave)
        {
            var door = new SceneObject(world, "Door", root.Transform) { Layer = Layers.Building };
            door.Transform.LocalPosition = new Vector3(0f, 0f, DoorZ(kind));
            ContentLibrary.AddRenderer(door, DoorMesh(kind));
            building.door = door;
        }
        return building;
    }

    /// <summary>
    /// Smallest box around all cells. The list must not be empty: the seed values would come back
    /// unchanged, with min far above max. Each of the cell lists here has entries.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) CellBounds(List<Cell> cells)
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
    private static List<(Vector3 Center, Vector3 Size, Color Color)> SplitCell(Cell cell, int index)
    {
        var result = new List<(Vector3 Center, Vector3 Size, Color Color)>(8);
        // Pieces along x, y and z. Their product is the piece count; any value not listed falls to
        // 2 × 1 × 2, which is four pieces.
        var (nx, ny, nz) = cell.Splits switch
        {
            3 => (3, 1, 1),
            4 => (2, 2, 1),
            6 => (2, 3, 1),
            8 => (2, 2, 2),
            _ => (2, 1, 2),
        };
        var step = new Vector3(cell.Size.X / nx, cell.Size.Y / ny, cell.Size.Z / nz);
        // Centre of the first piece, half a step in from the cell's lowest corner. A barn end cell
        // at x = -2.4, 1.2 wide and cut in 3, has steps of 0.4 and pieces at -2.8, -2.4 and -2.0.
        var corner = cell.Center - cell.Size * 0.5f + step * 0.5f;
        for (var y = 0; y < ny; y++)
        for (var x = 0; x < nx; x++)
        for (var z = 0; z < nz; z++)
        {
            // Neighbouring pieces differ by one in x + y + z, so they alternate between full and
            // 93% shade.
            var shade = ((x + y + z + index) & 1) == 0 ? 1f : 0.93f;
            result.Add((corner + new Vector3(x * step.X, y * step.Y, z * step.Z), step, MeshBuilder.Shade(cell.Color, shade)));
        }
        return result;
    }

    /// <summary>
    /// Storeys are the outer loop, so the list runs upwards as the parts require; the other cell
    /// lists keep the same rule.
    /// </summary>
    private static List<Cell> HouseCells()
    {
        // 4 wide, 2 deep, 4 storeys of plaster and timber, then a stepped red roof: 40 parts.
        var cells = new List<Cell>();
        var size = new Vector3(1.25f, 1.2f, 1.5f);
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 4; x++)
        for (var z = 0; z < 2; z++)
        {
            // True for the whole end columns, front and back, not just for single corner cells.
            var corner = x is 0 or 3;
            var color = corner ? Palette.Timber : y % 2 == 0 ? Palette.Plaster : Palette.PlasterShade;
            cells.Add(new Cell(new Vector3(-1.875f + x * 1.25f, 0.6f + y * 1.2f, -0.75f + z * 1.5f), size, color, corner ? 3 : (x + y) % 2 == 0 ? 4 : 6));
        }
        // Roof cells sit on the walls: 4 storeys × 1.2 end at 4.8, and a 0.9 high cell centred at
        // 5.25 spans 4.8 to 5.7, where Decorate sets the gable.
        for (var x = 0; x < 4; x++)
        for (var z = 0; z < 2; z++)
            cells.Add(new Cell(new Vector3(-1.875f + x * 1.25f, 5.25f, -0.75f + z * 1.5f), new Vector3(1.25f, 0.9f, 1.5f), Palette.RoofRed, 4));
        return cells;
    }

    private static List<Cell> CastleCells()
    {
        // A keep of 5 × 3 × 2 stone cells, then merlons on the front and back walls: 40 parts.
        var cells = new List<Cell>();
        var size = new Vector3(1.3f, 1.4f, 1.6f);
        for (var y = 0; y < 3; y++)
        for (var x = 0; x < 5; x++)
        for (var z = 0; z < 2; z++)
        {
            var color = (x + y) % 2 == 0 ? Palette.Stone : Palette.StoneDark;
            cells.Add(new Cell(new Vector3(-2.6f + x * 1.3f, 0.7f + y * 1.4f, -0.8f + z * 1.6f), size, color, x is 0 or 4 ? 8 : 4));
        }
        // Merlons are 0.8 wide at a 1.3 pitch, leaving gaps of 0.5. They stand on the keep's top
        // at 4.2, with outer faces flush with its walls at z = ±1.6.
        for (var x = 0; x < 5; x++)
        for (var z = 0; z < 2; z++)
            cells.Add(new Cell(new Vector3(-2.6f + x * 1.3f, 4.5f, -1.25f + z * 2.5f), new Vector3(0.8f, 0.6f, 0.7f), Palette.Stone, 3));
        return cells;
    }

    private static List<Cell> TowerCells()
    {
        // A watchtower: 2 × 2 cells over 7 storeys, then a stepped slate cap in two layers: 36 parts,
        // about as tall as the house so it stays in view under the HUD.
        var cells = new List<Cell>();
        const float storey = 0.85f;
        var size = new Vector3(1.3f, storey, 1.3f);
        for (var y = 0; y < 7; y++)
        for (var x = 0; x < 2; x++)
        for (var z = 0; z < 2; z++)
        {
            var color = y == 6 ? Palette.TowerTrim : (x + y + z) % 2 == 0 ? Palette.TowerStone : Palette.TowerStoneDark;
            cells.Add(new Cell(new Vector3(-0.65f + x * 1.3f, storey * 0.5f + y * storey, -0.65f + z * 1.3f), size, color, y % 3 == 0 ? 6 : 4));
        }
        // The walls end at 5.95; the cap layers then span 5.95 to 6.5 and 6.5 to 7.0, which is
        // where the flagpole starts.
        var top = 7 * storey;
        for (var layer = 0; layer < 2; layer++)
        {
            var w = layer == 0 ? 1.45f : 0.9f;
            var h = layer == 0 ? 0.55f : 0.5f;
            var bottom = top + (layer == 0 ? 0f : 0.55f);
            // Here w is the width of one cell, so the 2 × 2 layers measure 2.9 and 1.8 across
            // against 2.6 for the walls: an overhanging eave, then a step in.
            for (var x = 0; x < 2; x++)
            for (var z = 0; z < 2; z++)
                cells.Add(new Cell(new Vector3((x - 0.5f) * w, bottom + h * 0.5f, (z - 0.5f) * w), new Vector3(w, h, w), Palette.Slate, 3));
        }
        return cells;
    }

    private static List<Cell> BarnCells()
    {
        // A long red barn: 5 × 2 cells over 3 storeys with white corner posts, then a dark roof: 40 parts.
        var cells = new List<Cell>();
        var size = new Vector3(1.2f, 1.1f, 1.6f);
        for (var y = 0; y < 3; y++)
        for (var x = 0; x < 5; x++)
        for (var z = 0; z < 2; z++)
        {
            var color = x is 0 or 4 ? Palette.BarnTrim : y % 2 == 0 ? Palette.BarnRed : Palette.BarnRedDark;
            cells.Add(new Cell(new Vector3(-2.4f + x * 1.2f, 0.55f + y * 1.1f, -0.8f + z * 1.6f), size, color, x is 0 or 4 ? 3 : (x + y) % 2 == 0 ? 6 : 4));
        }
        // Roof cells span 3.3 to 4.1, from the top of the three 1.1 storeys to the foot of the
        // gable in Decorate.
        for (var x = 0; x < 5; x++)
        for (var z = 0; z < 2; z++)
            cells.Add(new Cell(new Vector3(-2.4f + x * 1.2f, 3.7f, -0.8f + z * 1.6f), new Vector3(1.2f, 0.8f, 1.6f), Palette.BarnRoof, 4));
        return cells;
    }

    /// <summary>
    /// Puts the door just at or before the front wall, so it must follow any change in cell depth.
    /// The house wall is at -1.5 and its door leaf, 0.2 thick and centred at -1.62, ends at -1.52.
    /// </summary>
    private static float DoorZ(BuildingKind kind) => kind switch
    {
        BuildingKind.Castle => -1.75f,
        BuildingKind.Tower => -1.42f,
        BuildingKind.Barn => -1.72f,
        _ => -1.62f,
    };

    private static List<Cell> CaveCells()
    {
        // A rock mound: the cells of a 5 × 4 × 3 grid inside a half-ellipsoid (about 35 parts).
        var cells = new List<Cell>();
        var size = new Vector3(1.3f, 1.1f, 1.3f);
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 5; x++)
        for (var z = 0; z < 3; z++)
        {
            var c = new Vector3(-2.6f + x * 1.3f, 0.55f + y * 1.1f, -1.3f + z * 1.3f);
            // Ellipsoid test on the cell's centre: above 1 it lies outside and is dropped. The end
            // cell at x = 2.6, z = 1.3 gives 0.885 on the lowest layer and stays, but 1.006 on the
            // next and goes. The layers keep 15, 11, 11 and 3 cells.
            var e = (c.X * c.X) / 12f + (c.Y * c.Y) / 20f + (c.Z * c.Z) / 5.5f;
            if (e > 1f) continue;
            var color = y == 3 || (y == 2 && (x is 0 or 4)) ? Palette.Moss : (x + z + y) % 2 == 0 ? Palette.Rock : Palette.RockDark;
            cells.Add(new Cell(c, size, color, (x + y + z) % 3 == 0 ? 8 : 4));
        }
        return cells;
    }

    /// <summary>
    /// Adds detail to the intact mesh only: nothing here gets a piece, a collider or a share of the
    /// hull. Positions are tied by hand to the cell lists, so resizing cells means moving these
    /// too.
    /// </summary>
    private static void Decorate(MeshBuilder b, BuildingKind kind)
    {
        switch (kind)
        {
            case BuildingKind.House:
                // Windows sit at the centres of the two middle columns on the upper three storeys,
                // leaving the ground storey to the door. Each spans z -1.55 to -1.49, across the
                // wall face at -1.5, so it shows in front of the wall.
                foreach (var x in new[] { -0.625f, 0.625f })
                foreach (var y in new[] { 1.8f, 3.0f, 4.2f })
                    b.Box(new Vector3(x, y, -1.52f), new Vector3(0.6f, 0.6f, 0.06f), Palette.Window);
                b.Cylinder(new Vector3(1.3f, 5.7f, 0.4f), 0.25f, 1.1f, 6, Palette.StoneDark);
                Gable(b, new Vector3(0f, 5.7f, 0f), new Vector3(5.4f, 1.3f, 3.4f), Palette.RoofRed);
                break;
            case BuildingKind.Castle:
                b.Box(new Vector3(0f, 3.2f, -1.62f), new Vector3(0.7f, 1.4f, 0.06f), Palette.Banner);
                // The turrets reach in to x = ±2.65, overlapping the keep's edge at ±3.25 so that
                // no gap shows.
                foreach (var x in new[] { -3.55f, 3.55f })
                {
                    b.Cylinder(new Vector3(x, 0f, 0f), 0.9f, 5.2f, 8, Palette.StoneDark, Palette.Stone);
                    b.Cone(new Vector3(x, 5.2f, 0f), 1.1f, 1.6f, 8, Palette.Banner);
                }
                break;
            case BuildingKind.Tower:
                foreach (var y in new[] { 2.1f, 3.6f, 5.0f })
                    b.Box(new Vector3(0f, y, -1.32f), new Vector3(0.45f, 0.6f, 0.06f), Palette.Window);
                b.Cylinder(new Vector3(0f, 7.0f, 0f), 0.06f, 1.2f, 5, Palette.Timber);
                b.Box(new Vector3(0.35f, 7.95f, 0f), new Vector3(0.7f, 0.4f, 0.04f), Palette.Banner);
                break;
            case BuildingKind.Barn:
                b.Box(new Vector3(0f, 2.75f, -1.62f), new Vector3(0.9f, 0.7f, 0.06f), Palette.Window);
                b.Box(new Vector3(-1.2f, 1.4f, -1.62f), new Vector3(0.8f, 0.1f, 0.06f), Palette.BarnTrim);
                b.Box(new Vector3(1.2f, 1.4f, -1.62f), new Vector3(0.8f, 0.1f, 0.06f), Palette.BarnTrim);
                Gable(b, new Vector3(0f, 4.1f, 0f), new Vector3(6.4f, 1.5f, 3.6f), Palette.BarnRoof);
                break;
            case BuildingKind.Cave:
                b.Box(new Vector3(0f, 0.9f, -1.98f), new Vector3(1.6f, 1.8f, 0.08f), Palette.CaveMouth);
                b.Icosphere(new Vector3(-3.2f, 0.5f, -0.6f), 0.8f, 1, Palette.RockDark, 0.2f, 3);
                b.Icosphere(new Vector3(3.1f, 0.4f, 0.8f), 0.7f, 1, Palette.Rock, 0.2f, 5);
                break;
        }
    }

    /// <summary>A pitched roof: a prism with its ridge along x, standing on <paramref name="baseCenter"/>.</summary>
    private static void Gable(MeshBuilder b, Vector3 baseCenter, Vector3 size, Color color)
    {
        // Names: l and r are the left and right ends, 0 the front edge, 1 the back edge and t the
        // ridge. Corner order decides which way a face looks, so keep it when editing.
        var h = size * 0.5f;
        var l0 = baseCenter + new Vector3(-h.X, 0f, -h.Z);
        var l1 = baseCenter + new Vector3(-h.X, 0f, h.Z);
        var r0 = baseCenter + new Vector3(h.X, 0f, -h.Z);
        var r1 = baseCenter + new Vector3(h.X, 0f, h.Z);
        var lt = baseCenter + new Vector3(-h.X, size.Y, 0f);
        var rt = baseCenter + new Vector3(h.X, size.Y, 0f);
        b.Quad(l0, lt, rt, r0, color); // front slope
        b.Quad(r1, rt, lt, l1, MeshBuilder.Shade(color, 0.85f)); // back slope
        b.Triangle(l1, lt, l0, MeshBuilder.Shade(color, 0.75f)); // gable ends
        b.Triangle(r0, rt, r1, MeshBuilder.Shade(color, 0.75f));
        b.Quad(l0, r0, r1, l1, MeshBuilder.Shade(color, 0.6f)); // underside
    }

    private static Mesh BaseMesh(BuildingKind kind)
    {
        var b = new MeshBuilder();
        var width = kind switch
        {
            BuildingKind.Castle => 7f,
            BuildingKind.Barn => 6.6f,
            BuildingKind.Tower => 3.6f,
            _ => 5.6f,
        };
        b.Box(new Vector3(0f, 0.12f, 0f), new Vector3(width, 0.24f, 3.8f), Palette.Rubble);
        for (var i = 0; i < 9; i++)
        {
            // Nine stones run from -0.4 to +0.4 of the width; for the tower that is x -1.44 to
            // 1.44. The remainder term scatters z between -1 and 1 the same way on each build.
            var x = -width * 0.4f + i * width * 0.1f;
            b.Icosphere(new Vector3(x, 0.25f, ((i * 37) % 5 - 2) * 0.5f), 0.3f + (i % 3) * 0.08f, 0, i % 2 == 0 ? Palette.Rubble : Palette.StoneDark, 0.25f, i);
        }
        return b.Build($"{kind} base");
    }

    /// <summary>
    /// Modelled around the door object's own origin, with its foot at y = 0; DoorZ supplies the
    /// distance to the wall.
    /// </summary>
    private static Mesh DoorMesh(BuildingKind kind)
    {
        var b = new MeshBuilder();
        if (kind == BuildingKind.Castle)
        {
            b.Box(new Vector3(0f, 0.9f, 0f), new Vector3(1.4f, 1.8f, 0.3f), Palette.Timber);
            b.Box(new Vector3(0f, 1.9f, 0f), new Vector3(1.8f, 0.3f, 0.4f), Palette.StoneDark);
        }
        else
        {
            b.Box(new Vector3(0f, 0.75f, 0f), new Vector3(0.9f, 1.5f, 0.2f), Palette.Timber);
            // The canopy is shifted towards -z and reaches 0.4 out from the door's centre, while
            // the leaf reaches only 0.1.
            b.Box(new Vector3(0f, 1.6f, -0.15f), new Vector3(1.3f, 0.12f, 0.5f), Palette.RoofRed);
        }
        return b.Build($"{kind} door");
    }
}
