using System.Numerics;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Game.Player;

/// <summary>
/// Turns the body left and right and the eyes up and down, from the mouse (while the cursor is captured),
/// a gamepad's right stick or the on-screen look pad. The cursor is captured while the player may move.
/// </summary>
[ExecutionOrder(-30)]
public sealed class FirstPersonLook : Component
{
    /// <summary>How far the view turns for a pixel of mouse motion at the normal sensitivity.</summary>
    public const float MouseDegreesPerPixel = 0.12f;
    private const float StickDegreesPerSecond = 150f;
    private const float PadDegreesPerPixel = 0.18f;
    private const float PitchLimit = 85f;

    // set with the scene
    public Transform? Eyes;
    public Camera? EyesCamera;
    public VirtualStick? LookPad;
    public FirstPersonController? Controller;

    private float yaw;
    private float pitch;
    private int appliedFov;

    /// <summary>Set while a panel with buttons asks for the pointer: the cursor is free and the view holds still.</summary>
    public bool CursorFree { get; set; }

    public float Yaw => yaw;
    public float Pitch => pitch;

    protected override void Start() => yaw = Transform.LocalEulerAngles.Y;

    protected override void OnDisable()
    {
        if (Host.Input.CursorCaptured) Host.Input.CursorCaptured = false;
    }

    protected override void Update()
    {
        bool playing = Controller is { MovementEnabled: true } && Time.TimeScale > 0 && !CursorFree;
        if (Input.CursorCaptured != playing) Input.CursorCaptured = playing;
        ApplyFieldOfView();
        if (!playing)
        {
            // the day cycle may have put the body back meanwhile
            yaw = Transform.LocalEulerAngles.Y;
            return;
        }

        float sensitivity = DesktopSettingKeys.Sensitivity(Settings) / 100f;
        float invert = DesktopSettingKeys.Inverted(Settings) ? -1f : 1f;
        var mouse = Input.MouseDelta * (MouseDegreesPerPixel * sensitivity);
        var stick = new Vector2(Input.GetAxis(GamepadAxis.RightX), Input.GetAxis(GamepadAxis.RightY));
        if (stick.LengthSquared() < 0.04f) stick = Vector2.Zero;
        var turn = mouse + stick * (StickDegreesPerSecond * sensitivity * Time.UnscaledDeltaTime);
        if (LookPad != null) turn += LookPad.Value * PadDegreesPerPixel;
        // one bad reading from a device or a script must not leave the view, and the body, at NaN for good
        if (!float.IsFinite(turn.X) || !float.IsFinite(turn.Y)) return;

        yaw -= turn.X;
        pitch = Math.Clamp(pitch - turn.Y * invert, -PitchLimit, PitchLimit);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        if (Eyes != null) Eyes.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathF.PI / 180f);
    }

    /// <summary>Forgets any look motion in flight and faces straight ahead again.</summary>
    public void ClearInput()
    {
        yaw = Transform.LocalEulerAngles.Y;
        pitch = 0;
        if (Eyes != null) Eyes.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Turns the body and tilts the eyes to look along a direction (a run started at a moment of its own).</summary>
    public void Face(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-8f) return;
        yaw = MathF.Atan2(-direction.X, -direction.Z) * 180f / MathF.PI;
        float level = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
        pitch = Math.Clamp(MathF.Atan2(direction.Y, level) * 180f / MathF.PI, -PitchLimit, PitchLimit);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        if (Eyes != null) Eyes.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathF.PI / 180f);
    }

    /// <summary>The body was put back at the start: look the way it now faces.</summary>
    public void SyncToBody() => yaw = Transform.LocalEulerAngles.Y;

    private void ApplyFieldOfView()
    {
        if (EyesCamera == null) return;
        int fov = DesktopSettingKeys.Fov(Settings);
        if (fov == appliedFov) return;
        appliedFov = fov;
        EyesCamera.FieldOfView = fov;
    }
}
