/*
 * Checks the keypad in a running game: that its parts and letters face the hallway, and that its
 * digits light up once the fuse box is solved. Both tests start a HouseRun and go through
 * codeButtons, which holds the keys and, at DisplayIndex, the display.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests;

/// <summary>The keypad as the real game scene hangs it, not as a close-up builds it.</summary>
public sealed class KeypadInTheHouseTests
{
    [Fact]
    public void Its_keys_display_and_digits_face_the_hallway_not_the_wall()
    {
        using var run = new HouseRun(difficulty: 2);
        var keypad = run.Keypad;
        var plate = keypad.Transform.Position;
        // half a metre out into the hallway (north of the front wall), level with the plate
        var viewer = plate - new Vector3(0, 0, 0.5f);
        // This is 0.5, the viewer's offset along Z. A part standing 2 cm out from the plate has a
        // gap of 0.48 and passes, while one sunk into the wall has more than 0.5.
        float plateDistance = Vector3.Distance(viewer, plate);
        // Runs up to and including the display, whose text sits on the part itself, whereas a key
        // carries its text on a child.
        for (int i = 0; i <= CodeLock.DisplayIndex; i++)
        {
            var part = keypad.codeButtons[i]!;
            Assert.True(viewer.Z - part.Transform.Position.Z < plateDistance, $"{part.Name} is behind the plate, on the wall's side");
            var text = i == CodeLock.DisplayIndex ? part.GetComponent<WorldText>()! : part.GetComponentInChildren<WorldText>()!;
            var toViewer = Vector3.Normalize(viewer - text.Transform.Position);
            // Between unit vectors, 0.7 allows about 45 degrees, which leaves room for keys the
            // viewer sees at a slant.
            Assert.True(Vector3.Dot(text.Transform.Forward, toViewer) > 0.7f, $"the letters of {part.Name} face away from the hallway");
        }
    }

    [Fact]
    public void Its_digits_are_printed_until_the_power_comes_and_backlit_after()
    {
        using var run = new HouseRun(difficulty: 2);
        var keypad = run.Keypad;
        // The second argument of Range is a count, so this takes EnterKey + 1 labels from ClearKey
        // on, from "C" to "OK".
        var labels = Enumerable.Range(CodeLock.ClearKey, CodeLock.EnterKey + 1).Select(i => keypad.codeButtons[i]!.GetComponentInChildren<WorldText>()!).ToList();
        Assert.All(labels, l => Assert.False(l.Unlit));

        run.Fixture("FuseBox").SolvePuzzle(PuzzleToSolve.FuseBox);

        // No frame is stepped after the puzzle is solved, so the keypad and its labels must switch
        // within that call.
        Assert.True(keypad.isActive);
        Assert.All(labels, l => Assert.True(l.Unlit));
        Assert.Equal(["C", "1", "2", "3", "4", "5", "6", "7", "8", "9", "OK"], labels.Select(l => l.Text));
    }
}
