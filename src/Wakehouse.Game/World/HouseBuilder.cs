/*
 * Turns the character grids of FloorPlan into static boxes, storey by storey, and records the
 * resulting rooms, doorways, windows and staircases in a HouseLayout for other code to look up.
 * The building steps choose cells with Mask, merge them with Rectangles and place boxes from the
 * corners WorldRect returns. Columns run east along X and rows run south along Z, so the Y of a
 * Vector2 here holds a world Z. Both storeys must be finished before BuildLamps, which reads the
 * rooms and windows already in the layout.
 */
using System.Numerics;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Game.World;

/// <summary>
/// Builds the house's architecture from the floor plans: floors, ceilings, walls, doorways, windows,
/// staircases, lamps and moonlight. Every piece is static, so the renderer batches it and the navigation
/// bake walks on the floors and stairs.
/// </summary>
public sealed class HouseBuilder
{
    /// <summary>
    /// Slabs extend downward from the storey's height, which keeps the walking surface exactly at
    /// that height: the ground floor spans -0.2 to 0.
    /// </summary>
    private const float SlabThickness = 0.2f;
    private const float StepRise = 0.1875f;
    private const float LintelDepth = 1f;

    private readonly GameHost host;
    private readonly HousePalette palette;
    private readonly HouseLayout layout = new();
    /// <summary>
    /// Null until Build creates it; BuildYard and BuildLamps attach to it, so they cannot run
    /// earlier.
    /// </summary>
    private SceneObject root = null!;

    public HouseBuilder(GameHost host, HousePalette? palette = null)
    {
        this.host = host;
        this.palette = palette ?? new HousePalette();
    }

    public HousePalette Palette => palette;

    /// <summary>
    /// The half cell moves the point from the cell's north-west corner to its middle: column 3, row
    /// 2 gives X = 3.5 cells and Z = 2.5 cells.
    /// </summary>
    public static Vector3 CellCenter(int column, int row, float y) =>
        new((column + 0.5f) * FloorPlan.Cell, y, (row + 0.5f) * FloorPlan.Cell);

    /// <summary>
    /// Call this once per builder. The layout is created with the builder, so a second call would
    /// append the same doorways, windows and staircases to its lists again.
    /// </summary>
    public HouseLayout Build(SceneObject? parent = null)
    {
        root = host.CreateObject("House", parent);
        for (int storey = 0; storey < FloorPlan.Storeys.Count; storey++)
        {
            var plan = FloorPlan.Storeys[storey];
            var group = host.CreateObject(storey == 0 ? "GroundFloor" : "UpperFloor", root);
            BuildFloors(group, storey, plan);
            BuildCeilings(group, storey, plan);
            BuildWalls(group, storey, plan);
            BuildOpenings(group, storey, plan);
            BuildStairs(group, storey, plan);
            MeasureRooms(storey, plan);
        }
        BuildYard();
        BuildLamps();
        return layout;
    }

    // ---- floors and ceilings ----

    private void BuildFloors(SceneObject group, int storey, string[] plan)
    {
        float top = storey * FloorPlan.StoreyHeight;
        var floors = host.CreateObject("Floors", group);
        // One pass per material, because a box carries a single material; adjoining rooms with the
        // same floor can then share one box.
        foreach (var material in DistinctFloorMaterials())
        {
            var mask = Mask(plan, (c, r, ch) => FloorMaterialAt(storey, plan, c, r, ch) == material);
            foreach (var rect in Rectangles(mask))
                AddBox(floors, material.Name + "Floor", rect, top - SlabThickness, top, material, walkable: true);
        }
    }

    /// <summary>
    /// The set drops repeats, since two rooms with the same material would otherwise lay the same
    /// boxes twice. Rooms of both storeys are listed; a material the current storey doesn't use
    /// gives an empty mask and no boxes.
    /// </summary>
    private IEnumerable<Material> DistinctFloorMaterials()
    {
        var seen = new HashSet<Material>();
        foreach (var room in FloorPlan.Rooms.Values)
            if (seen.Add(palette.FloorOf(room.Floor))) yield return palette.FloorOf(room.Floor);
        if (seen.Add(palette.Plaster)) yield return palette.Plaster;
    }

