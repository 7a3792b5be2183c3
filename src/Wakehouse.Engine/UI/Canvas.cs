using System.Numerics;

namespace Wakehouse.Engine.UI;

/// <summary>
/// A screen-space canvas, laid out at a reference of 1920x1080 and scaled to the window. A canvas inside
/// another canvas's tree is simply part of that tree.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    /// <summary>Higher orders draw on top, take the pointer first and hold the keyboard focus.</summary>
    public int SortOrder { get; set; }

    protected internal override void OnEnable() => Host.UI.Add(this);
    protected internal override void OnDisable() => Host.UI.Remove(this);
}
