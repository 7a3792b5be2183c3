/*
 * Builds the house's solvable fixtures from simple parts and scripts what their solving shows. The
 * methods follow one path: FixtureBuilder.Create makes the root object, the before group, the
 * inactive after group and the Timeline; parts hung on the root belong to both looks, while those
 * in a group belong to one. Tracks, sounds and events are then laid on the timeline, and their
 * lambdas run when it plays, not while building. The shelf and the attic gap also hand out a
 * NavigationArea that an event opens once the way is physically clear.
 */
using System.Numerics;
using Wakehouse.Engine.Navigation;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Audio;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.World;

/// <summary>
/// The five puzzle fixtures of the house, each with its look before and after and the sequence it plays
/// when solved. Every piece is built facing +Z and placed by its spot.
/// </summary>
internal static class Fixtures
{
    /// <summary>The broken fuse box: taping the cut wire brings the power back with sparks, lights the hallway lamp and powers the keypad.</summary>
    public static PuzzleToSolve FuseBox(FurnitureMaker kit, SceneObject parent, Spot spot, Light hallwayLamp, MeshRenderer? hallwayBulb)
    {
        var p = kit.Palette;
        var puzzle = FixtureBuilder.Create(kit, parent, "FuseBox", spot.Position, spot.Rotation, PuzzleToSolve.FuseBox, out var before, out var after, out var sequence);
        var box = puzzle.SceneObject;
        box.AddComponent<BoxCollider>().Size = new Vector3(0.46f, 0.62f, 0.16f);
        kit.Part(box, "Case", new Vector3(0, 0, -0.06f), new Vector3(0.46f, 0.62f, 0.04f), p.DarkMetal);
        // One loop makes two pairs: s places the uprights at x ±0.22 and the crosspieces at y
        // ±0.3. Adding half their 0.02 thickness gives 0.23 and 0.31, flush with the collider's
        // edges.
        foreach (float s in new[] { -1f, 1f })
        {
            kit.Part(box, "Rim", new Vector3(s * 0.22f, 0, 0), new Vector3(0.02f, 0.62f, 0.16f), p.Metal);
            kit.Part(box, "Rim", new Vector3(0, s * 0.3f, 0), new Vector3(0.46f, 0.02f, 0.16f), p.Metal);
        }
        kit.Part(box, "Lid", new Vector3(-0.42f, 0, 0.12f), new Vector3(0.44f, 0.6f, 0.02f), p.Metal, rotation: FurnitureMaker.Euler(0, 70, 0));
        for (int i = 0; i < 4; i++)
            kit.Part(box, "Fuse", new Vector3(-0.12f + i * 0.08f, 0.16f, -0.02f), new Vector3(0.04f, 0.1f, 0.05f), p.Paper);
        kit.Part(box, "Cable", new Vector3(0.1f, -0.55f, -0.05f), new Vector3(0.03f, 0.5f, 0.03f), p.Wire);
        // This piece ends at y -0.06 and the next begins at y 0. The 0.06 between them is the cut,
        // filled by the copper ends in before and by the tape in after, so moving either cable
        // means moving those too.
        kit.Part(box, "Cable", new Vector3(0.1f, -0.12f, -0.02f), new Vector3(0.02f, 0.12f, 0.02f), p.Wire);
        kit.Part(box, "Cable", new Vector3(0.1f, 0.06f, -0.02f), new Vector3(0.02f, 0.12f, 0.02f), p.Wire);

        // before: the cable cut through, its copper ends apart; after: the ends bound in black tape
        kit.Part(before, "WireEnd", new Vector3(0.1f, -0.05f, -0.01f), new Vector3(0.016f, 0.03f, 0.016f), p.CopperWire);
        kit.Part(before, "WireEnd", new Vector3(0.12f, -0.005f, 0.0f), new Vector3(0.016f, 0.03f, 0.016f), p.CopperWire, rotation: FurnitureMaker.Euler(0, 0, 30));
        kit.Part(before, "Lamp", new Vector3(-0.15f, -0.22f, -0.03f), new Vector3(0.035f), p.RedLamp, mesh: PrimitiveMesh.Sphere);
        kit.Part(after, "Taped", new Vector3(0.1f, -0.02f, -0.02f), new Vector3(0.045f, 0.09f, 0.045f), p.Tape, mesh: PrimitiveMesh.Cylinder);
        kit.Part(after, "Lamp", new Vector3(-0.15f, -0.22f, -0.03f), new Vector3(0.035f), p.GreenLamp, mesh: PrimitiveMesh.Sphere);

        // Hung on the box and not on before or after, so its own track decides when the sparks
        // show, whichever look is active.
        var sparks = kit.Group(box, "Sparks", new Vector3(0.1f, -0.03f, 0.04f));
        for (int i = 0; i < 5; i++)
        {
            // The spread comes from the index, not from chance, so the sparks look the same on
            // each build. Spark 2 has a = 2.6, z = 0.09 and a tilt of 94 degrees.
            float a = i * 1.3f;
            kit.Part(sparks, "Spark", new Vector3(MathF.Cos(a) * 0.07f, MathF.Sin(a * 1.7f) * 0.07f, 0.03f + i * 0.03f), new Vector3(0.025f, 0.008f, 0.008f), p.Spark,
                rotation: FurnitureMaker.Euler(0, 0, i * 47));
        }
        var flash = sparks.AddComponent<Light>();
        flash.Color = Color.FromHex("#ffd77a");
        flash.Range = 2.5f;
        // Zero intensity and an inactive group keep the sparks dark until the sequence drives
        // them.
        flash.Intensity = 0f;
        sparks.SetActive(false);

        // Three bursts, 0 to 0.12, 0.22 to 0.34 and 0.5 to 0.85, ending switched off. The flash
        // light sits on this same object, so its intensity keys show only during the bursts.
        sequence.AddActiveTrack(sparks).At(0f, true).At(0.12f, false).At(0.22f, true).At(0.34f, false).At(0.5f, true).At(0.85f, false);
        sequence.AddFloatTrack(v => flash.Intensity = v).Key(0f, 1.6f).Key(0.12f, 0.2f).Key(0.22f, 1.8f).Key(0.5f, 1.2f).Key(0.85f, 0f);
        // The first two keys take the lamp's intensity at build time and hold it until 0.9, so the
        // caller must set the dim level before calling. The lamp then flares, drops to 0.15,
        // flares again, sags and settles at HallwayLampLit by 1.7.
        sequence.AddFloatTrack(v => hallwayLamp.Intensity = v)
            .Key(0f, hallwayLamp.Intensity).Key(0.9f, hallwayLamp.Intensity).Key(1.0f, 1.1f).Key(1.08f, 0.15f)
            .Key(1.3f, 1.2f).Key(1.42f, 0.35f).Key(1.7f, HallwayLampLit);
        // The bulb mesh is optional; without one only the light flickers. With one, its glow
        // follows the first flare at 1.0, the drop at 1.08 and the second flare at 1.3, and stays
        // on through the shallower dip at 1.42.
        if (hallwayBulb != null)
        {
            var bulb = hallwayBulb.Material;
            sequence.AddEvent(1.0f, () => bulb.EnableKeyword(Material.EmissionKeyword));
            sequence.AddEvent(1.08f, () => bulb.DisableKeyword(Material.EmissionKeyword));
            sequence.AddEvent(1.3f, () => bulb.EnableKeyword(Material.EmissionKeyword));
        }
        FixtureBuilder.SoundAt(sequence, 0f, GameSounds.PowerRestored);
        return puzzle;
    }

