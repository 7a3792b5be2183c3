/*
 * Creates the materials that furniture, doors, fixtures and items are made of. ContentsBuilder
 * makes one palette for each house it furnishes and hands it to the FurnitureMaker, whose Palette
 * the builders read. The properties are filled once, when the palette is constructed, so repeated
 * reads give the same Material object, and a change to one can show on everything that uses it.
 * Patterned surfaces go through Textured, self-lit ones through Glowing, and plain ones are
 * constructed directly.
 */
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Game.World;

/// <summary>The materials of the house's contents: old wood, tarnished metal, paper, and the few things that must catch the eye.</summary>
public sealed class ContentsPalette
{
    public Material DoorWood { get; } = Textured("DoorWood", TexturePattern.Wood, "#6e4a2c", "#3f2816", 1.2f);

    /// <summary>Old white paint on a door's jambs: the outline that tells a shut door from a dark doorway.</summary>
    public Material DoorTrim { get; } = Textured("DoorTrim", TexturePattern.Wood, "#b3ab96", "#8a8372", 1.5f);

    /// <summary>Polished brass with a faint glow of its own, so a door's handle shows where its leaf is even when the lamp is off.</summary>
    public Material Handle { get; } = Glowing("DoorHandle", "#d8b050", "#4a3610");
    /// <summary>
    /// The pane over the front door uses this. The emission makes it look moonlit, but the light on
    /// the floor comes from a separate spot light in DoorBuilder.
    /// </summary>
    public Material MoonlitGlass { get; } = Glowing("FanlightGlass", "#1d2a3d", "#26385a");
    public Material PaintedWood { get; } = Textured("PaintedWood", TexturePattern.Wood, "#6f6a5c", "#4b473d", 1.5f);
    /// <summary>
    /// Also used for door panels and casings, so a change here shows on doors as well as on the
    /// dresser, side table and chest.
    /// </summary>
    public Material DarkWood { get; } = Textured("DarkWood", TexturePattern.Wood, "#3f2a1a", "#22160d", 1.5f);
    public Material PaleWood { get; } = Textured("PaleWood", TexturePattern.Wood, "#a08056", "#6d5235", 2f);
    public Material Metal { get; } = Textured("Metal", TexturePattern.Metal, "#59606a", "#2f343b", 2f);
    public Material DarkMetal { get; } = Textured("DarkMetal", TexturePattern.Metal, "#33373d", "#1b1e22", 2f);
    public Material Brass { get; } = new("Brass", Color.FromHex("#b08d3c"));
    public Material Paper { get; } = Textured("Paper", TexturePattern.Plaster, "#d8cfb6", "#b9ae92", 3f);
    public Material Fabric { get; } = Textured("Fabric", TexturePattern.Fabric, "#5b3f3a", "#3a2826", 2f);
    public Material Worktop { get; } = Textured("Worktop", TexturePattern.Tiles, "#8f8a80", "#5e5a52", 2f);
    /// <summary>
    /// Unlit keeps it near black even with a lamp beside it; a lit material would show up as a
    /// surface.
    /// </summary>
    public Material Void { get; } = new("Void", Color.FromHex("#020203")) { Unlit = true };
    public Material Wire { get; } = new("Wire", Color.FromHex("#1c1c1c"));
    public Material CopperWire { get; } = Glowing("Copper", "#b5652e", "#3a1606");
    public Material Spark { get; } = Glowing("Spark", "#fff2a8", "#ffd23a");
    /// <summary>
    /// The pin of the code note borrows this material too.
    /// </summary>
    public Material RedLamp { get; } = Glowing("RedLamp", "#5a1010", "#a01818");
    public Material GreenLamp { get; } = Glowing("GreenLamp", "#1d5a22", "#35d24a");
    public Material Glint { get; } = Glowing("Glint", "#fff6d8", "#fff0c0");

    /// <summary>
    /// The dim red emission keeps the key faintly visible where no light falls.
    /// </summary>
    public Material RedKey { get; } = Glowing("RedKeyPaint", "#c0201a", "#3c0605");
    public Material Tape { get; } = new("TapeRubber", Color.FromHex("#111111"));
    public Material BookCover { get; } = Textured("BookCover", TexturePattern.Fabric, "#7a2418", "#4a140d", 4f);
    public Material BookPages { get; } = new("BookPages", Color.FromHex("#d9d0b8"));
    public Material Crowbar { get; } = Textured("CrowbarPaint", TexturePattern.Metal, "#8c1e16", "#4f0f0b", 3f);
    public Material Plank { get; } = Textured("PlankWood", TexturePattern.Wood, "#9a7a4c", "#5f4628", 1.5f);
    public Material GreenGlass { get; } = Glowing("GreenGlass", "#2c5a2e", "#06140a");
    public Material BrownGlass { get; } = Glowing("BrownGlass", "#5a3a18", "#140a04");
    public Material Vegetable { get; } = Textured("Vegetable", TexturePattern.Noise, "#b8621c", "#7a3c0c", 4f);
    public Material Leaves { get; } = new("Leaves", Color.FromHex("#3f7a2a"));

    /// <summary>
    /// The base colour is white so that the look comes from the pattern's two colours and not from
    /// a tint.
    /// </summary>
    private static Material Textured(string name, TexturePattern pattern, string primary, string secondary, float scale) =>
        new(name, Color.White)
        {
            MainTexture = new Texture(name, pattern, Color.FromHex(primary), Color.FromHex(secondary)),
            TextureScale = scale,
        };

    /// <summary>
    /// Sets the emission colour and also enables the keyword, since the keyword is what turns the
    /// glow on and off: DimHallwayLamp darkens a bulb by disabling it alone.
    /// </summary>
    private static Material Glowing(string name, string color, string emission)
    {
        var m = new Material(name, Color.FromHex(color)) { EmissionColor = Color.FromHex(emission) };
        m.EnableKeyword(Material.EmissionKeyword);
        return m;
    }
}
