/*
 * Supplies the record that BuildingFactory.Create looks up with For and then runs: its delegates
 * make a new cell list and draw the decoration for each building. The cells carry the destructible
 * volume, since they are cut into pieces and their bounds size the intact model's collider.
 * Decoration goes into the intact mesh alone, so it has no pieces and does not widen that
 * collider. The methods share one frame, in units before BuildingFactory.Scale: ground at y = 0,
 * centred on x and z, front towards -z. Walls, roof, decoration and door z are separate literals
 * that must agree, so a resized building needs all of them changed.
 */
using System.Numerics;
using Kivo;
using Kivo.Engine.Rendering;

/// <summary>
/// The five building kinds as data: one <see cref="BuildingDesign"/> each, built by
/// <see cref="BuildingFactory"/>. A new kind is a value of <see cref="BuildingKind"/> and a record
/// here (its cells, decoration, door and base width); a kind without a record is refused by name.
/// </summary>
internal static class BuildingDesigns
{
    /// <summary>
    /// Built once, on first use of the class; ToDictionary throws if two records share a kind. Each
    /// door z is fitted to its front wall: the house wall ends at z = -1.5, and a PlainDoor 0.2
    /// deep centred at -1.62 has its back at -1.52, just clear of it.
    /// </summary>
    private static readonly Dictionary<BuildingKind, BuildingDesign> All = new BuildingDesign[]
    {
        new(BuildingKind.House, root => root.AddComponent<Building>(), HouseCells, DecorateHouse, new BuildingDoor(-1.62f, PlainDoor), BaseWidth: 5.6f),
        new(BuildingKind.Castle, root => root.AddComponent<Castle>(), CastleCells, DecorateCastle, new BuildingDoor(-1.75f, CastleDoor), BaseWidth: 7f),
        new(BuildingKind.Cave, root => root.AddComponent<Cave>(), CaveCells, DecorateCave, Door: null, BaseWidth: 5.6f),
        new(BuildingKind.Tower, root => root.AddComponent<Building>(), TowerCells, DecorateTower, new BuildingDoor(-1.42f, PlainDoor), BaseWidth: 3.6f),
        new(BuildingKind.Barn, root => root.AddComponent<Building>(), BarnCells, DecorateBarn, new BuildingDoor(-1.72f, PlainDoor), BaseWidth: 6.6f),
    }.ToDictionary(d => d.Kind);

    /// <summary>The design of <paramref name="kind"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No design is written for that kind.</exception>
    public static BuildingDesign For(BuildingKind kind) =>
        All.TryGetValue(kind, out var design)
            ? design
            : throw new ArgumentOutOfRangeException(nameof(kind), kind, $"No building design for the kind '{kind}'; designs exist for {string.Join(", ", All.Keys)}");

    /// <summary>The kinds that have a design.</summary>
    public static IEnumerable<BuildingKind> Kinds => All.Keys;

