using Wakehouse.Engine.Rendering;

namespace Wakehouse.Game.Interaction;

/// <summary>
/// Makes the thing the hand offers glow softly, so the player sees what E will act on. The glow goes on the
/// thing's own copies of its materials, made the first time it is lit, so nothing else that shares them
/// lights up; still (merged) pieces are left as they are. A textured surface glows through its own texture,
/// so it brightens in its own colours rather than washing out.
/// </summary>
public sealed class AimHighlight
{
    /// <summary>How much of its own colour a lit thing gives off, and a faint warm light on top for dark ones.</summary>
    public const float GlowShare = 0.3f;

    public static readonly Color GlowFloor = new(0.035f, 0.03f, 0.02f);

    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Material> lit = new();
    private readonly List<bool> hadEmission = new();
    private readonly List<Color> hadColor = new();
    private readonly List<Texture?> hadMap = new();
    private readonly Dictionary<Material, Material> copies = new();
    private readonly HashSet<SceneObject> copied = new();

    public SceneObject? Current { get; private set; }

    /// <summary>Lights the thing (none: lights nothing) and puts out the one lit before.</summary>
    public void Show(SceneObject? target)
    {
        if (target == Current && (target == null || !target.IsDestroyed)) return;
        PutOut();
        Current = target;
        if (target == null || target.IsDestroyed) return;
        if (copied.Add(target)) OwnMaterials(target);
        renderers.Clear();
        target.GetComponentsInChildren(renderers);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsStatic) continue;
            var m = r.SharedMaterial;
            if (lit.Contains(m)) continue;
            lit.Add(m);
            hadEmission.Add(m.EmissionEnabled);
            hadColor.Add(m.EmissionColor);
            var map = m.GetTexture(Material.EmissionMapName);
            hadMap.Add(map);
            if (map == null && m.MainTexture != null) m.SetTexture(Material.EmissionMapName, m.MainTexture);
            var own = m.EmissionEnabled ? m.EmissionColor : Color.Black;
            m.EmissionColor = new Color(
                own.R + m.Color.R * GlowShare + GlowFloor.R,
                own.G + m.Color.G * GlowShare + GlowFloor.G,
                own.B + m.Color.B * GlowShare + GlowFloor.B);
            m.EnableKeyword(Material.EmissionKeyword);
        }
        renderers.Clear();
    }

    private void PutOut()
    {
        for (int i = 0; i < lit.Count; i++)
        {
            var m = lit[i];
            m.EmissionColor = hadColor[i];
            if (m.GetTexture(Material.EmissionMapName) != hadMap[i]) m.SetTexture(Material.EmissionMapName, hadMap[i]);
            if (!hadEmission[i]) m.DisableKeyword(Material.EmissionKeyword);
        }
        lit.Clear();
        hadEmission.Clear();
        hadColor.Clear();
        hadMap.Clear();
        Current = null;
    }

    /// <summary>One copy per shared material the thing uses, shared by its pieces, so they still draw together.</summary>
    private void OwnMaterials(SceneObject target)
    {
        renderers.Clear();
        target.GetComponentsInChildren(renderers, includeInactive: true);
        copies.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // a renderer's own material may be held and changed by its owner (a glow, a display): lit as it is
            if (r.IsStatic || r.HasOwnMaterial) continue;
            var shared = r.SharedMaterial;
            if (!copies.TryGetValue(shared, out var copy)) copies[shared] = copy = shared.Clone(shared.Name);
            r.Material = copy;
        }
        copies.Clear();
    }
}