    /// <summary>
    /// The last key of the lamp's track, and so the intensity the fuse box sequence leaves behind.
    /// </summary>
    public const float HallwayLampLit = 1.3f;
    public const float HallwayLampDark = 0.65f;

    /// <summary>The bookshelf that stands in the hidden stair's opening: a book put back in its gap slides it aside.</summary>
    public static PuzzleToSolve Bookshelf(FurnitureMaker kit, SceneObject parent, Spot spot, Vector3 slideAside, Vector3 slideAlong, out NavigationArea opening)
    {
        // The shelf's origin is on the floor at its middle, so heights below count up from the
        // floor and the collider is raised by half its height.
        var p = kit.Palette;
        var puzzle = FixtureBuilder.Create(kit, parent, "Bookshelf", spot.Position, spot.Rotation, PuzzleToSolve.Bookshelf, out var before, out var after, out var sequence);
        var shelf = puzzle.SceneObject;
        const float width = 1.0f, height = 2.0f, depth = 0.3f;
        var body = shelf.AddComponent<BoxCollider>();
        body.Size = new Vector3(width, height, depth);
        body.Center = new Vector3(0, height / 2, 0);
        kit.Part(shelf, "Back", new Vector3(0, height / 2, -depth / 2 + 0.01f), new Vector3(width, height, 0.02f), p.DarkWood);
        foreach (float s in new[] { -1f, 1f })
            kit.Part(shelf, "Side", new Vector3(s * (width / 2 - 0.015f), height / 2, 0), new Vector3(0.03f, height, depth), p.DarkWood);
        // Centre heights of the boards. Rows 0 to 3 of books stand on the first four; the fifth
        // closes the top, which is why the row loop stops at 4 and not at the array's length.
        float[] boards = [0.05f, 0.5f, 0.95f, 1.4f, 1.97f];
        foreach (float y in boards) kit.Part(shelf, "Board", new Vector3(0, y, 0), new Vector3(width - 0.06f, 0.03f, depth), p.DarkWood);

        // rows of old books; the middle row has the gap the missing book leaves
        var covers = new[] { p.BookCover, p.Fabric, p.PaintedWood, p.DarkMetal, p.Paper };
        // Filled in only when the loop reaches row 2, book 6. If the shelf were narrowed or the
        // index raised until that book no longer fits, this would stay zero and the returned book
        // would appear at the shelf's foot.
        var gapAt = Vector3.Zero;
        for (int row = 0; row < 4; row++)
        {
            // Books are laid left to right from x -0.45, and a new one starts only while x is
            // below 0.42.
            float x = -width / 2 + 0.05f;
            int n = 0;
            while (x < width / 2 - 0.08f)
            {
                // Remainders of row and index vary the books without chance: widths run from 0.035
                // to 0.067 and heights from 0.26 to 0.35. The tallest still clears the next board,
                // as the boards are at least 0.45 apart.
                float w = 0.035f + ((row * 7 + n * 3) % 5) * 0.008f;
                float h = 0.26f + ((row * 5 + n * 11) % 4) * 0.03f;
                // Six books before it take 0.322 plus six spaces of 0.004, so the gap starts at x
                // -0.104 and gapAt becomes about (-0.074, 1.09, 0.02).
                bool gap = row == 2 && n == 6;
                if (!gap)
                    kit.Part(shelf, "Books", new Vector3(x + w / 2, boards[row] + 0.015f + h / 2, 0.01f), new Vector3(w, h, 0.22f), covers[(row + n) % covers.Length]);
                else gapAt = new Vector3(x + 0.03f, boards[row] + 0.015f + 0.125f, 0.02f);
                // The gap takes a fixed 0.07 whatever width was worked out for its index; other
                // books advance by their own width and a 0.004 space.
                x += gap ? 0.07f : w + 0.004f;
                n++;
            }
        }
        kit.Part(before, "Dust", gapAt with { Y = boards[2] + 0.02f }, new Vector3(0.05f, 0.004f, 0.2f), p.Void);
        // The right-hand factor acts first: the book is tipped -90 degrees about X, then turned 90
        // about Y. Swapping the factors would give a different pose.
        var book = kit.Group(after, "ShelvedBook", gapAt, Turn(Vector3.UnitY, 90) * Turn(Vector3.UnitX, -90));
        ItemLooks.Book(kit, book);

        opening = shelf.AddComponent<NavigationArea>();
        opening.Center = new Vector3(0, height / 2, 0);
        opening.Size = new Vector3(width, height, depth + 0.3f);
        // Walkers cannot open this area themselves; the event at the end of the slide does it.
        opening.AgentsCanOpen = false;
        // A lambda cannot capture an out parameter, so the event below uses this local, which
        // refers to the same area.
        var area = opening;

        var start = spot.Position;
        // The shelf rests until 0.3, moves by slideAside until 1.2 and by slideAlong until 2.5.
        // The offsets are added straight to spot.Position without the spot's rotation, so the
        // caller gives them in that position's frame, not the shelf's own.
        sequence.AddTransformTrack(shelf).Position(0f, start).Position(0.3f, start).Position(1.2f, start + slideAside).Position(2.5f, start + slideAside + slideAlong);
        FixtureBuilder.SoundAt(sequence, 0.3f, GameSounds.ShelfScrape);
        FixtureBuilder.SoundAt(sequence, 1.2f, GameSounds.ShelfScrape);
        // Opened only when the slide has ended, so that no path leads through a shelf still in the
        // way.
        sequence.AddEvent(2.5f, () => area.Open = true);
        return puzzle;
    }

