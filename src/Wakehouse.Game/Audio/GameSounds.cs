using Wakehouse.Engine;
using Wakehouse.Engine.Audio;

namespace Wakehouse.Game.Audio;

/// <summary>
/// Every sound of the house, made in code when the game starts and registered in the resources by name.
/// The names the game's components load are kept exactly; the rest are plain.
/// </summary>
public static class GameSounds
{
    public const string PickObject = "pick_object";
    public const string Throw = "throw_swish";
    public const string TapeDrop = "tape_drop";
    public const string BookDrop = "book_drop";
    public const string MetalBarDrop = "metal_bar_drop";
    public const string KeyDrop = "key_drop";
    public const string Plank = "plank";
    public const string BottleDrop = "bottle_drop";
    public const string VegetableDrop = "vegetable_drop";

    public const string LockedDoor = "locked_door";
    public const string DoorOpen = "door_open_noise";
    public const string DoorClose = "close_door_sound";
    public const string DrawerOpen = "drawer_open";
    public const string DrawerClose = "drawer_close";
    public const string GrillOpen = "grill_open";
    public const string WardrobeDoor = "wardrop_door";

    public const string PowerRestored = "power_restored";
    public const string ShelfScrape = "shelf_scrape";
    public const string SafeUnlock = "safe_unlock";
    public const string SafeDoor = "safe_door";

    public const string KeypadClick = "keypad_click";
    public const string KeypadWrong = "keypad_wrong";
    public const string KeypadRight = "keypad_right";

    public const string BoyGroan1 = "boy_groan_1";
    public const string BoyGroan2 = "boy_groan_2";
    public const string BoyGroan3 = "boy_groan_3";
    public const string WomanGroan1 = "woman_groan_1";
    public const string WomanGroan2 = "woman_groan_2";
    public const string WomanGroan3 = "woman_groan_3";
    public const string Bite = "bite";

    public const string FootstepWood1 = "footstep_wood_1";
    public const string FootstepWood2 = "footstep_wood_2";
    public const string FootstepWood3 = "footstep_wood_3";
    public const string FootstepWood4 = "footstep_wood_4";

    public const string WomanStep1 = "woman_step_1";
    public const string WomanStep2 = "woman_step_2";
    public const string WomanStep3 = "woman_step_3";
    public const string WomanStep4 = "woman_step_4";
    public const string WomanStepMuffled1 = "woman_step_muffled_1";
    public const string WomanStepMuffled2 = "woman_step_muffled_2";
    public const string WomanStepMuffled3 = "woman_step_muffled_3";
    public const string WomanStepMuffled4 = "woman_step_muffled_4";
    public const string BoyStep1 = "boy_step_1";
    public const string BoyStep2 = "boy_step_2";
    public const string BoyStep3 = "boy_step_3";
    public const string BoyStepMuffled1 = "boy_step_muffled_1";
    public const string BoyStepMuffled2 = "boy_step_muffled_2";
    public const string BoyStepMuffled3 = "boy_step_muffled_3";

    public const string AmbientWind = "ambient_wind";
    public const string AmbientCreaks = "ambient_creaks";

    /// <summary>The boy's clips in the order an enemy's list wants them: the bite first, then the groans.</summary>
    public static readonly string[] BoyVoice = [Bite, BoyGroan1, BoyGroan2, BoyGroan3];

    /// <summary>The old woman's clips, bite first.</summary>
    public static readonly string[] WomanVoice = [Bite, WomanGroan1, WomanGroan2, WomanGroan3];

    public static readonly string[] Footsteps = [FootstepWood1, FootstepWood2, FootstepWood3, FootstepWood4];

    /// <summary>The old woman's steps in the order she takes them: her stick comes down on every other one.</summary>
    public static readonly string[] WomanSteps = [WomanStep1, WomanStep2, WomanStep3, WomanStep4];

    /// <summary>The same steps through a wall or a floor, one for one.</summary>
    public static readonly string[] WomanStepsMuffled = [WomanStepMuffled1, WomanStepMuffled2, WomanStepMuffled3, WomanStepMuffled4];

    public static readonly string[] BoySteps = [BoyStep1, BoyStep2, BoyStep3];

    public static readonly string[] BoyStepsMuffled = [BoyStepMuffled1, BoyStepMuffled2, BoyStepMuffled3];

    /// <summary>The clips that are made to repeat seamlessly.</summary>
    public static readonly string[] Loops = [AmbientWind, AmbientCreaks];

    public static readonly string[] All =
    [
        PickObject, Throw, TapeDrop, BookDrop, MetalBarDrop, KeyDrop, Plank, BottleDrop, VegetableDrop,
        LockedDoor, DoorOpen, DoorClose, DrawerOpen, DrawerClose, GrillOpen, WardrobeDoor,
        PowerRestored, ShelfScrape, SafeUnlock, SafeDoor,
        KeypadClick, KeypadWrong, KeypadRight,
        BoyGroan1, BoyGroan2, BoyGroan3, WomanGroan1, WomanGroan2, WomanGroan3, Bite,
        FootstepWood1, FootstepWood2, FootstepWood3, FootstepWood4,
        WomanStep1, WomanStep2, WomanStep3, WomanStep4,
        WomanStepMuffled1, WomanStepMuffled2, WomanStepMuffled3, WomanStepMuffled4,
        BoyStep1, BoyStep2, BoyStep3, BoyStepMuffled1, BoyStepMuffled2, BoyStepMuffled3,
        AmbientWind, AmbientCreaks,
    ];

