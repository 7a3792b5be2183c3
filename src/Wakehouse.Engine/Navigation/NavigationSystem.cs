namespace Wakehouse.Engine.Navigation;

/// <summary>The navigation mesh of the scene and the agents that walk it.</summary>
public sealed class NavigationSystem : EngineSystem
{
    public NavigationSystem(GameHost host) : base(host) { }
}
