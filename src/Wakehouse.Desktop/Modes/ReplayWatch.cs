using System.Globalization;
using System.Numerics;
using Wakehouse.Desktop.Rendering;
using Wakehouse.Engine;
using Wakehouse.Engine.Runs;
using Wakehouse.Game.Runs;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Modes;

/// <summary>
/// Watching a run file in the window: the recorded frames are stepped on their own time steps, at 1x, 2x or 4x
/// the real pace or paused, under a label that says it is a replay. The viewer's keys are read from the window,
/// never fed to the game: Space pauses, 1, 2 and 3 set the speed, Right steps one frame while paused, F frees the
/// camera (the mouse turns it, WASD moves it; the run itself is not touched) and Esc leaves.
/// </summary>
public sealed class ReplayWatch
{
    public static readonly float[] Speeds = [1f, 2f, 4f];

    /// <summary>At most this many recorded frames per frame of the window: a slow machine watches slower, never skips.</summary>
    public const int MaxStepsPerFrame = 12;

    private const float LookDegreesPerPixel = 0.15f;
    private const float FlyMetresPerSecond = 2.5f;

    private readonly GameHost host;
    private readonly FrameRenderer renderer;
    private readonly RunReplay replay;
    private readonly Action leave;
    private float speed = 1f;
    private bool paused;
    private bool freeLook;
    private Vector3 eye;
    private float yaw, pitch;
    private double owed;
    private readonly char[] label = new char[256];

    public ReplayWatch(GameHost host, FrameRenderer renderer, RunReplay replay, Action leave)
    {
        this.host = host;
        this.renderer = renderer;
        this.replay = replay;
        this.leave = leave;
        renderer.OnTop = DrawLabel;
        FitWindow();
    }

    public bool Paused => paused;
    public float Speed => speed;
    public bool FreeLook => freeLook;
    public RunReplay Replay => replay;
    public bool Left { get; private set; }

    /// <summary>Called once, when the last recorded frame has been played, with what the run came to.</summary>
    public Action<RunResult>? Ended { get; set; }

    /// <summary>One frame of the window: the viewer's keys, as many recorded frames as the speed asks for, and the picture.</summary>
    public void Frame(float realDelta)
    {
        ReadKeys();
        if (Left) return;
        var drawer = host.Renderer;
        host.Renderer = null;
        try
        {
            if (!paused && !replay.Finished)
            {
                owed = Math.Min(owed + realDelta * speed, 0.25);
                for (int i = 0; i < MaxStepsPerFrame && owed > 0 && replay.Step(); i++) owed -= replay.LastDelta;
                FitWindow();
                if (replay.Finished && Ended is { } ended)
                {
                    Ended = null;
                    ended(replay.Result());
                }
            }
        }
        finally { host.Renderer = drawer; }
        Draw();
    }

    private void ReadKeys()
    {
        if (IsKeyPressed(RL.KeyboardKey.Escape))
        {
            if (freeLook) SetFreeLook(false);
            Left = true;
            renderer.OnTop = null;
            leave();
            return;
        }
        if (IsKeyPressed(RL.KeyboardKey.Space) || IsKeyPressed(RL.KeyboardKey.P)) paused = !paused;
        if (IsKeyPressed(RL.KeyboardKey.One)) speed = Speeds[0];
        if (IsKeyPressed(RL.KeyboardKey.Two)) speed = Speeds[1];
        if (IsKeyPressed(RL.KeyboardKey.Three)) speed = Speeds[2];
        if (paused && IsKeyPressed(RL.KeyboardKey.Right))
        {
            var drawer = host.Renderer;
            host.Renderer = null;
            try { replay.Step(); }
            finally { host.Renderer = drawer; }
        }
        if (IsKeyPressed(RL.KeyboardKey.F)) SetFreeLook(!freeLook);
    }

