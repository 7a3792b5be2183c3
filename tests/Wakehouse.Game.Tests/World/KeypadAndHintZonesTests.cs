/*
 * Checks the placing of two things in a house built without the full game scene: the keypad by the
 * front door, and the zones that bring up hints. The keypad test moves a camera along the wall and
 * casts a ray at each key, as the hand would. The zone tests compare HintZones with the layout and
 * the floor plan, then put a player into one zone and read which entries the panel shows. The
 * helpers at the end hold the geometry rules for these comparisons.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Guidance;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests;

public sealed class KeypadAndHintZonesTests
{
    [Fact]
    public void Standing_at_the_front_wall_the_player_can_reach_every_key_and_the_hand_aims_at_the_key_itself()
    {
        using var host = TestHost.New();
        var layout = new HouseBuilder(host).Build();
        var eyes = host.CreateObject("Eyes").AddComponent<Camera>();
        var keypad = KeypadBuilder.Build(host, layout, eyes, exitDoor: null);
        host.Step();

        var at = keypad.Transform.Position;
        // Drops the keypad's position to floor height and shifts it 10 cm north, off the wall,
        // before asking whether it lies in the hallway.
        Assert.True(layout.Room("Hallway").Contains(at - new Vector3(0, at.Y, 0.1f)));
        // The closest a body gets to the wall: half a cell from the doorway's centre to the wall's
        // face, then 0.3 for the body. With a centre at Z 12 and a cell of 1 that would be 11.2.
        float bodyAgainstWall = layout.Doorway(KeypadBuilder.FrontDoor).Center.Z - FloorPlan.Cell / 2 - 0.3f;
        for (int i = 0; i <= CodeLock.EnterKey; i++)
        {
            var key = keypad.codeButtons[i]!;
            // The eyes shift sideways to each key but stay at standing height, so a key hung too
            // low or too high runs out of reach.
            eyes.Transform.Position = new Vector3(key.Transform.Position.X, PlayerBuilder.EyeHeight, bodyAgainstWall);
            eyes.Transform.LookAt(key.Transform.Position);

            // The centre of the viewport is the crosshair. The ray must strike the key itself, not
            // the plate or a neighbour, and within the keypad's own reach as well as the 1.8 of
            // the cast.
            Assert.True(host.Physics.Raycast(eyes.ViewportPointToRay(new Vector2(0.5f, 0.5f)), out var hit, 1.8f), key.Name);
            Assert.Same(key, hit.SceneObject);
            Assert.Equal(CodeLock.ButtonTag, hit.SceneObject.Tag);
            Assert.Same(keypad, hit.SceneObject.GetComponentInParent<CodeLock>());
            Assert.True(hit.Distance <= keypad.dist, key.Name);
        }
    }

    [Fact]
    public void Each_zone_stands_where_its_hint_is_about_and_no_two_overlap()
    {
        using var host = TestHost.New();
        var layout = new HouseBuilder(host).Build();
        var zones = HintZones.Zones;
        Assert.Equal([0, 1, 2, 3, 4, 5], zones.Select(z => z.Id));

        var bedroom = layout.Room("Bedroom");
        Assert.True(Covers(zones[0], layout.Doorway("Bedroom-Hallway").Center));
        // A spot inside the bedroom must lie outside the zone, so the hint waits until the player
        // nears the door. Min.Y of a room is a Z coordinate, as its bounds are flat.
        Assert.False(Covers(zones[0], new Vector3(bedroom.Min.X + 2.0f, 0f, bedroom.Min.Y + 2.2f)));
        Assert.True(Covers(zones[1], KeypadBuilder.Placement(layout) - new Vector3(0, 0, 0.3f)));
        Assert.True(Within(zones[2], layout.Room("UtilityRoom")));
        Assert.True(Within(zones[3], layout.Room("LivingRoom")));
        Assert.True(Within(zones[4], layout.Room("AtticCorridor")));
        // Within tests two corners only, so each cell of the zone is also checked against the
        // plan.
        for (int c = zones[4].Column; c < zones[4].Column + zones[4].Columns; c++)
            for (int r = zones[4].Row; r < zones[4].Row + zones[4].Rows; r++)
                Assert.Equal('c', FloorPlan.At(FloorPlan.Upper, c, r));
        var basement = layout.Doorway("Basement-Hallway").Center;
        Assert.True(Within(zones[5], layout.Room("Hallway")));
        Assert.True(Vector2.Distance(new(zones[5].Center.X, zones[5].Center.Z), new(basement.X, basement.Z)) < 1.2f);

        // Comparing ids takes each pair once and leaves out a zone against itself: six zones give
        // 15 pairs.
        foreach (var a in zones)
            foreach (var b in zones)
                if (a.Id < b.Id)
                    Assert.False(Overlap(a, b), $"{a.Name} overlaps {b.Name}");
    }

    [Fact]
    public void Walking_into_the_utility_room_of_the_house_shows_that_the_fuse_box_is_broken()
    {
        using var host = TestHost.New();
        var layout = new HouseBuilder(host).Build();
        var panel = HintZones.Build(host);
        var player = PlayerBuilder.Build(host, layout.Room("Hallway").Center, 90f);
        host.Step(3);
        Assert.Same(panel, host.Run().UiHints);
        // Nothing may show while the player stands in the hallway, so the entry found later comes
        // from entering the room.
        Assert.Empty(ShownEntries(panel));

        player.Body.Transform.Position = layout.Room("UtilityRoom").Center;
        host.StepSeconds(1.2f);

        Assert.Equal([2], ShownEntries(panel));
        Assert.Equal("The fuse box is broken. Its wires need patching up.", panel.Hints[2]!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Every_hint_is_written_in_the_four_languages()
    {
        using var host = TestHost.New();
        var languages = host.Localization.Languages;
        Assert.Equal(["de", "en", "es", "fr"], languages.Select(l => l.Code).Order());
        foreach (var language in languages)
            foreach (var key in HintZones.EntryKeys)
                Assert.False(string.IsNullOrWhiteSpace(host.Localization.Translate(key, language.Code)), $"{language.Code}: {key}");
    }

    /// <summary>
    /// Gives indices instead of objects, so a result of [2] can be read as the id of the zone.
    /// </summary>
    private static int[] ShownEntries(UIHints panel) =>
        Enumerable.Range(0, panel.Hints.Length).Where(i => panel.Hints[i]!.ActiveSelf).ToArray();

    /// <summary>
    /// Looks at the ground plan only, with the edges counted as inside.
    /// </summary>
    private static bool Covers(HintZones.Zone zone, Vector3 p) =>
        p.X >= zone.Min.X && p.X <= zone.Max.X && p.Z >= zone.Min.Z && p.Z <= zone.Max.Z;

    /// <summary>
    /// Takes the larger of the lower corners and the smaller of the upper ones, which bound the
    /// shared box. Zones that merely touch don't overlap: 0 to 2 and 2 to 4 give 2 on both sides,
    /// and 2 &lt; 2 is false.
    /// </summary>
    private static bool Overlap(HintZones.Zone a, HintZones.Zone b)
    {
        var lo = Vector3.Max(a.Min, b.Min);
        var hi = Vector3.Min(a.Max, b.Max);
        return lo.X < hi.X && lo.Y < hi.Y && lo.Z < hi.Z;
    }

    /// <summary>
    /// Tests two opposite corners, pulled in by a centimetre so that a zone flush with the walls
    /// still counts as inside. The heights are pulled in further, to keep both points within the
    /// room's storey.
    /// </summary>
    private static bool Within(HintZones.Zone zone, RoomArea room) =>
        zone.Storey == room.Storey && room.Contains(zone.Min + new Vector3(0.01f, 0.1f, 0.01f)) && room.Contains(zone.Max - new Vector3(0.01f, 2f, 0.01f));
}