    /// <summary>The material of the floor under a cell, or null where there is no floor (stairwells, the gap, outside).</summary>
    private Material? FloorMaterialAt(int storey, string[] plan, int c, int r, char ch)
    {
        // Must come before the lower-case test, which would otherwise take 'g' for a room letter
        // and look it up in Rooms.
        if (ch is '_' or 'g') return null;
        if (char.IsLower(ch)) return palette.FloorOf(FloorPlan.Rooms[(storey, ch)].Floor);
        if (ch == '/') return storey == 0 ? palette.FloorOf(RoomFloor.Floorboards) : null;
        // An opening has no floor of its own, so it continues the floor of an adjacent room and
        // falls back to plaster when no room touches it.
        if (ch is 'D' or 'R' or 'Y' or 'B') return NeighbourFloor(storey, plan, c, r) ?? palette.Plaster;
        if (ch is '#' or 'W') return palette.Plaster;
        // above the ground storey's rooms where the upper storey has nothing, the ground ceiling is a roof
        if (storey == 1 && ch == ' ' && FloorPlan.At(FloorPlan.Ground, c, r) is not ' ' and not 'p') return palette.Roof;
        return null;
    }

    /// <summary>
    /// Takes the first room found in FourWays order, so an opening between two different floors on
    /// its east and west sides gets the eastern one.
    /// </summary>
    private Material? NeighbourFloor(int storey, string[] plan, int c, int r)
    {
        foreach (var (dc, dr) in FourWays)
        {
            char n = FloorPlan.At(plan, c + dc, r + dr);
            if (char.IsLower(n)) return palette.FloorOf(FloorPlan.Rooms[(storey, n)].Floor);
        }
        return null;
    }

    /// <summary>
    /// Ceilings take up the top 0.05 of the wall height. The last storey gets a second set of boxes
    /// over the same rectangles, 0.3 thick, as its roof.
    /// </summary>
    private void BuildCeilings(SceneObject group, int storey, string[] plan)
    {
        float bottom = storey * FloorPlan.StoreyHeight + FloorPlan.WallHeight;
        var ceilings = host.CreateObject("Ceilings", group);
        var indoor = Mask(plan, (c, r, ch) => IsUnderCeiling(storey, ch, c, r));
        foreach (var rect in Rectangles(indoor))
            AddBox(ceilings, "Ceiling", rect, bottom - 0.05f, bottom, palette.Plaster, walkable: false);
        if (storey == FloorPlan.Storeys.Count - 1)
            foreach (var rect in Rectangles(indoor))
                AddBox(ceilings, "Roof", rect, bottom, bottom + 0.3f, palette.Roof, walkable: false);
    }

    /// <summary>
    /// A ground-floor stair cell stays open only where the upper plan has '_' above it; otherwise
    /// the ceiling would block the climb. The 'g' cells lack a floor but are still covered on the
    /// upper storey.
    /// </summary>
    private static bool IsUnderCeiling(int storey, char ch, int c, int r)
    {
        if (ch == ' ' || FloorPlan.IsOutdoors(storey, ch)) return false;
        if (storey == 0 && ch == '/' ) return !IsStairwellAbove(c, r);
        return ch != 'g' || storey == 1;
    }

    private static bool IsStairwellAbove(int c, int r) => FloorPlan.At(FloorPlan.Upper, c, r) == '_';

    // ---- walls, doors and windows ----