    /// <summary>
    /// List order becomes part order in the factory, so y is the outermost loop and the roof is
    /// added last; another order would break the bottom-to-top rule that hits rely on.
    /// </summary>
    private static List<BuildingCell> HouseCells()
    {
        // 4 wide, 2 deep, 4 storeys of plaster and timber, then a stepped red roof: 40 parts.
        var cells = new List<BuildingCell>();
        var size = new Vector3(1.25f, 1.2f, 1.5f);
        // The x centres run from -1.875 to 1.875, so the walls span -2.5 to 2.5; the storeys end
        // at y = 4.8, where the roof cells begin (5.25 - 0.45).
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 4; x++)
        for (var z = 0; z < 2; z++)
        {
            var corner = x is 0 or 3;
            var color = corner ? Palette.Timber : y % 2 == 0 ? Palette.Plaster : Palette.PlasterShade;
            // The piece count must be one BuildingPieces.Grid accepts, or Create throws. End
            // columns break into 3; the others alternate, for example x = 1, y = 1 gives 4 and x =
            // 2, y = 1 gives 6.
            cells.Add(new BuildingCell(new Vector3(-1.875f + x * 1.25f, 0.6f + y * 1.2f, -0.75f + z * 1.5f), size, color, corner ? 3 : (x + y) % 2 == 0 ? 4 : 6));
        }
        for (var x = 0; x < 4; x++)
        for (var z = 0; z < 2; z++)
            cells.Add(new BuildingCell(new Vector3(-1.875f + x * 1.25f, 5.25f, -0.75f + z * 1.5f), new Vector3(1.25f, 0.9f, 1.5f), Palette.RoofRed, 4));
        return cells;
    }

    private static List<BuildingCell> CastleCells()
    {
        // A keep of 5 × 3 × 2 stone cells, then merlons on the front and back walls: 40 parts.
        var cells = new List<BuildingCell>();
        var size = new Vector3(1.3f, 1.4f, 1.6f);
        for (var y = 0; y < 3; y++)
        for (var x = 0; x < 5; x++)
        for (var z = 0; z < 2; z++)
        {
            // Leaving z out of the sum gives the front and back cell of a column the same shade,
            // so the chequer shows on the front and back walls.
            var color = (x + y) % 2 == 0 ? Palette.Stone : Palette.StoneDark;
            cells.Add(new BuildingCell(new Vector3(-2.6f + x * 1.3f, 0.7f + y * 1.4f, -0.8f + z * 1.6f), size, color, x is 0 or 4 ? 8 : 4));
        }
        // Merlons are 0.8 wide at a 1.3 pitch, leaving gaps of 0.5. Centred at z = -1.25 and 1.25
        // with depth 0.7, their outer faces lie flush with the walls at -1.6 and 1.6.
        for (var x = 0; x < 5; x++)
        for (var z = 0; z < 2; z++)
            cells.Add(new BuildingCell(new Vector3(-2.6f + x * 1.3f, 4.5f, -1.25f + z * 2.5f), new Vector3(0.8f, 0.6f, 0.7f), Palette.Stone, 3));
        return cells;
    }

    private static List<BuildingCell> TowerCells()
    {
        // A watchtower: 2 × 2 cells over 7 storeys, then a stepped slate cap in two layers: 36 parts,
        // about as tall as the house so it stays in view under the HUD.
        var cells = new List<BuildingCell>();
        const float storey = 0.85f;
        var size = new Vector3(1.3f, storey, 1.3f);
        for (var y = 0; y < 7; y++)
        for (var x = 0; x < 2; x++)
        for (var z = 0; z < 2; z++)
        {
            var color = y == 6 ? Palette.TowerTrim : (x + y + z) % 2 == 0 ? Palette.TowerStone : Palette.TowerStoneDark;
            // Storeys 0, 3 and 6 break into 6 pieces and the rest into 4.
            cells.Add(new BuildingCell(new Vector3(-0.65f + x * 1.3f, storey * 0.5f + y * storey, -0.65f + z * 1.3f), size, color, y % 3 == 0 ? 6 : 4));
        }
        var top = 7 * storey;
        for (var layer = 0; layer < 2; layer++)
        {
            // The lower layer is 2.9 across, overhanging the 2.6 body by 0.15 a side; the upper
            // one narrows to 1.8. They stack from y = 5.95 to 6.5 and then to 7.0, so the 0.55 in
            // the upper layer's bottom must equal the lower layer's height.
            var w = layer == 0 ? 1.45f : 0.9f;
            var h = layer == 0 ? 0.55f : 0.5f;
            var bottom = top + (layer == 0 ? 0f : 0.55f);
            for (var x = 0; x < 2; x++)
            for (var z = 0; z < 2; z++)
                cells.Add(new BuildingCell(new Vector3((x - 0.5f) * w, bottom + h * 0.5f, (z - 0.5f) * w), new Vector3(w, h, w), Palette.Slate, 3));
        }
        return cells;
    }

    private static List<BuildingCell> BarnCells()
    {
        // A long red barn: 5 × 2 cells over 3 storeys with white corner posts, then a dark roof: 40 parts.
        var cells = new List<BuildingCell>();
        var size = new Vector3(1.2f, 1.1f, 1.6f);
        for (var y = 0; y < 3; y++)
        for (var x = 0; x < 5; x++)
        for (var z = 0; z < 2; z++)
        {
            // The white posts are the whole end columns, front and back.
            var color = x is 0 or 4 ? Palette.BarnTrim : y % 2 == 0 ? Palette.BarnRed : Palette.BarnRedDark;
            cells.Add(new BuildingCell(new Vector3(-2.4f + x * 1.2f, 0.55f + y * 1.1f, -0.8f + z * 1.6f), size, color, x is 0 or 4 ? 3 : (x + y) % 2 == 0 ? 6 : 4));
        }
        for (var x = 0; x < 5; x++)
        for (var z = 0; z < 2; z++)
            cells.Add(new BuildingCell(new Vector3(-2.4f + x * 1.2f, 3.7f, -0.8f + z * 1.6f), new Vector3(1.2f, 0.8f, 1.6f), Palette.BarnRoof, 4));
        return cells;
    }

    private static List<BuildingCell> CaveCells()
    {
        // A rock mound: the cells of a 5 × 4 × 3 grid inside a half-ellipsoid (about 35 parts).
        var cells = new List<BuildingCell>();
        var size = new Vector3(1.3f, 1.1f, 1.3f);
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 5; x++)
        for (var z = 0; z < 3; z++)
        {
            var c = new Vector3(-2.6f + x * 1.3f, 0.55f + y * 1.1f, -1.3f + z * 1.3f);
            // Tests the cell's centre only, so a kept cell's corners may stick out of the
            // ellipsoid. For example, x = 0, z = 0 gives about 0.89 on the ground row and is kept,
            // but 1.007 one row up and is dropped. The rows keep 15, 11, 11 and 3 cells, 40 in
            // all; changing a divisor changes the part count.
            var e = (c.X * c.X) / 12f + (c.Y * c.Y) / 20f + (c.Z * c.Z) / 5.5f;
            if (e > 1f) continue;
            // Moss covers the top row and the outer ends of the row below it, where no cell lies
            // above.
            var color = y == 3 || (y == 2 && (x is 0 or 4)) ? Palette.Moss : (x + z + y) % 2 == 0 ? Palette.Rock : Palette.RockDark;
            cells.Add(new BuildingCell(c, size, color, (x + y + z) % 3 == 0 ? 8 : 4));
        }
        return cells;
    }

    private static void DecorateHouse(MeshBuilder b)
    {
        // The columns match the two middle cell columns and the heights match storeys 1 to 3,
        // leaving the ground storey to the door. At z = -1.52 the panes stand 0.05 proud of the
        // wall, so they are not buried in it.
        foreach (var x in new[] { -0.625f, 0.625f })
        foreach (var y in new[] { 1.8f, 3.0f, 4.2f })
            b.Box(new Vector3(x, y, -1.52f), new Vector3(0.6f, 0.6f, 0.06f), Palette.Window);
        b.Cylinder(new Vector3(1.3f, 5.7f, 0.4f), 0.25f, 1.1f, 6, Palette.StoneDark);
        // Starts at y = 5.7, the top of the roof cells, and overhangs the walls by 0.2 on each
        // side.
        Gable(b, new Vector3(0f, 5.7f, 0f), new Vector3(5.4f, 1.3f, 3.4f), Palette.RoofRed);
    }

    private static void DecorateCastle(MeshBuilder b)
    {
        b.Box(new Vector3(0f, 3.2f, -1.62f), new Vector3(0.7f, 1.4f, 0.06f), Palette.Banner);
        // The round towers sink into the keep: their inner edge is at 2.65 while the wall ends at
        // 3.25, so no gap shows. Being decoration, they lie outside the collider's bounds.
        foreach (var x in new[] { -3.55f, 3.55f })
        {
            b.Cylinder(new Vector3(x, 0f, 0f), 0.9f, 5.2f, 8, Palette.StoneDark, Palette.Stone);
            b.Cone(new Vector3(x, 5.2f, 0f), 1.1f, 1.6f, 8, Palette.Banner);
        }
    }

    private static void DecorateTower(MeshBuilder b)
    {
        foreach (var y in new[] { 2.1f, 3.6f, 5.0f })
            b.Box(new Vector3(0f, y, -1.32f), new Vector3(0.45f, 0.6f, 0.06f), Palette.Window);
        // The pole stands on the cap's top at y = 7.0; the flag starts at x = 0 so that it hangs
        // from the pole.
        b.Cylinder(new Vector3(0f, 7.0f, 0f), 0.06f, 1.2f, 5, Palette.Timber);
        b.Box(new Vector3(0.35f, 7.95f, 0f), new Vector3(0.7f, 0.4f, 0.04f), Palette.Banner);
    }

    private static void DecorateBarn(MeshBuilder b)
    {
        b.Box(new Vector3(0f, 2.75f, -1.62f), new Vector3(0.9f, 0.7f, 0.06f), Palette.Window);
        b.Box(new Vector3(-1.2f, 1.4f, -1.62f), new Vector3(0.8f, 0.1f, 0.06f), Palette.BarnTrim);
        b.Box(new Vector3(1.2f, 1.4f, -1.62f), new Vector3(0.8f, 0.1f, 0.06f), Palette.BarnTrim);
        Gable(b, new Vector3(0f, 4.1f, 0f), new Vector3(6.4f, 1.5f, 3.6f), Palette.BarnRoof);
    }

    private static void DecorateCave(MeshBuilder b)
    {
        // Stands in for a door, since the cave's record has none; it is part of the intact mesh
        // and sits just proud of the front cells at z = -1.95.
        b.Box(new Vector3(0f, 0.9f, -1.98f), new Vector3(1.6f, 1.8f, 0.08f), Palette.CaveMouth);
        b.Icosphere(new Vector3(-3.2f, 0.5f, -0.6f), 0.8f, 1, Palette.RockDark, 0.2f, 3);
        b.Icosphere(new Vector3(3.1f, 0.4f, 0.8f), 0.7f, 1, Palette.Rock, 0.2f, 5);
    }

    /// <summary>
    /// Doors are modelled round their own origin with the foot at y = 0; the factory moves the
    /// object to the record's z.
    /// </summary>
    private static void CastleDoor(MeshBuilder b)
    {
        b.Box(new Vector3(0f, 0.9f, 0f), new Vector3(1.4f, 1.8f, 0.3f), Palette.Timber);
        b.Box(new Vector3(0f, 1.9f, 0f), new Vector3(1.8f, 0.3f, 0.4f), Palette.StoneDark);
    }

    private static void PlainDoor(MeshBuilder b)
    {
        b.Box(new Vector3(0f, 0.75f, 0f), new Vector3(0.9f, 1.5f, 0.2f), Palette.Timber);
        // The canopy reaches z = -0.4, which is 0.3 in front of the door leaf, and its underside
        // at 1.54 clears the leaf's top at 1.5.
        b.Box(new Vector3(0f, 1.6f, -0.15f), new Vector3(1.3f, 0.12f, 0.5f), Palette.RoofRed);
    }

    /// <summary>A pitched roof: a prism with its ridge along x, standing on <paramref name="baseCenter"/>.</summary>
    private static void Gable(MeshBuilder b, Vector3 baseCenter, Vector3 size, Color color)
    {
        // Halves are used for x and z only; the ridge takes the full size.Y because baseCenter
        // lies at the bottom of the prism.
        var h = size * 0.5f;
        var l0 = baseCenter + new Vector3(-h.X, 0f, -h.Z);
        var l1 = baseCenter + new Vector3(-h.X, 0f, h.Z);
        var r0 = baseCenter + new Vector3(h.X, 0f, -h.Z);
        var r1 = baseCenter + new Vector3(h.X, 0f, h.Z);
        var lt = baseCenter + new Vector3(-h.X, size.Y, 0f);
        var rt = baseCenter + new Vector3(h.X, size.Y, 0f);
        // All five faces list their corners so that the right-hand normal points outwards;
        // reversing one would turn that face inwards. The darker shades set the faces apart.
        b.Quad(l0, lt, rt, r0, color); // front slope
        b.Quad(r1, rt, lt, l1, MeshBuilder.Shade(color, 0.85f)); // back slope
        b.Triangle(l1, lt, l0, MeshBuilder.Shade(color, 0.75f)); // gable ends
        b.Triangle(r0, rt, r1, MeshBuilder.Shade(color, 0.75f));
        b.Quad(l0, r0, r1, l1, MeshBuilder.Shade(color, 0.6f)); // underside
    }
}
