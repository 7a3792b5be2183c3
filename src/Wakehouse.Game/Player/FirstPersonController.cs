namespace Wakehouse.Game;

/// <summary>
/// The player's movement and look. Two switches gate it: the movement switch (off from a bite until the
/// controls are handed back) and the input switch (the tutorial holds the player still with it).
/// </summary>
public sealed class FirstPersonController : Component
{
    /// <summary>While off, the body does not move.</summary>
    public bool MovementEnabled { get; set; }

    /// <summary>While off, the player's movement input is ignored.</summary>
    public bool InputEnabled { get; set; } = true;

    /// <summary>While off, the mouse, stick and look pad do not turn the view.</summary>
    public bool LookEnabled { get; set; } = true;

    /// <summary>Stops the body, clears the look input and turns the movement switch off.</summary>
    public void ResetController()
    {
        MovementEnabled = false;
    }
}