    private void SetFreeLook(bool on)
    {
        freeLook = on;
        if (on && host.Rendering.ActiveCamera is { } camera)
        {
            var t = camera.SceneObject.Transform;
            eye = t.Position;
            var f = t.Forward;
            yaw = MathF.Atan2(-f.X, -f.Z);
            pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
            DisableCursor();
        }
        else EnableCursor();
    }

    /// <summary>Draws the frame, through the viewer's own camera in free look; the run's camera is put back after.</summary>
    private void Draw()
    {
        if (!freeLook || host.Rendering.ActiveCamera is not { } camera)
        {
            renderer.Render(host);
            return;
        }
        float dt = GetFrameTime();
        var mouse = GetMouseDelta();
        yaw -= mouse.X * LookDegreesPerPixel * MathF.PI / 180f;
        pitch = Math.Clamp(pitch - mouse.Y * LookDegreesPerPixel * MathF.PI / 180f, -1.5f, 1.5f);
        var turn = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
        var forward = Vector3.Transform(-Vector3.UnitZ, turn);
        var right = Vector3.Transform(Vector3.UnitX, turn);
        var move = Vector3.Zero;
        if (IsKeyDown(RL.KeyboardKey.W)) move += forward;
        if (IsKeyDown(RL.KeyboardKey.S)) move -= forward;
        if (IsKeyDown(RL.KeyboardKey.D)) move += right;
        if (IsKeyDown(RL.KeyboardKey.A)) move -= right;
        if (move != Vector3.Zero) eye += Vector3.Normalize(move) * FlyMetresPerSecond * dt;

        var t = camera.SceneObject.Transform;
        var (position, rotation) = (t.LocalPosition, t.LocalRotation);
        t.Position = eye;
        t.Rotation = turn;
        try { renderer.Render(host); }
        finally
        {
            t.LocalPosition = position;
            t.LocalRotation = rotation;
        }
    }

    /// <summary>The window takes the recorded size, so the interface lies where the recorded clicks fell.</summary>
    private void FitWindow()
    {
        if (host.Screen.Fullscreen) return;
        int w = host.Screen.Width, h = host.Screen.Height;
        if (w > 0 && h > 0 && (GetScreenWidth() != w || GetScreenHeight() != h)) SetWindowSize(w, h);
    }

    private void DrawLabel(int width, int height)
    {
        var loc = host.Localization;
        int n = 0;
        Append(ref n, loc.Translate(ReplayTexts.Label));
        Append(ref n, "  ");
        if (replay.Finished) Append(ref n, loc.Translate(ReplayTexts.Over));
        else if (paused) Append(ref n, loc.Translate(ReplayTexts.Paused));
        else
        {
            Append(ref n, speed.ToString("0", CultureInfo.InvariantCulture));
            Append(ref n, "\u00d7");
        }
        if (freeLook)
        {
            Append(ref n, "  ");
            Append(ref n, loc.Translate(ReplayTexts.FreeLook));
        }
        float k = Math.Max(0.6f, height / 720f);
        float size = 22f * k, pad = 10f * k;
        var font = renderer.InterfaceFont;
        // top right: the day counter has the top left
        float w = font.Metrics.Measure(label.AsSpan(0, n), size) + 2 * pad;
        float x = width - w - pad;
        DrawRectangleRec(new RL.Rectangle(x, pad, w, size * 1.4f + pad), new RL.Color(0, 0, 0, 170));
        font.DrawLine(label.AsSpan(0, n), new Vector2(x + pad, pad * 1.5f), size, new RL.Color(235, 225, 200, 255));
        var keys = loc.Translate(ReplayTexts.Keys);
        float small = 16f * k;
        font.DrawLine(keys, new Vector2(2 * pad, height - small * 1.4f - pad), small, new RL.Color(235, 225, 200, 200));
    }

    private void Append(ref int n, ReadOnlySpan<char> text)
    {
        int count = Math.Min(text.Length, label.Length - n);
        text[..count].CopyTo(label.AsSpan(n));
        n += count;
    }
}
