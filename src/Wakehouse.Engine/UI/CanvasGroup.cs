namespace Wakehouse.Engine.UI;

/// <summary>
/// An alpha that multiplies down the tree, nested groups included. What lies under a group at alpha 0,
/// or under a group that is not interactable or does not block raycasts, takes no input.
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>0 to 1; values outside count as the nearest end.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>False greys out and disables the controls below.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through everything below to what lies underneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The combined state of the enabled groups on an object and all its ancestors.</summary>
    internal static void Resolve(SceneObject? from, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var o = from; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            alpha *= MathUtil.Clamp01(g.Alpha);
            interactable &= g.Interactable;
            blocksRaycasts &= g.BlocksRaycasts;
        }
    }
}