    private void BuildWalls(SceneObject group, int storey, string[] plan)
    {
        float floor = storey * FloorPlan.StoreyHeight;
        var walls = host.CreateObject("Walls", group);
        // Outer and inner cells are masked separately so that no merged rectangle mixes the two,
        // as AddWall picks materials for a whole rectangle.
        foreach (bool outside in new[] { true, false })
        {
            var mask = Mask(plan, (c, r, ch) => ch is '#' or 'B' && IsExterior(storey, plan, c, r) == outside);
            foreach (var rect in Rectangles(mask))
                AddWall(walls, "Wall", storey, plan, rect, floor, floor + FloorPlan.WallHeight, outside);

            var windows = Mask(plan, (c, r, ch) => ch == 'W' && IsExterior(storey, plan, c, r) == outside);
            // Two boxes per window leave the band from WindowSill to WindowTop open for the pane.
            foreach (var rect in Rectangles(windows))
            {
                AddWall(walls, "WindowSill", storey, plan, rect, floor, floor + FloorPlan.WindowSill, outside);
                AddWall(walls, "WindowLintel", storey, plan, rect, floor + FloorPlan.WindowTop, floor + FloorPlan.WallHeight, outside);
            }
        }

        // Panes ignore the outer and inner split, so a rectangle of 'W' cells gets one pane and
        // one entry in layout.Windows, and later one moon glow.
        var panes = Mask(plan, (c, r, ch) => ch == 'W');
        foreach (var rect in Rectangles(panes))
        {
            var (min, max) = WorldRect(rect);
            bool runsAlongX = max.X - min.X > max.Y - min.Y;
            var center = new Vector3((min.X + max.X) / 2, floor + (FloorPlan.WindowSill + FloorPlan.WindowTop) / 2, (min.Y + max.Y) / 2);
            var pane = host.CreateObject("WindowPane", walls);
            pane.Transform.LocalPosition = center;
            // The pane is 0.04 thick across the wall and centred in its depth, leaving a reveal on
            // both sides.
            pane.Transform.LocalScale = runsAlongX
                ? new Vector3(max.X - min.X, FloorPlan.WindowTop - FloorPlan.WindowSill, 0.04f)
                : new Vector3(0.04f, FloorPlan.WindowTop - FloorPlan.WindowSill, max.Y - min.Y);
            var renderer = pane.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = palette.Glass;
            renderer.IsStatic = true;
            var glassCollider = pane.AddComponent<BoxCollider>();
            glassCollider.Size = Vector3.One;
            layout.Windows.Add(center);
        }
    }

    private const float BrickSkin = 0.12f;

    /// <summary>An outer wall is brick on the outside and wallpaper within; an inner wall is wallpaper through.</summary>
    private void AddWall(SceneObject parent, string name, int storey, string[] plan, CellRect rect, float bottom, float top, bool exterior)
    {
        var (min, max) = WorldRect(rect);
        // An exterior wall can still get -1 here, for instance a corner that meets the outside
        // only diagonally; it then becomes solid brick.
        int side = exterior ? OutwardSide(storey, plan, rect) : -1;
        if (side < 0)
        {
            AddBox(parent, name, min, max, bottom, top, exterior ? palette.Brick : palette.Wallpaper, walkable: false);
            return;
        }
        // Splits the rectangle into a 0.12 brick strip on the outward side and wallpaper for the
        // rest, without overlap. With side 0 and a wall from Z 0 to 1, brick fills 0 to 0.12 and
        // wallpaper 0.12 to 1. The wall must be thicker than BrickSkin, or the inner box would
        // have a negative size.
        var (innerMin, innerMax, outerMin, outerMax) = side switch
        {
            0 => (min with { Y = min.Y + BrickSkin }, max, min, max with { Y = min.Y + BrickSkin }),
            1 => (min, max with { Y = max.Y - BrickSkin }, min with { Y = max.Y - BrickSkin }, max),
            2 => (min with { X = min.X + BrickSkin }, max, min, max with { X = min.X + BrickSkin }),
            _ => (min, max with { X = max.X - BrickSkin }, min with { X = max.X - BrickSkin }, max),
        };
        AddBox(parent, name, innerMin, innerMax, bottom, top, palette.Wallpaper, walkable: false);
        AddBox(parent, "Outer" + name, outerMin, outerMax, bottom, top, palette.Brick, walkable: false);
    }

