/*
 * Covers what the hand can act on besides items: doors, drawers and vents, the exit with several
 * locks, and fixtures solved with an item. Openables are worked through the hand's button, while
 * locks and fixtures are mostly called directly, so their effects can be read right after the
 * call. A solved fixture changes its own look, raises a flag in the run record and can reach
 * through its affected object to a keypad or to the exit's locks. Releasing the last of those
 * locks unlocks the door but leaves it shut.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Animation;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Navigation;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.Tests;

public class OpenablesAndPuzzlesTests
{
    /// <summary>
    /// Places an openable in front of the eye with the components the tests read. Its type, lock
    /// and open state are set before the step, so the first update already sees them, and the
    /// animator's parameter starts with the same open value as the object.
    /// </summary>
    private static OpenObject Openable(HandScene scene, OpenType type, bool locked = false, bool open = false)
    {
        var obj = scene.Target("Openable", InteractionTags.OpenItem, HandScene.Ahead(1f));
        var animator = obj.AddComponent<Animator>();
        var controller = new AnimatorController().AddBool(OpenObject.OpenParameter, open);
        // One state without a clip is enough, because the tests read the open parameter and not
        // any movement.
        controller.AddState("Still", null);
        animator.Controller = controller;
        obj.AddComponent<AudioSource>();
        obj.AddComponent<NavigationArea>();
        var openable = obj.AddComponent<OpenObject>();
        openable.type = type;
        openable.isLocked = locked;
        openable.isOpen = open;
        scene.Host.Step();
        return openable;
    }

    /// <summary>
    /// A locked openable still makes a sound but stays shut: the door has a clip of its own for
    /// this, while the drawer uses its closing sound. The vent plays one clip both ways, so for it
    /// the sound alone doesn't tell opening from closing.
    /// </summary>
    [Theory]
    [InlineData(OpenType.doorType, false, false, "door_open_noise", true)]
    [InlineData(OpenType.doorType, false, true, "close_door_sound", false)]
    [InlineData(OpenType.doorType, true, false, "locked_door", false)]
    [InlineData(OpenType.drawerType, false, false, "drawer_open", true)]
    [InlineData(OpenType.drawerType, true, false, "drawer_close", false)]
    [InlineData(OpenType.ventType, false, false, "grill_open", true)]
    [InlineData(OpenType.ventType, false, true, "grill_open", false)]
    [InlineData(OpenType.woodDrawerType, false, false, "wardrop_door", true)]
    public void The_hand_opens_and_closes_an_openable_with_the_sound_of_its_kind(OpenType type, bool locked, bool open, string clip, bool openAfter)
    {
        using var scene = new HandScene();
        var openable = Openable(scene, type, locked, open);

        scene.Press();

        Assert.Equal(clip, openable.audioClip!.Name);
        Assert.Equal(openAfter, openable.isOpen);
        Assert.Equal(openAfter, openable.animator!.GetBool(OpenObject.OpenParameter));
        // The navigation area has to follow the door, or path finding would disagree with what the
        // player sees.
        Assert.Equal(openAfter, openable.GetComponent<NavigationArea>()!.Open);
        Assert.True(openable.audioSource!.IsPlaying);
    }

    [Fact]
    public void A_locked_door_opens_once_its_exit_has_every_lock_released()
    {
        using var scene = new HandScene();
        var door = Openable(scene, OpenType.doorType, locked: true);
        var locks = scene.Host.CreateObject("Locks").AddComponent<ExitDoorPuzzle>();
        locks.numberOfPuzzlesForUnlock = 2;
        locks.door = door;
        scene.Host.Step();

        locks.UnlockPuzzle(ExitDoorPuzzle.KeypadLock);
        // Releasing the keypad lock twice counts once. A plain counter would reach 2 here and
        // unlock the door too early.
        locks.UnlockPuzzle(ExitDoorPuzzle.KeypadLock);
        Assert.True(door.isLocked);
        locks.UnlockPuzzle(PuzzleToSolve.PlanksLock);
        Assert.False(door.isLocked);
        // Unlocking only permits opening; the door stays shut until the hand is used on it.
        Assert.False(door.isOpen);

        scene.Press();
        Assert.True(door.isOpen);
        Assert.Equal("door_open_noise", door.audioClip!.Name);
    }

    [Theory]
    [InlineData(new[] { 1, 0 })]
    [InlineData(new[] { 0, 1, 1 })]
    [InlineData(new[] { 1, 1, 0 })]
    public void Two_locks_released_in_any_order_and_more_than_once_unlock_the_door_only_with_the_last(int[] order)
    {
        using var scene = new HandScene();
        var door = Openable(scene, OpenType.doorType, locked: true);
        var locks = scene.Host.CreateObject("Locks").AddComponent<ExitDoorPuzzle>();
        locks.numberOfPuzzlesForUnlock = 2;
        locks.door = door;
        scene.Host.Step();

        // A set mirrors the expected rule, as repeats don't enlarge it. For 1, 1, 0 its size runs
        // 1, 1, 2, so the door stays locked twice and then unlocks; for 0, 1, 1 it unlocks at the
        // second release and stays so.
        var released = new HashSet<int>();
        foreach (int n in order)
        {
            locks.UnlockPuzzle(n);
            released.Add(n);
            Assert.Equal(released.Count < 2, door.isLocked);
        }
    }

    /// <summary>
    /// With two locks the valid numbers are 0 and 1, so these are the first number past the end and
    /// one below the start.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_lock_the_door_does_not_have_is_logged_once_and_changes_nothing(int lockNumber)
    {
        using var scene = new HandScene();
        var door = Openable(scene, OpenType.doorType, locked: true);
        var locks = scene.Host.CreateObject("Locks").AddComponent<ExitDoorPuzzle>();
        locks.numberOfPuzzlesForUnlock = 2;
        locks.door = door;
        scene.Host.Step();
        // Taken after the step, so lines written while the scene starts up don't count towards the
        // one expected.
        int lines = scene.Host.Log.Lines.Count;

        locks.UnlockPuzzle(lockNumber);

        Assert.Equal(lines + 1, scene.Host.Log.Lines.Count);
        Assert.Contains($"no lock {lockNumber}", scene.Host.Log.Lines[^1].Message);
        Assert.Equal([false, false], locks.puzzlesUnlocked);
        Assert.True(door.isLocked);
        Assert.Equal(0, scene.Host.ComponentExceptions);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Solving_a_fixture_swaps_its_look_raises_its_flag_awards_ten_and_logs_its_id(int id)
    {
        using var scene = new HandScene();
        var puzzle = scene.Fixture(id, HandScene.Ahead(1f));
        var sequence = puzzle.SceneObject.AddComponent<Timeline>();
        sequence.Duration = 1f;
        puzzle.pd = sequence;
        puzzle.hasAnimation = true;
        scene.Host.Step();

        puzzle.SolvePuzzle(id);

        Assert.True(puzzle.isFixed);
        Assert.False(puzzle.stateA!.ActiveSelf);
        Assert.True(puzzle.stateB!.ActiveSelf);
        Assert.True(sequence.IsPlaying);
        Assert.Equal(10, scene.Experience);
        Assert.Equal("SolvePuzzle" + id, scene.Analytics.Names[^1]);
        // The flags are listed in the order of the ids 0, 2, 3, 4. Comparing the whole array shows
        // that solving one fixture raises its own flag and none of the others: id 3 gives false,
        // false, true, false.
        var flags = new[] { scene.Host.Run().DoorHasElectricity, scene.Host.Run().DoorFreeOfWood, scene.Host.Run().SeifOpen, scene.Host.Run().AtticPlank };
        var expected = new[] { id == 0, id == 2, id == 3, id == 4 };
        Assert.Equal(expected, flags);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wrong_item_or_a_second_use_changes_nothing(bool alreadySolved)
    {
        using var scene = new HandScene();
        var puzzle = scene.Fixture(3, HandScene.Ahead(1f));
        scene.Host.Step();
        if (alreadySolved) puzzle.SolvePuzzle(3);
        // Read after the optional first solve, so its reward and event belong to the baseline and
        // only the second call is judged.
        int experience = scene.Experience, events = scene.Analytics.Names.Count;

        // Either repeats the right id 3 on a fixed fixture or tries id 4 on an unfixed one.
        puzzle.SolvePuzzle(alreadySolved ? 3 : 4);

        Assert.Equal(alreadySolved, puzzle.isFixed);
        Assert.Equal(experience, scene.Experience);
        Assert.Equal(events, scene.Analytics.Names.Count);
        Assert.Equal(!alreadySolved, puzzle.stateA!.ActiveSelf);
        // The attic flag belongs to id 4, so it would be raised here if the fixture went by the id
        // it was given without comparing it to its own.
        Assert.False(scene.Host.Run().AtticPlank);
    }

    [Theory]
    [InlineData(0, true, true)]
    [InlineData(0, false, false)]
    [InlineData(2, true, true)]
    [InlineData(2, false, false)]
    public void The_fuse_box_powers_the_keypad_and_the_planks_release_their_lock_only_through_their_sequence(int id, bool hasAnimation, bool acts)
    {
        using var scene = new HandScene();
        var puzzle = scene.Fixture(id, HandScene.Ahead(1f));
        puzzle.hasAnimation = hasAnimation;
        // One object carries both the keypad and the locks, so the fixture's id alone decides
        // which of them is acted on.
        var affected = scene.Host.CreateObject("Affected");
        var keypad = affected.AddComponent<CodeLock>();
        var locks = affected.AddComponent<ExitDoorPuzzle>();
        locks.numberOfPuzzlesForUnlock = 2;
        puzzle.puzzleAffectedObject = affected;
        scene.Host.Step();

        puzzle.SolvePuzzle(id);

        bool acted = id == 0 ? keypad.isActive : locks.puzzlesUnlocked[PuzzleToSolve.PlanksLock];
        Assert.Equal(acts, acted);
        // The flag goes up in all four cases. Without the animation only the effect on the other
        // object is left out.
        Assert.True(id == 0 ? scene.Host.Run().DoorHasElectricity : scene.Host.Run().DoorFreeOfWood);
    }

    [Fact]
    public void A_fixture_with_nothing_to_act_on_still_raises_its_flag()
    {
        using var scene = new HandScene();
        // No affected object is assigned in this test, so the solve has to get past that step
        // without throwing and still record the result.
        var puzzle = scene.Fixture(0, HandScene.Ahead(1f));
        puzzle.hasAnimation = true;
        scene.Host.Step();
        puzzle.SolvePuzzle(0);
        Assert.True(scene.Host.Run().DoorHasElectricity);
        Assert.Equal(0, scene.Host.ComponentExceptions);
    }
}
