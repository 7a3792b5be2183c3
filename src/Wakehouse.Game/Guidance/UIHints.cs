namespace Wakehouse.Game;

/// <summary>The hint panel.</summary>
public sealed class UIHints : Component
{
    /// <summary>Fades the panel out.</summary>
    public void HideHint() { }
}