    /// <summary>Which side of a wall run faces outside: 0 north, 1 south, 2 west, 3 east; -1 when none does.</summary>
    private static int OutwardSide(int storey, string[] plan, CellRect rect)
    {
        // Only the cell beside the middle of a side is tested: a run over columns 0 to 4 is judged
        // at column 2. The first match wins, so a wall with outside on both north and south has
        // its brick on the north.
        int midC = rect.Column + rect.Columns / 2, midR = rect.Row + rect.Rows / 2;
        if (IsOutside(FloorPlan.At(plan, midC, rect.Row - 1))) return 0;
        if (IsOutside(FloorPlan.At(plan, midC, rect.Row + rect.Rows))) return 1;
        if (IsOutside(FloorPlan.At(plan, rect.Column - 1, midR))) return 2;
        if (IsOutside(FloorPlan.At(plan, rect.Column + rect.Columns, midR))) return 3;
        return -1;

        bool IsOutside(char n) => n == ' ' || (char.IsLower(n) && FloorPlan.IsOutdoors(storey, n));
    }

    /// <summary>A wall is outside when it touches a cell with nothing in it or an outdoor floor.</summary>
    private static bool IsExterior(int storey, string[] plan, int c, int r)
    {
        // Diagonal neighbours count too, so the corner block of an outer wall is exterior even
        // when its four direct neighbours are not outside.
        for (int dr = -1; dr <= 1; dr++)
            for (int dc = -1; dc <= 1; dc++)
            {
                char n = FloorPlan.At(plan, c + dc, r + dr);
                if (n == ' ' || (char.IsLower(n) && FloorPlan.IsOutdoors(storey, n))) return true;
            }
        return false;
    }

    private void BuildOpenings(SceneObject group, int storey, string[] plan)
    {
        float floor = storey * FloorPlan.StoreyHeight;
        var openings = host.CreateObject("Doorways", group);
        foreach (char kind in "DRYB")
        {
            var mask = Mask(plan, (c, r, ch) => ch == kind);
            foreach (var rect in Rectangles(mask))
            {
                var (min, max) = WorldRect(rect);
                // A wall running north-south has an opening with more rows than columns, which is
                // crossed along X. A square opening counts as crossed along Z.
                bool acrossX = rect.Rows > rect.Columns;
                var center = new Vector3((min.X + max.X) / 2, floor, (min.Y + max.Y) / 2);
                // BuildWalls already fills 'B' cells to full height, so a lintel here would
                // overlap that wall; the doorway is still recorded.
                if (kind != 'B')
                {
                    var lintelRect = acrossX ? rect : rect;
                    AddBox(openings, "Lintel", lintelRect, floor + FloorPlan.DoorHeight, floor + FloorPlan.WallHeight,
                        IsExterior(storey, plan, rect.Column, rect.Row) ? palette.Brick : palette.Wallpaper, walkable: false);
                }
                string name = DoorwayName(storey, plan, rect, acrossX, kind);
                layout.Doorways.Add(new Doorway(name, kind, storey, center, acrossX ? max.Y - min.Y : max.X - min.X, acrossX));
            }
        }
    }

