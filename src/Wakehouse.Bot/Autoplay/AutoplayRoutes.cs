/*
 * Builds the step sequences that carry the bot from the menu to an ending, plus the world queries
 * that those sequences and AutoplayScripts.Player use. Tutorial, Red, Yellow and Caught are lazy
 * iterators: each first passes on the steps of Start, then its own, and their code runs only as
 * steps are pulled. Targets and goals are lambdas over GameHost, so they read the world when a
 * step evaluates them, not when it is built. Goals test game state through helpers such as Fixed,
 * IsOpen, Holds and Steps, and progress lives in the game and the enumerator, since this class
 * keeps none. Order matters within a route, because one stage supplies the item or opening that
 * the next one needs.
 */
using System.Numerics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Guidance;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Menu;
using Wakehouse.Game.Player;
using Wakehouse.Game.World;

namespace Wakehouse.Bot.Autoplay;

/// <summary>
/// The bot's routes through the real game, each from the terms panel of a fresh data folder: the tutorial,
/// the red and yellow ways out, and a run that ends caught. Every place is looked up when the bot gets
/// there, so the routes follow the house as it changes.
/// </summary>
public static class AutoplayRoutes
{
    /// <summary>
    /// These numbers end up in the names of menu buttons: Start clicks the level as plain text and
    /// the enemy behind the prefix "Enemy". Normal with WomanId therefore clicks "2" and then
    /// "Enemy1", so a value here has to change together with the button it names.
    /// </summary>
    public const int Ghost = 0;
    public const int Normal = 2;
    public const int BoyId = 0;
    public const int WomanId = 1;

    /// <summary>Where each route ends.</summary>
    public static bool Done(GameHost host, string route) => route switch
    {
        "tutorial" => host.FindAnyComponent<Tutorial>() is { Steps: >= 7 },
        "red" or "yellow" => host.Find("WinPanel") != null,
        "caught" => host.Find("DiePanel") is { } die && die.Parent?.Name == "EndPanel",
        _ => true,
    };

