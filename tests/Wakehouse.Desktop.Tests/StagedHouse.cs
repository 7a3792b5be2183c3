using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Desktop.Tests;

/// <summary>
/// A moment of `--at` staged headless, as the window stages it: where the eyes are and what they look at, and
/// where a point of the house falls in the window's picture. The window plays on real time, so a frame or two
/// of drift is possible; checks read a region, never a pixel.
/// </summary>
public sealed class StagedHouse : IDisposable
{
    public StagedHouse(string place, int width = DesktopGame.StartWidth, int height = DesktopGame.StartHeight)
    {
        (Width, Height) = (width, height);
        Host = new HeadlessHost(new GameHostOptions { LogToConsole = false, CaptureLog = true, Seed = Bot.Autoplay.AutoplayScripts.DefaultSeed });
        new Game.Run.RunState().Install(Host);
        new Game.Platform.GamePlatform().Install(Host);
        var moment = Bot.Autoplay.HouseMoments.Named(place) ?? throw new ArgumentException($"no place '{place}'", nameof(place));
        Host.RegisterScene(Bot.Autoplay.HouseMoments.SceneName, h => Bot.Autoplay.HouseMoments.Build(h, moment));
        Host.LoadScene(Bot.Autoplay.HouseMoments.SceneName);
        Host.Step();
        Host.Step();
        Eyes = Host.Find(Game.World.PlayerBuilder.BodyName)!.GetComponentInChildren<Camera>()!;
    }

    public HeadlessHost Host { get; }
    public Camera Eyes { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Where a point falls in the picture, in pixels from its top left; null when it is behind the eyes.</summary>
    public Vector2? ToScreen(Vector3 point)
    {
        var t = Eyes.Transform;
        var view = Matrix4x4.CreateLookAt(t.Position, t.Position + t.Forward, t.Up);
        var lens = Matrix4x4.CreatePerspectiveFieldOfView(Eyes.FieldOfView * MathF.PI / 180f, (float)Width / Height, Eyes.Near, Eyes.Far);
        var clip = Vector4.Transform(new Vector4(point, 1), view * lens);
        if (clip.W <= 0) return null;
        return new Vector2((clip.X / clip.W + 1) * 0.5f * Width, (1 - clip.Y / clip.W) * 0.5f * Height);
    }

    /// <summary>The picture's rectangle (left, top, right, bottom) round the front faces of some boxes of the house.</summary>
    public (int X0, int Y0, int X1, int Y1) ScreenBox(IEnumerable<SceneObject> boxes)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var box in boxes)
        {
            var half = box.Transform.LossyScale / 2;
            for (int corner = 0; corner < 4; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, 0);
                var at = ToScreen(box.Transform.Position + Vector3.Transform(local, box.Transform.Rotation));
                if (at is not { } p) continue;
                (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
            }
        }
        return (Math.Clamp((int)x0, 0, Width), Math.Clamp((int)y0, 0, Height), Math.Clamp((int)MathF.Ceiling(x1), 0, Width), Math.Clamp((int)MathF.Ceiling(y1), 0, Height));
    }

    /// <summary>The turn of the view, in degrees (yaw to the left, pitch up), from looking straight ahead to looking at a point.</summary>
    public Vector2 TurnTo(Vector3 point)
    {
        var t = Eyes.Transform;
        return Angles(point - t.Position) - Angles(t.Forward);
    }

    public void Dispose() => Host.Dispose();

    private static Vector2 Angles(Vector3 d) =>
        new(MathF.Atan2(-d.X, -d.Z) * 180f / MathF.PI, MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI);
}