    /// <summary>
    /// Names join the room to the west or north with the one to the east or south, in that order.
    /// HouseLayout.Doorway finds openings by this text, so changing a room name or the plan can
    /// break lookups.
    /// </summary>
    private static string DoorwayName(int storey, string[] plan, CellRect rect, bool acrossX, char kind)
    {
        string a = acrossX ? Side(rect.Column - 1, rect.Row, -1, 0) : Side(rect.Column, rect.Row - 1, 0, -1);
        string b = acrossX ? Side(rect.Column + rect.Columns, rect.Row, 1, 0) : Side(rect.Column, rect.Row + rect.Rows, 0, 1);
        // Keeps only one side of a basement door, preferring the hallway: sides "Outside" and
        // "Hallway" give "Basement-Hallway".
        if (kind == 'B') return "Basement-" + (a == "Hallway" || b == "Outside" ? a : b);
        return a + "-" + b;

        // the first room floor met walking away from the opening (past a staircase beside it)
        string Side(int c, int r, int dc, int dr)
        {
            // Steps over '/' cells only, up to six cells in all; a wall or an empty cell ends the
            // walk at once and yields "Outside".
            for (int i = 0; i < 6; i++, c += dc, r += dr)
            {
                char ch = FloorPlan.At(plan, c, r);
                if (FloorPlan.Rooms.TryGetValue((storey, ch), out var room)) return room.Name;
                if (ch != '/') break;
            }
            return "Outside";
        }
    }

    // ---- stairs ----

    private void BuildStairs(SceneObject group, int storey, string[] plan)
    {
        if (storey != 0) return;
        var stairs = host.CreateObject("Stairs", group);
        var mask = Mask(plan, (c, r, ch) => ch == '/');
        int flight = 0;
        foreach (var rect in Rectangles(mask))
        {
            // Names depend on scan order: the flight whose north-west cell comes first, row by
            // row, is "Staircase", and later ones are "HiddenStair".
            var flightRoot = host.CreateObject(flight++ == 0 ? "Staircase" : "HiddenStair", stairs);
            var (min, max) = WorldRect(rect);
            // Rounded to a whole number of steps, then the treads are sized to fill the run
            // exactly. A storey 3 units high would give 16 steps.
            int steps = (int)MathF.Round(FloorPlan.StoreyHeight / StepRise);
            float tread = (max.Y - min.Y) / steps;
            for (int i = 0; i < steps; i++)
            {
                // step i counts from the foot at the south edge
                float south = max.Y - i * tread;
                var step = host.CreateObject("Step", flightRoot);
                // Steps are solid columns standing on the ground, hence the centre at half the
                // height: step 0 is 0.1875 tall and step 3 is 0.75.
                float height = (i + 1) * StepRise;
                step.Transform.LocalPosition = new Vector3((min.X + max.X) / 2, height / 2, south - tread / 2);
                step.Transform.LocalScale = new Vector3(max.X - min.X, height, tread);
                AddStatic(step, palette.Stairs, walkable: true);
            }
            // Foot and Top lie one cell beyond the flight's ends, on the floors it joins rather
            // than on a step.
            layout.Staircases.Add(new Staircase(
                new Vector3((min.X + max.X) / 2, 0, max.Y + FloorPlan.Cell),
                new Vector3((min.X + max.X) / 2, FloorPlan.StoreyHeight, min.Y - FloorPlan.Cell),
                min, max));
        }
    }

    // ---- rooms, yard and lights ----

    private void MeasureRooms(int storey, string[] plan)
    {
        foreach (var ((s, letter), room) in FloorPlan.Rooms)
        {
            if (s != storey) continue;
            // Start values that any real cell replaces; maxC staying at -1 shows that the letter
            // was not found.
            int minC = int.MaxValue, minR = int.MaxValue, maxC = -1, maxR = -1;
            for (int r = 0; r < plan.Length; r++)
                for (int c = 0; c < plan[r].Length; c++)
                    if (plan[r][c] == letter)
                    {
                        minC = Math.Min(minC, c); maxC = Math.Max(maxC, c);
                        minR = Math.Min(minR, r); maxR = Math.Max(maxR, r);
                    }
            // Stops the build here, because the untouched start values would produce a meaningless
            // rectangle.
            if (maxC < 0) throw new InvalidOperationException($"the plan of storey {storey} has no cell of room '{letter}'");
            // The largest indices are inclusive, hence the + 1: columns 2 to 5 make 4 columns.
            var (min, max) = WorldRect(new CellRect(minC, minR, maxC - minC + 1, maxR - minR + 1));
            layout.Rooms[room.Name] = new RoomArea(room.Name, storey, min, max, storey * FloorPlan.StoreyHeight);
        }
    }