    /// <summary>
    /// Shared opening of the routes in this class. The optional clicks cover panels that may not
    /// appear, while the others are needed to get into a run.
    /// </summary>
    public static IEnumerable<AutoplayStep> Start(int level, int enemy)
    {
        yield return AutoplayStep.Wait(0.8f);
        yield return AutoplayStep.Click("Accept", timeout: 3, optional: true);
        yield return AutoplayStep.Click(BrightnessCalibration.DoneName, timeout: 1, optional: true);
        yield return AutoplayStep.Wait(0.5f);
        yield return AutoplayStep.Click("Play");
        yield return AutoplayStep.Wait(0.5f);
        // The invariant culture keeps the text independent of the machine's settings, as it must
        // equal a button's name exactly.
        yield return AutoplayStep.Click(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // At the Ghost level no enemy button is clicked, so the enemy argument has no effect
        // there; Tutorial passes BoyId only to fill the parameter.
        if (level != Ghost)
        {
            yield return AutoplayStep.Wait(0.3f);
            yield return AutoplayStep.Click("Enemy" + enemy);
        }
        yield return AutoplayStep.Wait(0.5f);
        yield return AutoplayStep.Click("Start");
        yield return AutoplayStep.Click("Close", timeout: 6, optional: true);
        // Walking and aiming need a player who can move, so no route goes on until the controller
        // exists and has MovementEnabled set.
        yield return AutoplayStep.WaitFor("the controls", static h => h.FindAnyComponent<FirstPersonController>() is { MovementEnabled: true }, 40);
    }

    /// <summary>
    /// Follows the tutorial's own step counter: each stage waits for Steps to reach a number before
    /// the next begins, from 3 at the glowing spot up to 7, the same count at which Done calls this
    /// route finished.
    /// </summary>
    public static IEnumerable<AutoplayStep> Tutorial()
    {
        foreach (var s in Start(Ghost, BoyId)) yield return s;
        yield return AutoplayStep.Click("TutorialNext");
        yield return AutoplayStep.WalkTo("the glowing spot", static h => Pos(h, "TutorialCheckpointA"), 0.25f);
        yield return AutoplayStep.WaitFor("step 3", static h => Steps(h) >= 3, 5);
        // The goal is the counter reaching 4, not the throw having been made, so a vegetable that
        // misses the basket does not count. The steps come from a factory, so each call to it
        // yields a new list that starts with getting the vegetable back in the hand.
        yield return AutoplayStep.Achieve("the vegetable in the basket", static h => Steps(h) >= 4, static _ =>
        [
            Holding("Vegetable"),
            // a few steps back, the crosshair inside the basket on its far wall, G held for a middling throw
            AutoplayStep.WalkTo("the basket", static h => Pos(h, "Basket") - new Vector3(2.5f, 0, 0), 0.1f),
            AutoplayStep.Aim("into the basket", static h => Pos(h, "Basket") + new Vector3(0, 0.4f, 0)),
            AutoplayStep.Hold(AutoplayKeys.Drop, 0.5f),
            AutoplayStep.WaitFor("step 4", static h => Steps(h) >= 4, 3),
        ]);
        // Two counts pass in this stage: 5 is awaited with the red key in the hand, 6 after acting
        // on the safe. The tests use >=, so a counter that has already moved further still
        // satisfies them.
        yield return AutoplayStep.Achieve("the safe open", static h => Steps(h) >= 6, static _ =>
        [
            Holding("Red key"),
            AutoplayStep.WaitFor("step 5", static h => Steps(h) >= 5, 4),
            AutoplayStep.WalkTo("the safe", static _ => InFront(HousePlacements.Safe, 0, 0.95f), 0.15f),
            AutoplayStep.Aim("the safe", static h => Pos(h, "Safe") + new Vector3(0, 0.3f, 0.2f)),
            AutoplayStep.Tap(AutoplayKeys.Act),
            AutoplayStep.WaitFor("step 6", static h => Steps(h) >= 6, 8),
        ]);
        yield return AutoplayStep.Click("TutorialClose");
        yield return AutoplayStep.WaitFor("the end of the tutorial", static h => Steps(h) >= 7, 4);
    }

    /// <summary>
    /// The stages form a chain: the red key opens the safe, the tape is picked up from in front of
    /// the safe and mends the fuse box, the crowbar is taken from the vent and removes the planks,
    /// and the code and the door come last. Moving a stage means checking what the hand must hold
    /// and what must already be open.
    /// </summary>
    public static IEnumerable<AutoplayStep> Red()
    {
        foreach (var s in Start(Normal, WomanId)) yield return s;
        // the note first: its study is up the stairs from the bedroom, and the rest of the way lies downstairs
        yield return AutoplayStep.WalkTo("the code note", static _ => InFront(HousePlacements.CodeNote, 0, 1.2f), 0.6f, stay: 3f);
        yield return AutoplayStep.Aim("the code note", static h => Pos(h, "CodeNote"));
        yield return AutoplayStep.Wait(0.6f);
        yield return AutoplayStep.Achieve("the safe open", static h => Fixed(h, "Safe"), static _ =>
        [
            Holding("Red key"),
            AutoplayStep.WalkTo("the safe", static _ => InFront(HousePlacements.Safe, 0, 0.95f), 0.15f),
            AutoplayStep.Aim("the safe", static h => Pos(h, "Safe") + new Vector3(0, 0.3f, 0.2f)),
            AutoplayStep.Tap(AutoplayKeys.Act),
            AutoplayStep.WaitFor("the safe to open", static h => Fixed(h, "Safe"), 3),
        ]);
        yield return AutoplayStep.Wait(1.5f);
        // The tape is taken from a spot 1.05 m in front of the safe, not from the floor below the
        // tape, which is why the safe has to be open first.
        yield return AutoplayStep.Achieve("power", static h => Fixed(h, "FuseBox"), static _ =>
        [
            Holding("Tape", from: static _ => InFront(HousePlacements.Safe, 0, 1.05f)),
            AutoplayStep.WalkTo("the fuse box", static _ => InFront(HousePlacements.FuseBox, 0, 0.9f), 0.15f),
            AutoplayStep.Aim("the fuse box", static h => Pos(h, "FuseBox")),
            AutoplayStep.Tap(AutoplayKeys.Act),
            AutoplayStep.WaitFor("the power", static h => Fixed(h, "FuseBox"), 4),
        ]);
        // The grill counts as dealt with if it is open, if the crowbar is already in the hand, or
        // if the planks are off. In the last two cases the crowbar has been reached, so there is
        // nothing left to open the vent for.
        yield return AutoplayStep.Achieve("the vent open", static h => IsOpen(h, "VentGrill") || Holds(h, "Crowbar") || Fixed(h, "FrontDoorPlanks"), static _ =>
        [
            AutoplayStep.WalkTo("the vent", static _ => InFront(HousePlacements.VentDuct, 0, 0.85f), 0.15f),
            AutoplayStep.Aim("the vent grill", static h => Pos(h, "VentGrill") + new Vector3(0, 0.17f, 0)),
            AutoplayStep.Tap(AutoplayKeys.Act),
            AutoplayStep.Wait(0.8f),
        ]);
        yield return AutoplayStep.Achieve("the planks off", static h => Fixed(h, "FrontDoorPlanks"), static _ =>
        [
            // from in front of the vent: seen from the side, its frame hides the bar in the duct
            Holding("Crowbar", from: static _ => InFront(HousePlacements.VentDuct, 0, 0.85f)),
            AutoplayStep.WalkTo("the planks", static _ => InFront(HousePlacements.DoorPlanks, 0, 0.9f), 0.15f),
            AutoplayStep.Aim("the planks", static h => Pos(h, "FrontDoorPlanks") + new Vector3(0, 1.15f, 0)),
            AutoplayStep.Tap(AutoplayKeys.Act),
            AutoplayStep.WaitFor("the planks to come off", static h => Fixed(h, "FrontDoorPlanks"), 3),
            AutoplayStep.Wait(1.5f),
        ]);
        // Then puts off the call to TypeCode until a host is at hand, so the note and the keypad
        // are looked up at this stage and not when the route is created. Success is read from the
        // door's lock, not from the keys pressed.
        yield return AutoplayStep.Achieve("the code entered", static h => Unlocked(h, ExitDoorPuzzle.KeypadLock), static _ =>
        [
            AutoplayStep.Then("type the code", static h => TypeCode(h)),
            AutoplayStep.Wait(0.5f),
        ]);
        yield return AutoplayStep.Achieve("the front door open", static h => IsOpen(h, "FrontDoor"), static _ =>
        [
            AutoplayStep.WalkTo("the front door", static _ => InFront(HousePlacements.DoorPlanks, 0, 1.2f), 0.15f),
            AutoplayStep.Aim("the front door", static h => h.Find("FrontDoor")?.Transform.TransformPoint(new Vector3(0.5f, 1.4f, 0))),
            AutoplayStep.Tap(AutoplayKeys.Act),
            AutoplayStep.Wait(1.2f),
        ]);
        // The porch is a written world position, not a lookup, so it has to be kept in step with
        // the floor plan by hand.
        yield return AutoplayStep.Achieve("out on the porch", static h => Done(h, "red"), static _ =>
        [
            AutoplayStep.WalkTo("the porch", static _ => new Vector3(8.0f, 0, 13.2f), 0.3f),
            AutoplayStep.WaitFor("the win page", static h => Done(h, "red"), 4),
        ]);
    }

    public static IEnumerable<AutoplayStep> Yellow()
    {
        foreach (var s in Start(Normal, WomanId)) yield return s;
        // The book does not go through Holding, because PickUp only walks, empties the hand, aims
        // and acts, and here a drawer must be opened in between. The drawer steps are left out
        // when it is already open, so Act is not pressed on an open drawer. Holding the book is a
        // goal nested in the bookshelf's goal.
        yield return AutoplayStep.Achieve("the bookshelf moved", static h => Fixed(h, "Bookshelf"), static _ =>
        [
            AutoplayStep.Achieve("the book in the hand", static h => Holds(h, "Book"), static _ =>
            [
                AutoplayStep.WalkTo("the kitchen counter", static h => CounterFront(h), 0.15f, stay: 5f),
                AutoplayStep.Then("the drawer", static h => IsOpen(h, BookDrawer) ? [] :
                [
                    AutoplayStep.Aim("the drawer", static h => Pos(h, BookDrawer) + new Vector3(0, 0, 0.02f)),
                    AutoplayStep.Tap(AutoplayKeys.Act),
                    AutoplayStep.Wait(0.8f),
                ]),
                AutoplayStep.Then("free hands", static h => FreeHands(h)),
                AutoplayStep.Aim("the book", static h => Pos(h, "Book")),
                AutoplayStep.Tap(AutoplayKeys.Act),
                AutoplayStep.WaitFor("the book in the hand", static h => Holds(h, "Book"), 2),
            ]),
            AutoplayStep.WalkTo("the bookshelf", static _ => new Vector3(14.1f, 0, 10.3f), 0.15f),
            AutoplayStep.Aim("the bookshelf", static h => Pos(h, "Bookshelf") + new Vector3(0, 1.2f, 0)),
            AutoplayStep.Tap(AutoplayKeys.Act),
            AutoplayStep.WaitFor("the bookshelf to slide", static h => Fixed(h, "Bookshelf"), 3),
            AutoplayStep.Wait(2f),
        ]);
        // Same shape as the bookshelf stage: an inner goal gets the plank out from behind the
        // wardrobe's doors, and the outer one is met only when AtticGap reports itself fixed. The
        // attic door stage follows because the way there leads over the plank.
        yield return AutoplayStep.Achieve("the bridge laid", static h => Fixed(h, "AtticGap"), static _ =>
        [
            AutoplayStep.Achieve("the plank in the hand", static h => Holds(h, "Plank"), static _ =>
            [
                AutoplayStep.WalkTo("the wardrobe", static _ => InFront(HousePlacements.Wardrobe, -0.1f, 1.25f), 0.15f, stay: 5f),
                AutoplayStep.Then("the wardrobe's doors", static h => OpenWardrobe(h)),
                AutoplayStep.Then("free hands", static h => FreeHands(h)),
                AutoplayStep.Aim("the plank", static h => Pos(h, "Plank")),
                AutoplayStep.Tap(AutoplayKeys.Act),
                AutoplayStep.WaitFor("the plank in the hand", static h => Holds(h, "Plank"), 2),
            ]),
            AutoplayStep.WalkTo("the attic gap", static _ => HousePlacements.AtticGap.Position + new Vector3(1.15f, 0, 0) with { Y = FloorPlan.StoreyHeight }, 0.25f),
            AutoplayStep.Aim("the gap", static _ => HousePlacements.AtticGap.Position + new Vector3(0, 0.6f, 0)),
            AutoplayStep.Tap(AutoplayKeys.Act),
            AutoplayStep.WaitFor("the plank across the gap", static h => Fixed(h, "AtticGap"), 3),
        ]);
        yield return AutoplayStep.Wait(1f);
        yield return AutoplayStep.Achieve("the attic door open", static h => IsOpen(h, "FireEscapeDoor"), static _ =>
        [
            AutoplayStep.WalkTo("the attic door", static _ => new Vector3(15.2f, FloorPlan.StoreyHeight, 2.6f), 0.15f),
            AutoplayStep.Aim("the attic door", static h => h.Find("FireEscapeDoor")?.Transform.TransformPoint(new Vector3(0.5f, 1.4f, 0))),
            AutoplayStep.Tap(AutoplayKeys.Act),
            AutoplayStep.Wait(1.5f),
        ]);
        yield return AutoplayStep.Achieve("out on the fire escape", static h => Done(h, "yellow"), static _ =>
        [
            AutoplayStep.WalkTo("the fire escape", static _ => new Vector3(18f, FloorPlan.StoreyHeight, 2.5f), 0.3f),
            AutoplayStep.WaitFor("the win page", static h => Done(h, "yellow"), 4),
        ]);
    }

    /// <summary>
    /// Opens whichever wardrobe doors are still shut. As this is an iterator, the right door is
    /// checked only after the left door's steps have been handed out.
    /// </summary>
    private static IEnumerable<AutoplayStep> OpenWardrobe(GameHost host)
    {
        foreach (var side in new[] { "WardrobeDoorLeft", "WardrobeDoorRight" })
        {
            if (IsOpen(host, side)) continue;
            // The aim point is given in the door's own space, 0.4 along its X axis, and
            // transformed on each evaluation, so it follows the door's position and turn. The
            // result is null if the door is not found.
            yield return AutoplayStep.Aim("the wardrobe's door", h => h.Find(side)?.Transform.TransformPoint(new Vector3(0.4f, 0, 0)));
            yield return AutoplayStep.Tap(AutoplayKeys.Act);
            yield return AutoplayStep.Wait(0.6f);
        }
    }

    /// <summary>Puts down whatever the hand holds, so it can take something else.</summary>
    private static IEnumerable<AutoplayStep> FreeHands(GameHost host)
    {
        // Yields no steps when there is no hand or it is empty, so Drop is pressed only with
        // something to put down. The check runs when enumeration starts, which is why callers wrap
        // this in Then.
        if (host.FindAnyComponent<PlayerHand>() is not { isHandFull: true }) yield break;
        yield return AutoplayStep.Tap(AutoplayKeys.Drop);
        yield return AutoplayStep.Wait(0.6f);
    }

    /// <summary>Makes sure the hand holds an item, fetching it (from where it lies, or from a place to see it from) if not.</summary>
    private static AutoplayStep Holding(string item, Func<GameHost, Vector3?>? from = null) =>
        AutoplayStep.Achieve("the " + item + " in the hand", h => Holds(h, item), h => PickUp(item, from));

    /// <summary>
    /// Needs a full hand, a non-null object and an exact, case-sensitive name match; anything
    /// missing gives false.
    /// </summary>
    private static bool Holds(GameHost host, string item) =>
        host.FindAnyComponent<PlayerHand>() is { isHandFull: true, pickedObject: { } o } && o.Name == item;

    /// <summary>
    /// False if the fixture is not found, has no PuzzleToSolve or is not yet fixed. A misspelt name
    /// therefore looks like an unfinished goal instead of raising an error.
    /// </summary>
    private static bool Fixed(GameHost host, string fixture) => host.Find(fixture)?.GetComponent<PuzzleToSolve>() is { isFixed: true };

    private static bool IsOpen(GameHost host, string name) => host.Find(name)?.GetComponent<OpenObject>() is { isOpen: true };

    /// <summary>
    /// The length check makes an index past the end of the array count as locked instead of
    /// throwing.
    /// </summary>
    private static bool Unlocked(GameHost host, int lockIndex) =>
        host.FindAnyComponent<ExitDoorPuzzle>() is { } locks && lockIndex < locks.puzzlesUnlocked.Length && locks.puzzlesUnlocked[lockIndex];

    /// <summary>Normal with the elderly woman, and the bot simply stands where it woke until the third bite.</summary>
    public static IEnumerable<AutoplayStep> Caught()
    {
        foreach (var s in Start(Normal, WomanId)) yield return s;
        // The limit is 1200, which stays under the 1500 of AutoplayScripts.GameTimeCap and leaves
        // room for the menu steps before it.
        yield return AutoplayStep.WaitFor("the die page", static h => Done(h, "caught"), 20 * 60);
    }

    /// <summary>
    /// The placement index counts from zero and the object names from one: an index of 2 would give
    /// "KitchenDrawer3".
    /// </summary>
    private static readonly string BookDrawer = "KitchenDrawer" + (HousePlacements.BookDrawer + 1);

    private static readonly string[] Enemies = ["ZombieBoy", "ElderlyWoman"];

    /// <summary>The nearest active enemy's legs: where it is, the way it walks and how fast.</summary>
    public static Wakehouse.Engine.Navigation.NavigationAgent? Hunter(GameHost host)
    {
        // Distances are measured from this body, so without it there is no nearest enemy and the
        // result is null. It is also null when neither enemy is found with a NavigationAgent.
        var body = host.Find("PlayerH");
        if (body == null) return null;
        Wakehouse.Engine.Navigation.NavigationAgent? nearest = null;
        float best = float.MaxValue;
        foreach (var name in Enemies)
        {
            if (host.Find(name)?.GetComponent<Wakehouse.Engine.Navigation.NavigationAgent>() is not { } agent) continue;
            // Squared distance ranks the enemies in the same order as true distance and saves a
            // square root; the value is used only for comparing.
            float d = Vector3.DistanceSquared(agent.Transform.Position, body.Transform.Position);
            if (d < best) { best = d; nearest = agent; }
        }
        return nearest;
    }

    /// <summary>The floor beside the bed, where the hide button shows.</summary>
    public static Vector3? Bedside(GameHost host) =>
        host.Find(HidingPlace.VolumeName) is { } bed ? bed.Transform.Position + new Vector3(1.1f, 0, 0) with { Y = 0 } : null;

    /// <summary>
    /// Walks first and empties the hand afterwards, so the old item is carried along and put down
    /// near the new one. The hand must be empty before Act, and the aim comes after the drop so
    /// that the crosshair is on the item when the key is pressed.
    /// </summary>
    private static IEnumerable<AutoplayStep> PickUp(string item, Func<GameHost, Vector3?>? from = null)
    {
        // Without a given viewpoint the target is the item's X and Z at the height of its storey's
        // floor, so something lying on a table is approached on foot level.
        yield return from != null
            ? AutoplayStep.WalkTo(item, from, 0.15f)
            : AutoplayStep.WalkTo(item, h => Pos(h, item) with { Y = Floor(Pos(h, item).Y) }, 0.75f);
        yield return AutoplayStep.Then("free hands", static h => FreeHands(h));
        yield return AutoplayStep.Aim(item, h => Pos(h, item));
        yield return AutoplayStep.Tap(AutoplayKeys.Act);
        yield return AutoplayStep.WaitFor("the " + item + " in the hand", h => Holds(h, item), 2);
    }

    /// <summary>
    /// Types the last four characters of the note's text, then enter. The text is read straight
    /// from the CodeNote object, and with no keypad or fewer than four characters no steps are
    /// yielded.
    /// </summary>
    private static IEnumerable<AutoplayStep> TypeCode(GameHost host)
    {
        string note = host.Find("CodeNote")?.GetComponentInChildren<WorldText>()?.Text ?? "";
        var keypad = host.FindAnyComponent<CodeLock>();
        if (keypad == null || note.Length < 4) yield break;
        var keys = keypad.codeButtons;
        // the keys face the way the keypad looks: its forward
        var front = keypad.Transform.Position + keypad.Transform.Forward * 0.4f;
        yield return AutoplayStep.WalkTo("the keypad", _ => front with { Y = 0 }, 0.08f);
        foreach (char digit in note[^4..])
        {
            // Subtracting '0' turns the character into an index, so codeButtons must hold the
            // digit keys in order from 0 to 9. A note ending in 4071 presses entries 4, 0, 7 and
            // 1. The variable is declared inside the loop, so each aim lambda keeps its own key.
            var key = keys[digit - '0'];
            yield return AutoplayStep.Aim("key " + digit, _ => key?.Transform.Position);
            yield return AutoplayStep.Tap(AutoplayKeys.Act);
        }
        // The enter key sits right after the ten digits, so the array needs at least eleven
        // entries.
        var enter = keys[10];
        yield return AutoplayStep.Aim("the enter key", _ => enter?.Transform.Position);
        yield return AutoplayStep.Tap(AutoplayKeys.Act);
    }

    /// <summary>
    /// Gives 0 while there is no Tutorial component, so tests for a minimum step simply stay false.
    /// </summary>
    private static int Steps(GameHost host) => host.FindAnyComponent<Tutorial>()?.Steps ?? 0;

    /// <summary>
    /// Stands 0.85 m from the drawer along world +Z at height 0: a drawer at (5, 0.7, 2) gives (5,
    /// 0, 2.85). It assumes a ground-floor counter that faces that way.
    /// </summary>
    private static Vector3 CounterFront(GameHost host)
    {
        var drawer = Pos(host, BookDrawer);
        return new Vector3(drawer.X, 0, drawer.Z + 0.85f);
    }

    /// <summary>
    /// An object that is not found gives NaN in all three coordinates. NaN survives the offsets
    /// callers add, so the result cannot pass for a real place, as a zero vector would. Targets
    /// built with TransformPoint give null instead.
    /// </summary>
    private static Vector3 Pos(GameHost host, string name) => host.Find(name)?.Transform.Position ?? new Vector3(float.NaN);

    /// <summary>
    /// Snaps a height to the floor below it, for two storeys only: 0.8 above StoreyHeight gives
    /// StoreyHeight, and anything lower gives 0. NaN also gives 0, because the comparison is false.
    /// </summary>
    private static float Floor(float y) => y >= FloorPlan.StoreyHeight ? FloorPlan.StoreyHeight : 0;

    /// <summary>A point on the floor in front of a placed piece, <paramref name="ahead"/> metres out from it.</summary>
    public static Vector3 InFront(Spot spot, float aside, float ahead)
    {
        // A piece's front is its local +Z and its side is local +X, both turned by the spot's
        // rotation. Unrotated at (3, 1, 4) on storey 1, with aside -0.1 and ahead 1.25, the point
        // is (2.9, StoreyHeight, 5.25).
        var front = Vector3.Transform(Vector3.UnitZ, spot.Rotation);
        var side = Vector3.Transform(Vector3.UnitX, spot.Rotation);
        var p = spot.Position + front * ahead + side * aside;
        // The piece's own height is dropped in favour of its storey's floor, so wall-mounted
        // things still give a point to stand on.
        return new Vector3(p.X, spot.Storey * FloorPlan.StoreyHeight, p.Z);
    }
}