    /// <summary>The planks nailed across the front door: pried off with the crowbar, they fall to the floor one by one.</summary>
    public static PuzzleToSolve DoorPlanks(FurnitureMaker kit, SceneObject parent, Spot spot, ExitDoorPuzzle locks)
    {
        var p = kit.Palette;
        var puzzle = FixtureBuilder.Create(kit, parent, "FrontDoorPlanks", spot.Position, spot.Rotation, PuzzleToSolve.DoorPlanks, out var before, out var after, out var sequence);
        puzzle.puzzleAffectedObject = locks.SceneObject;
        // One block from y 0.375 to 1.925 stands for the three planks together. Being part of
        // before, it goes when that group is switched off.
        kit.Blocker(before, "Nailed", new Vector3(0, 1.15f, 0), new Vector3(1.7f, 1.55f, 0.06f));
        // Matched by index with rests below: a board added here needs a resting pose there, or
        // rests[i] throws.
        var boards = new (float Y, float Tilt)[] { (0.5f, 7f), (1.15f, -5f), (1.8f, 9f) };
        // Poses on the floor, relative to the fixture. The 90 degrees about X lays a plank on its
        // broad side, and heights of 0.02, 0.06 and 0.1 keep the 0.035 thick planks from sharing
        // the same space where they cross.
        var rests = new (Vector3 Position, Vector3 Euler)[]
        {
            (new Vector3(-0.35f, 0.02f, 1.15f), new Vector3(90, 0, 12)),
            (new Vector3(0.3f, 0.06f, 1.35f), new Vector3(90, 0, -20)),
            (new Vector3(-0.05f, 0.1f, 1.6f), new Vector3(90, 0, 35)),
        };
        for (int i = 0; i < boards.Length; i++)
        {
            var (y, tilt) = boards[i];
            // The nailed and the loose plank come from the same call with the same height and
            // tilt, so the change from before to after causes no jump; only the nails vanish.
            var nailed = Board(kit, before, "NailedPlank", y, tilt);
            foreach (float s in new[] { -0.68f, 0.68f })
                kit.Part(nailed, "Nail", new Vector3(s, 0, 0.03f), new Vector3(0.02f, 0.02f, 0.01f), p.DarkMetal);
            var loose = Board(kit, after, "LoosePlank", y, tilt);
            // The planks start at 0.25, 0.7 and 1.15 and land 0.55 later, at 0.8, 1.25 and 1.7, so
            // the next one comes loose just before the last has hit the floor.
            float t = 0.25f + i * 0.45f;
            var (rest, euler) = rests[i];
            // Equal keys at 0 and t hold the plank in its nailed pose until its turn. It is then
            // wrenched outward for 0.15 and falls for 0.4.
            sequence.AddTransformTrack(loose)
                .Position(0f, new Vector3(0, y, 0)).Euler(0f, 0, 0, tilt)
                .Position(t, new Vector3(0, y, 0)).Euler(t, 0, 0, tilt)
                .Position(t + 0.15f, new Vector3(0.04f, y, 0.08f)).Euler(t + 0.15f, -12, 0, tilt * 2)
                .Position(t + 0.55f, rest).Euler(t + 0.55f, euler.X, euler.Y, euler.Z);
            FixtureBuilder.SoundAt(sequence, t + 0.55f, GameSounds.Plank);
        }
        return puzzle;
    }