    private void BuildYard()
    {
        var yard = host.CreateObject("Yard", root);
        // With a height of 0.4 the yard spans -0.5 to -0.1, so its top lies 0.1 below the ground
        // floor and never shows through it.
        yard.Transform.LocalPosition = new Vector3(8.5f, -0.3f, 8f);
        yard.Transform.LocalScale = new Vector3(60f, 0.4f, 60f);
        AddStatic(yard, palette.Yard, walkable: false);
    }

    private void BuildLamps()
    {
        var lamps = host.CreateObject("Lamps", root);
        foreach (var room in layout.Rooms.Values)
        {
            // Matched by room name, so renaming these rooms in the plan would give them lamps.
            bool outdoors = room.Name is "Porch" or "FireEscape";
            if (outdoors) continue;
            var lamp = host.CreateObject(room.Name + "Lamp", lamps);
            // Center lies at floor level, so this hangs the lamp 0.35 below the top of the walls;
            // the bulb sits at this point and the shade 0.12 above it.
            lamp.Transform.LocalPosition = room.Center + new Vector3(0, FloorPlan.WallHeight - 0.35f, 0);
            var shade = host.CreateObject("Shade", lamp);
            shade.Transform.LocalPosition = new Vector3(0, 0.12f, 0);
            shade.Transform.LocalScale = new Vector3(0.45f, 0.2f, 0.45f);
            var shadeRenderer = shade.AddComponent<MeshRenderer>();
            shadeRenderer.Mesh = PrimitiveMesh.Cone;
            shadeRenderer.SharedMaterial = palette.LampShade;
            var bulb = host.CreateObject("Bulb", lamp);
            bulb.Transform.LocalScale = new Vector3(0.14f);
            var bulbRenderer = bulb.AddComponent<MeshRenderer>();
            bulbRenderer.Mesh = PrimitiveMesh.Sphere;
            bulbRenderer.SharedMaterial = palette.LampBulb;
            var light = lamp.AddComponent<Light>();
            light.Color = Color.FromHex("#ffc98a");
            light.Intensity = 1.0f;
            // Reaches at least as far as the room's diagonal: a 3 by 4 room has a diagonal of 5
            // and gets 5.5, a 6 by 8 room gets 10.
            light.Range = MathF.Max(5.5f, room.Size.Length());
        }

        var moon = host.CreateObject("Moonlight", root);
        foreach (var window in layout.Windows)
        {
            var glow = host.CreateObject("MoonGlow", moon);
            glow.Transform.LocalPosition = PullInside(window);
            var light = glow.AddComponent<Light>();
            light.Color = Color.FromHex("#7f9cd6");
            light.Intensity = 0.35f;
            light.Range = 3.5f;
        }
    }

    /// <summary>Half a metre from the window toward the middle of the house, so its light falls on the room.</summary>
    private static Vector3 PullInside(Vector3 window)
    {
        // A fixed point in plan at the window's own height, so the glow moves only horizontally.
        // It must be adjusted if the plan moves or changes size.
        var middle = new Vector3(8.5f, window.Y, 6f);
        var toward = middle - window;
        toward.Y = 0;
        // Normalizing a zero vector would give NaN, so a window at the middle stays put. One at X
        // 0, Z 6 moves to X 0.6.
        return toward.LengthSquared() < 1e-6f ? window : window + Vector3.Normalize(toward) * 0.6f;
    }

    // ---- helpers ----

    private void AddBox(SceneObject parent, string name, CellRect rect, float bottom, float top, Material material, bool walkable)
    {
        var (min, max) = WorldRect(rect);
        AddBox(parent, name, min, max, bottom, top, material, walkable);
    }

