using System.Numerics;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Rendering;

/// <summary>A world text's painted letters and the size of the card they cover, in world units.</summary>
internal sealed class WorldTextCard
{
    public RL.RenderTexture2D Target;
    public int Version = -1;
    public Vector2 Size;
}
