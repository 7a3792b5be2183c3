/*
 * Holds the fixed description of each carriable item, tying a size and a look from ItemLooks to a
 * name, a type id and a pose in the hand. ItemBuilder turns a description into an object; nothing
 * is built here.
 */
using System.Numerics;
using Wakehouse.Game.Audio;

namespace Wakehouse.Game.World;

/// <summary>The house's carriable items: names, type ids, looks and how each sits in the hand.</summary>
internal static class Items
{
    public static readonly ItemPlacement Tape = new("Tape", "Items/Tape", 0, true, ItemLooks.TapeSize, ItemLooks.Tape,
        new Vector3(0, 0, 0), new Vector3(70, 0, 0));

    public static readonly ItemPlacement Book = new("Book", "Items/Book", 1, true, ItemLooks.BookSize, ItemLooks.Book,
        new Vector3(0, -0.01f, 0), new Vector3(65, -15, 0));

    public static readonly ItemPlacement Crowbar = new("Crowbar", "Items/Crowbar", 2, false, ItemLooks.CrowbarSize, ItemLooks.Crowbar,
        new Vector3(0.02f, 0.05f, -0.02f), new Vector3(0, 60, 40));

    public static readonly ItemPlacement RedKey = new("Red key", "Items/RedKey", 3, true, ItemLooks.KeySize, ItemLooks.RedKey,
        new Vector3(0, 0.01f, 0), new Vector3(10, 70, 30));

    public static readonly ItemPlacement Plank = new("Plank", "Items/Plank", 4, true, ItemLooks.PlankSize, ItemLooks.Plank,
        new Vector3(0.1f, -0.06f, -0.06f), new Vector3(-145, -10, 0));

    /// <summary>
    /// The lambda supplies the glass, which the look needs beyond the two arguments of the
    /// delegate, and reads the palette when the item is built.
    /// </summary>
    public static readonly ItemPlacement Bottle = new("Bottle", "Items/Bottle", 5, false, ItemLooks.BottleSize, static (k, o) => ItemLooks.Bottle(k, o, k.Palette.GreenGlass),
        new Vector3(0, 0.03f, 0), new Vector3(0, 0, -12), Glints: false);

    /// <summary>
    /// Copies Bottle, so it must stay below it: static fields are set in textual order, and Bottle
    /// would still be null above. The name key and green look are kept.
    /// </summary>
    public static readonly ItemPlacement GreenBottle = Bottle with { Name = "Green bottle", TypeId = 6 };

    /// <summary>
    /// Keeps type id 5, so it counts as the same type as Bottle despite its other glass.
    /// </summary>
    public static readonly ItemPlacement BrownBottle = Bottle with { Name = "Brown bottle", Look = static (k, o) => ItemLooks.Bottle(k, o, k.Palette.BrownGlass) };

    // a squash lands with a thud, not with the clink its type id would give it
    public static readonly ItemPlacement Vegetable = new("Vegetable", "Items/Vegetable", 7, false, ItemLooks.VegetableSize, ItemLooks.Vegetable,
        Vector3.Zero, Vector3.Zero, Glints: false, ImpactClip: GameSounds.VegetableDrop);
}