    /// <summary>
    /// Takes corners instead of cells, for pieces such as the brick skin that don't end on cell
    /// borders.
    /// </summary>
    private void AddBox(SceneObject parent, string name, Vector2 min, Vector2 max, float bottom, float top, Material material, bool walkable)
    {
        var box = host.CreateObject(name, parent);
        box.Transform.LocalPosition = new Vector3((min.X + max.X) / 2, (bottom + top) / 2, (min.Y + max.Y) / 2);
        box.Transform.LocalScale = new Vector3(max.X - min.X, top - bottom, max.Y - min.Y);
        AddStatic(box, material, walkable);
    }

    private static void AddStatic(SceneObject box, Material material, bool walkable)
    {
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.IsStatic = true;
        var collider = box.AddComponent<BoxCollider>();
        // The size is held in the transform's scale, so the collider stays a unit cube; giving it
        // the real size too would apply the size twice.
        collider.Size = Vector3.One;
        collider.Walkable = walkable;
    }

    /// <summary>
    /// Returns the north-west and south-east corners; Column + Columns is already the far edge, so
    /// adjoining rectangles meet without a gap.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) WorldRect(CellRect rect) =>
        (new Vector2(rect.Column * FloorPlan.Cell, rect.Row * FloorPlan.Cell),
         new Vector2((rect.Column + rect.Columns) * FloorPlan.Cell, (rect.Row + rect.Rows) * FloorPlan.Cell));

    /// <summary>
    /// East, west, south, north, as column and row offsets; NeighbourFloor depends on this order.
    /// </summary>
    private static readonly (int, int)[] FourWays = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    /// <summary>
    /// The test receives column then row, while the mask is indexed row then column. Rows may
    /// differ in length: the mask is as wide as the longest, and FloorPlan.At is asked about cells
    /// past the end of shorter ones.
    /// </summary>
    private static bool[,] Mask(string[] plan, Func<int, int, char, bool> test)
    {
        int width = 0;
        foreach (var row in plan) width = Math.Max(width, row.Length);
        var mask = new bool[plan.Length, width];
        for (int r = 0; r < plan.Length; r++)
            for (int c = 0; c < width; c++)
                mask[r, c] = test(c, r, FloorPlan.At(plan, c, r));
        return mask;
    }

    /// <summary>Covers the set cells with few rectangles: grow each run east, then south while the whole run holds.</summary>
    internal static List<CellRect> Rectangles(bool[,] mask)
    {
        int rows = mask.GetLength(0), cols = mask.GetLength(1);
        var used = new bool[rows, cols];
        var result = new List<CellRect>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                // Scanning row by row makes this cell the north-west corner of its rectangle. With
                // rows 110 and 111, the first rectangle is 2 by 2 at column 0, row 0, and the
                // leftover cell becomes a 1 by 1 at column 2, row 1.
                if (!mask[r, c] || used[r, c]) continue;
                int w = 1;
                while (c + w < cols && mask[r, c + w] && !used[r, c + w]) w++;
                int h = 1;
                while (r + h < rows && RowFree(r + h, c, w)) h++;
                // Marking the cells keeps rectangles from overlapping, which would put two boxes
                // in the same place.
                for (int y = r; y < r + h; y++)
                    for (int x = c; x < c + w; x++) used[y, x] = true;
                result.Add(new CellRect(c, r, w, h));
            }
        return result;

        bool RowFree(int row, int c0, int w)
        {
            for (int x = c0; x < c0 + w; x++) if (!mask[row, x] || used[row, x]) return false;
            return true;
        }
    }
}

/// <summary>
/// Column and Row name the north-west cell, Columns and Rows are counts, so Column + Columns is the
/// first column past the rectangle.
/// </summary>
internal readonly record struct CellRect(int Column, int Row, int Columns, int Rows);
