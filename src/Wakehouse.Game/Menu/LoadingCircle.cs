using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Menu;

/// <summary>The busy indicator: turns counter-clockwise on game time, so it stops while the game is frozen.</summary>
public sealed class LoadingCircle : Component
{
    private RectTransform? rectComponent;
    private readonly float rotateSpeed = 200f;

    protected override void Start() => rectComponent = GetComponent<RectTransform>();

    protected override void Update()
    {
        if (rectComponent == null) return;
        // screen y points down, so a growing angle would turn clockwise on screen
        rectComponent.Rotation = (rectComponent.Rotation - rotateSpeed * Time.DeltaTime) % 360f;
    }
}
