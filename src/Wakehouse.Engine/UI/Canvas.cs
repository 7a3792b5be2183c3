using System.Numerics;

namespace Wakehouse.Engine.UI;

/// <summary>A screen-space canvas, laid out at a reference of 1920x1080 and scaled to the window.</summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    /// <summary>Higher orders draw on top and take the pointer first.</summary>
    public int SortOrder { get; set; }

    protected internal override void OnEnable() => Host.UI.Add(this);
    protected internal override void OnDisable() => Host.UI.Remove(this);
}

/// <summary>An alpha that multiplies down the tree; a group at alpha 0, or not interactable, takes no input.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksPointer { get; set; } = true;
}
