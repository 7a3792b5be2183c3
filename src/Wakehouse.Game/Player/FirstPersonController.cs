using System.Numerics;
using Wakehouse.Engine.Physics;

namespace Wakehouse.Game.Player;

/// <summary>
/// Walks the player's body with the keys of the action map (WASD and arrows, Shift to hurry, unless the
/// player bound others), a gamepad's left stick or the on-screen joystick, falling under gravity. Two switches gate it: the movement switch (off from
/// a bite until the controls are handed back) and the input switch (the tutorial holds the player still).
/// </summary>
[ExecutionOrder(-20)]
public sealed class FirstPersonController : Component
{
    public const float WalkSpeed = 2.1f;
    public const float HurrySpeed = 3.3f;
    private const float Gravity = -9.81f;
    private const float StickDeadZone = 0.18f;

    // set with the scene
    public VirtualStick? Joystick;

    private CharacterController? body;
    private ActionMap? keys;
    private float fallSpeed;

    /// <summary>While off, the body does not move.</summary>
    public bool MovementEnabled { get; set; }

    /// <summary>While off, the player's movement input is ignored.</summary>
    public bool InputEnabled { get; set; } = true;

    /// <summary>The horizontal speed asked for this frame, for footsteps and the hand's sway.</summary>
    public float CurrentSpeed { get; private set; }

    protected override void Awake()
    {
        body = GetComponent<CharacterController>();
        keys = new ActionMap(Settings);
    }

    protected override void Update()
    {
        CurrentSpeed = 0;
        if (!MovementEnabled || body == null || !body.IsActiveAndEnabled) return;
        float dt = Time.DeltaTime;
        if (dt <= 0) return;

        var wish = InputEnabled ? ReadMove() : Vector2.Zero;
        float speed = keys != null && keys.IsDown(PlayerAction.Hurry, Input) ? HurrySpeed : WalkSpeed;
        var forward = Transform.Forward;
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : -Vector3.UnitZ;
        var right = new Vector3(-forward.Z, 0, forward.X);
        var horizontal = (forward * wish.Y + right * wish.X) * speed;
        CurrentSpeed = horizontal.Length();

        fallSpeed += Gravity * dt;
        body.Move(new Vector3(horizontal.X * dt, fallSpeed * dt, horizontal.Z * dt));
        if (body.IsGrounded) fallSpeed = -1f;
    }

    /// <summary>Stops the body, clears the look input and turns the movement switch off.</summary>
    public void ResetController()
    {
        MovementEnabled = false;
        fallSpeed = 0;
        CurrentSpeed = 0;
        GetComponent<FirstPersonLook>()?.ClearInput();
    }

    private Vector2 ReadMove()
    {
        var move = Vector2.Zero;
        if (keys != null)
        {
            if (keys.IsDown(PlayerAction.Forward, Input)) move.Y += 1;
            if (keys.IsDown(PlayerAction.Back, Input)) move.Y -= 1;
            if (keys.IsDown(PlayerAction.Right, Input)) move.X += 1;
            if (keys.IsDown(PlayerAction.Left, Input)) move.X -= 1;
        }

        var stick = new Vector2(Input.GetAxis(GamepadAxis.LeftX), -Input.GetAxis(GamepadAxis.LeftY));
        if (stick.LengthSquared() > StickDeadZone * StickDeadZone) move += stick;
        if (Joystick != null) move += Joystick.Value;
        return move.LengthSquared() > 1 ? Vector2.Normalize(move) : move;
    }
}