    /// <summary>
    /// Registers every clip under its name, replacing any clip registered before. The samples are made once in a
    /// process and shared by every host after (nothing writes to a clip's samples): a run checker that has
    /// warmed up, or a test that builds a house after another, does not make them again.
    /// </summary>
    public static void RegisterAll(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var made = Made.Value;
        for (int i = 0; i < All.Length; i++)
            resources.Register(All[i], new SoundClip(All[i], made[i], SoundSynth.SampleRate) { Group = GroupOf(All[i]) });
    }

    private static readonly Lazy<float[][]> Made = new(() =>
    {
        // Each clip has its own noise seed and buffers, so they can be made side by side; start-up is shorter for it.
        var made = new float[All.Length][];
        Parallel.For(0, All.Length, i => made[i] = Make(All[i]));
        return made;
    });

    /// <summary>Whose volume a clip plays at: the house's air is ambience, what the two of them utter is voices, the rest effects.</summary>
    public static SoundGroup GroupOf(string name)
    {
        if (Array.IndexOf(Loops, name) >= 0) return SoundGroup.Ambience;
        if (Array.IndexOf(BoyVoice, name) >= 0 || Array.IndexOf(WomanVoice, name) >= 0) return SoundGroup.Voices;
        return SoundGroup.Effects;
    }

    private static float[] Make(string name) => name switch
    {
        PickObject => ItemSounds.PickUp(),
        Throw => ItemSounds.Throw(),
        TapeDrop => ItemSounds.TapeDrop(),
        BookDrop => ItemSounds.BookDrop(),
        MetalBarDrop => ItemSounds.MetalBarDrop(),
        KeyDrop => ItemSounds.KeyDrop(),
        Plank => ItemSounds.Plank(),
        BottleDrop => ItemSounds.BottleDrop(),
        VegetableDrop => ItemSounds.SoftDrop(),
        LockedDoor => DoorSounds.LockedRattle(),
        DoorOpen => DoorSounds.DoorOpen(),
        DoorClose => DoorSounds.DoorClose(),
        DrawerOpen => DoorSounds.DrawerOpen(),
        DrawerClose => DoorSounds.DrawerClose(),
        GrillOpen => DoorSounds.GrillRattle(),
        WardrobeDoor => DoorSounds.WardrobeDoor(),
        PowerRestored => FixtureSounds.PowerRestored(),
        ShelfScrape => FixtureSounds.ShelfScrape(),
        SafeUnlock => FixtureSounds.SafeUnlock(),
        SafeDoor => FixtureSounds.SafeDoor(),
        KeypadClick => KeypadSounds.KeyClick(),
        KeypadWrong => KeypadSounds.WrongCode(),
        KeypadRight => KeypadSounds.RightCode(),
        BoyGroan1 => EnemySounds.BoyGroan(1),
        BoyGroan2 => EnemySounds.BoyGroan(2),
        BoyGroan3 => EnemySounds.BoyGroan(3),
        WomanGroan1 => EnemySounds.WomanGroan(1),
        WomanGroan2 => EnemySounds.WomanGroan(2),
        WomanGroan3 => EnemySounds.WomanGroan(3),
        Bite => EnemySounds.Bite(),
        FootstepWood1 => FootstepSounds.WoodStep(1),
        FootstepWood2 => FootstepSounds.WoodStep(2),
        FootstepWood3 => FootstepSounds.WoodStep(3),
        FootstepWood4 => FootstepSounds.WoodStep(4),
        WomanStep1 => EnemyStepSounds.WomanStep(1),
        WomanStep2 => EnemyStepSounds.WomanStep(2),
        WomanStep3 => EnemyStepSounds.WomanStep(3),
        WomanStep4 => EnemyStepSounds.WomanStep(4),
        WomanStepMuffled1 => EnemyStepSounds.Muffled(EnemyStepSounds.WomanStep(1)),
        WomanStepMuffled2 => EnemyStepSounds.Muffled(EnemyStepSounds.WomanStep(2)),
        WomanStepMuffled3 => EnemyStepSounds.Muffled(EnemyStepSounds.WomanStep(3)),
        WomanStepMuffled4 => EnemyStepSounds.Muffled(EnemyStepSounds.WomanStep(4)),
        BoyStep1 => EnemyStepSounds.BoyStep(1),
        BoyStep2 => EnemyStepSounds.BoyStep(2),
        BoyStep3 => EnemyStepSounds.BoyStep(3),
        BoyStepMuffled1 => EnemyStepSounds.Muffled(EnemyStepSounds.BoyStep(1)),
        BoyStepMuffled2 => EnemyStepSounds.Muffled(EnemyStepSounds.BoyStep(2)),
        BoyStepMuffled3 => EnemyStepSounds.Muffled(EnemyStepSounds.BoyStep(3)),
        AmbientWind => AmbientSounds.Wind(),
        AmbientCreaks => AmbientSounds.HouseCreaks(),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such sound"),
    };
}