    /// <summary>
    /// CreateFromAxisAngle takes radians and expects an axis of length one, so pass unit vectors.
    /// </summary>
    private static Quaternion Turn(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathUtil.Deg2Rad);

    /// <summary>
    /// The origin is at the plank's middle, so the position and tilt keys in DoorPlanks move and
    /// turn it about its centre.
    /// </summary>
    private static SceneObject Board(FurnitureMaker kit, SceneObject parent, string name, float y, float tilt)
    {
        var board = kit.Group(parent, name, new Vector3(0, y, 0), FurnitureMaker.Euler(0, 0, tilt));
        kit.Part(board, "Wood", Vector3.Zero, new Vector3(1.6f, 0.16f, 0.035f), kit.Palette.Plank);
        return board;
    }

    /// <summary>The safe on its stand: the red key opens it, and its door swings wide on the tape inside.</summary>
    public static PuzzleToSolve Safe(FurnitureMaker kit, SceneObject parent, Spot spot, out SceneObject safeDoor, out Vector3 insideFloor)
    {
        var p = kit.Palette;
        // The stand hangs on the parent and not on the puzzle, so it is no part of the object that
        // carries the puzzle's tag.
        var stand = kit.Group(parent, "SafeStand", spot.Position, spot.Rotation);
        Furniture.Block(kit, stand, "Stand", new Vector3(0.8f, 0.45f, 0.6f), p.DarkWood);

        // The 0.45 is the stand's height. It recurs in insideFloor below, and the three must
        // change together or the safe floats and its contents sit at the wrong level.
        var puzzle = FixtureBuilder.Create(kit, parent, "Safe", spot.Position + new Vector3(0, 0.45f, 0), spot.Rotation, PuzzleToSolve.Safe, out var before, out var after, out var sequence);
        var safe = puzzle.SceneObject;
        const float w = 0.7f, h = 0.6f, d = 0.55f, wall = 0.05f, front = d / 2;
        // Separate solid walls leave the front open and the inside hollow, where a single box
        // would fill the space meant for the contents.
        kit.Part(safe, "Bottom", new Vector3(0, wall / 2, 0), new Vector3(w, wall, d), p.DarkMetal, solid: true);
        kit.Part(safe, "Top", new Vector3(0, h - wall / 2, 0), new Vector3(w, wall, d), p.DarkMetal, solid: true);
        kit.Part(safe, "Back", new Vector3(0, h / 2, -front + wall / 2), new Vector3(w, h, wall), p.DarkMetal, solid: true);
        foreach (float s in new[] { -1f, 1f })
            kit.Part(safe, "Side", new Vector3(s * (w / 2 - wall / 2), h / 2, 0), new Vector3(wall, h, d), p.DarkMetal, solid: true);
        kit.Part(safe, "Inside", new Vector3(0, h / 2, -front + wall + 0.005f), new Vector3(w - 2 * wall, h - 2 * wall, 0.01f), p.Void);
        kit.Part(safe, "KeyPlate", new Vector3(w / 2 - 0.035f, h / 2, front + 0.004f), new Vector3(0.05f, 0.08f, 0.008f), p.Brass);
        // The top of the bottom plate, 0.5 above the spot. It is given in the frame of
        // spot.Position, not the safe's own.
        insideFloor = spot.Position + new Vector3(0, 0.45f + wall, 0);

        // the door has a body of its own so that volumes notice it swing, and lets rays through to what it guards
        var door = kit.Group(safe, "SafeDoor", new Vector3(-w / 2 + wall, h / 2, front + 0.012f));
        door.Layer = PhysicsWorld.IgnoreRaycastLayer;
        kit.Kinematic(door);
        var panel = door.AddComponent<BoxCollider>();
        panel.Size = new Vector3(w - 2 * wall, h - 2 * wall, 0.03f);
        panel.Center = new Vector3((w - 2 * wall) / 2, 0, 0);
        kit.Part(door, "Plate", panel.Center, panel.Size, p.Metal);
        kit.Part(door, "Dial", panel.Center + new Vector3(0, 0.04f, 0.02f), new Vector3(0.09f, 0.02f, 0.09f), p.Brass, mesh: PrimitiveMesh.Cylinder,
            rotation: FurnitureMaker.Euler(90, 0, 0));
        kit.Part(door, "Handle", panel.Center + new Vector3(0.12f, -0.08f, 0.025f), new Vector3(0.1f, 0.02f, 0.02f), p.Brass);
        safeDoor = door;

        // Closes the 0.6 by 0.5 opening while before is active. The door itself is on the layer
        // that raycasts ignore, so its panel cannot do this for them.
        kit.Blocker(before, "Shut", new Vector3(0, h / 2, front - 0.01f), new Vector3(w - 2 * wall, h - 2 * wall, 0.02f));
        kit.Part(before, "Lamp", new Vector3(w / 2 - 0.035f, h - 0.09f, front + 0.006f), new Vector3(0.02f), p.RedLamp, mesh: PrimitiveMesh.Sphere);
        kit.Part(after, "Lamp", new Vector3(w / 2 - 0.035f, h - 0.09f, front + 0.006f), new Vector3(0.02f), p.GreenLamp, mesh: PrimitiveMesh.Sphere);
        // Shares x and y with the key plate, so the key stands out of the lock; move both
        // together. The turn about X acts before the turn about Y.
        var key = kit.Group(after, "KeyInLock", new Vector3(w / 2 - 0.035f, h / 2, front + 0.06f), Turn(Vector3.UnitY, 90) * Turn(Vector3.UnitX, 90));
        ItemLooks.RedKey(kit, key);

        // The door waits for the lock until 0.4, jerks open by 8 degrees, then swings to 105. A
        // negative turn about Y carries the panel from +X toward +Z, out of the front.
        sequence.AddTransformTrack(door).Euler(0f, 0, 0, 0).Euler(0.4f, 0, 0, 0).Euler(0.55f, 0, -8, 0).Euler(1.9f, 0, -105, 0);
        FixtureBuilder.SoundAt(sequence, 0f, GameSounds.SafeUnlock);
        FixtureBuilder.SoundAt(sequence, 0.4f, GameSounds.SafeDoor);
        return puzzle;
    }

