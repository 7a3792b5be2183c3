/*
 * Creates one set of materials per palette and hands out the same instances on each access, so
 * pieces built from one palette share them. Surfaces are made by Textured from a pattern and two
 * colours, while the window glass and lamp bulbs come from Emissive and glow. HouseBuilder reads
 * the properties directly for walls, stairs and lamps, and goes through FloorOf to turn a room's
 * floor kind into a material.
 */
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Game.World;

/// <summary>The house's shared materials: run-down, dark, each surface readable by its pattern.</summary>
public sealed class HousePalette
{
    public Material Floorboards { get; } = Textured("Floorboards", TexturePattern.Floorboards, "#6b4a30", "#3e2a1a", 0.5f);
    public Material Wood { get; } = Textured("Wood", TexturePattern.Wood, "#7a5636", "#4a311d", 0.6f);
    public Material Tiles { get; } = Textured("Tiles", TexturePattern.Tiles, "#b8b4a6", "#5d5a52", 1f);
    public Material AtticBoards { get; } = Textured("AtticBoards", TexturePattern.Floorboards, "#5a4632", "#2e2216", 0.5f);
    public Material PorchBoards { get; } = Textured("PorchBoards", TexturePattern.Wood, "#5b5046", "#2f2822", 0.5f);
    public Material MetalGrate { get; } = Textured("MetalGrate", TexturePattern.Metal, "#5c6066", "#2c2f33", 1f);
    public Material Wallpaper { get; } = Textured("Wallpaper", TexturePattern.Wallpaper, "#7d6f5a", "#5a4e3e", 0.8f);
    public Material Brick { get; } = Textured("Brick", TexturePattern.Brick, "#6e3b2e", "#3b2520", 1f);
    public Material Plaster { get; } = Textured("Plaster", TexturePattern.Plaster, "#8c877c", "#6d685f", 0.5f);
    public Material Stairs { get; } = Textured("Stairs", TexturePattern.Wood, "#5e4028", "#38261a", 0.8f);
    public Material Roof { get; } = Textured("Roof", TexturePattern.Noise, "#26221f", "#141210", 1f);
    public Material Yard { get; } = Textured("Yard", TexturePattern.Noise, "#1f261c", "#11150f", 0.25f);
    public Material Glass { get; } = Emissive("MoonlitGlass", "#1d2a3d", "#26385a");
    public Material LampBulb { get; } = Emissive("LampBulb", "#ffd9a0", "#ffc67a");
    public Material LampShade { get; } = Textured("LampShade", TexturePattern.Fabric, "#6d5a3a", "#3d3020", 1f);

    /// <summary>
    /// Must return the shared instance rather than a new material, because HouseBuilder compares
    /// results with == to group floor cells. A kind not listed here falls through to MetalGrate
    /// without an error.
    /// </summary>
    public Material FloorOf(RoomFloor floor) => floor switch
    {
        RoomFloor.Floorboards => Floorboards,
        RoomFloor.Wood => Wood,
        RoomFloor.Tiles => Tiles,
        RoomFloor.Attic => AtticBoards,
        RoomFloor.Porch => PorchBoards,
        _ => MetalGrate,
    };

    /// <summary>
    /// The name goes to both the material and its texture; HouseBuilder also uses it to name floor
    /// objects, as in "TilesFloor".
    /// </summary>
    private static Material Textured(string name, TexturePattern pattern, string primary, string secondary, float scale) =>
        new(name, Color.White)
        {
            MainTexture = new Texture(name, pattern, Color.FromHex(primary), Color.FromHex(secondary)),
            TextureScale = scale,
        };

    private static Material Emissive(string name, string color, string emission)
    {
        var m = new Material(name, Color.FromHex(color)) { EmissionColor = Color.FromHex(emission) };
        // The emission colour and its keyword are separate settings, so both are set here.
        m.EnableKeyword(Material.EmissionKeyword);
        return m;
    }
}
