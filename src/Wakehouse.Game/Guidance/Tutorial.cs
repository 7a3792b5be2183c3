namespace Wakehouse.Game;

/// <summary>The guided first run at the Ghost level.</summary>
public sealed class Tutorial : Component
{
}