    /// <summary>The gap in the attic floor: a blocked hole until the plank is laid across it as a bridge.</summary>
    public static PuzzleToSolve AtticGap(FurnitureMaker kit, SceneObject parent, Spot spot, Vector2 gapSize, out NavigationArea bridge)
    {
        var p = kit.Palette;
        var puzzle = FixtureBuilder.Create(kit, parent, "AtticGap", spot.Position, spot.Rotation, PuzzleToSolve.AtticGap, out var before, out var after, out var sequence);
        var gap = puzzle.SceneObject;
        // the hole is kept from swallowing the player until it is bridged
        kit.Blocker(before, "Edge", new Vector3(0, 0.6f, 0), new Vector3(gapSize.X - 0.04f, 1.2f, gapSize.Y));
        // Dark slab whose top lies 0.03 below the floor. It hangs on the root, so the hole still
        // shows beside the plank once bridged.
        kit.Part(gap, "Depth", new Vector3(0, -0.11f, 0), new Vector3(gapSize.X, 0.16f, gapSize.Y), p.Void);
        for (int i = 0; i < 5; i++)
        {
            // Five places, so four steps: for a gap 1 deep, z runs -0.35, -0.175, 0, 0.175, 0.35.
            float z = -gapSize.Y / 2 + 0.15f + i * (gapSize.Y - 0.3f) / 4;
            // Remainders give uneven but repeatable lengths: 0.08, 0.14, 0.2, 0.11, 0.17 on the -X
            // side and 0.06, 0.165, 0.13, 0.095, 0.06 on the other. Half of each length is used
            // below to start the splinter at the gap's edge.
            float lenW = 0.08f + (i * 37 % 5) * 0.03f, lenE = 0.06f + (i * 23 % 4) * 0.035f;
            kit.Part(gap, "Splinter", new Vector3(-gapSize.X / 2 + lenW / 2, -0.03f, z), new Vector3(lenW, 0.03f, 0.14f), p.PaleWood,
                rotation: FurnitureMaker.Euler(0, 0, -12 - i * 3));
            kit.Part(gap, "Splinter", new Vector3(gapSize.X / 2 - lenE / 2, -0.03f, z + 0.05f), new Vector3(lenE, 0.03f, 0.14f), p.PaleWood,
                rotation: FurnitureMaker.Euler(0, 0, 10 + i * 4));
        }

        // The quarter turn lays the plank's length across the gap along X and its width,
        // PlankSize.X, along Z. Collider and look are raised by half the thickness, so the group's
        // origin is the underside.
        var plank = kit.Group(after, "PlankBridge", Vector3.Zero, FurnitureMaker.Euler(0, 90, 0));
        var board = plank.AddComponent<BoxCollider>();
        board.Size = ItemLooks.PlankSize;
        board.Center = new Vector3(0, ItemLooks.PlankSize.Y / 2, 0);
        var look = kit.Group(plank, "Look", new Vector3(0, ItemLooks.PlankSize.Y / 2, 0));
        ItemLooks.Plank(kit, look);

        // only as wide as the plank leaves room for a walker once the mesh's edges are worn back, so paths keep to the plank
        bridge = gap.AddComponent<NavigationArea>();
        bridge.Center = new Vector3(0, 0.5f, 0);
        // Capped at the gap's own depth so the area does not spread over the floor beside it.
        // AgentRadius is read here, once, so it must be set before the house is built.
        bridge.Size = new Vector3(gapSize.X, 1f, MathF.Min(gapSize.Y, ItemLooks.PlankSize.X + 2 * kit.Host.Navigation.AgentRadius));
        bridge.BakeFloor = true;
        bridge.AgentsCanOpen = false;
        var area = bridge;

        // Equal to the rotation the plank was built with, so the last key returns it to that pose.
        // Multiplying by the tilt on the right applies the tilt first, about the plank's own X
        // axis.
        var rest = FurnitureMaker.Euler(0, 90, 0);
        sequence.AddTransformTrack(plank)
            .Position(0f, new Vector3(0, 0.9f, 0)).Rotation(0f, rest * FurnitureMaker.Euler(-70, 0, 0))
            .Position(0.7f, new Vector3(0, 0.25f, 0)).Rotation(0.7f, rest * FurnitureMaker.Euler(-20, 0, 0))
            .Position(0.95f, Vector3.Zero).Rotation(0.95f, rest);
        FixtureBuilder.SoundAt(sequence, 0.95f, GameSounds.Plank);
        // Timed with the last key and the thud, so the bridge becomes passable only when the plank
        // lies flat.
        sequence.AddEvent(0.95f, () => area.Open = true);
        return puzzle;
    }
}
