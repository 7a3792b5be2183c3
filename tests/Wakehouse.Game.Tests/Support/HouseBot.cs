using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Navigation;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests;

/// <summary>
/// Plays the house the way a player's hands do: walks the navigation mesh holding W and Shift while the
/// mouse turns the body toward the next corner, aims the view with the mouse, and presses E for the hand
/// button. A closed door in its way it opens with the hand, as a player would.
/// </summary>
internal sealed class HouseBot(HouseRun run)
{
    private const float DegreesPerPixel = 0.12f;
    private const float Arrive = 0.1f;

    private readonly NavPath path = new();
    private HeadlessHost Host => run.Host;
    private SimulatedInput Input => run.Host.SimulatedInput;
    private Vector3 Feet => run.Body.Transform.Position;
    private Vector3 Eye => run.Hand.cam!.Transform.Position;

    /// <summary>Walks to a point on the floor, along the mesh, opening the doors it meets.</summary>
    public void WalkTo(Vector3 target, float within = Arrive)
    {
        Assert.True(Host.Navigation.CalculatePath(Feet, target, path), $"no path from {Feet} to {target}");
        Assert.True(path.Status == NavPathStatus.Complete, $"the way from {Feet} to {target} is {path.Status}");
        var corners = path.Corners.ToArray();
        for (int i = 1; i < corners.Length; i++)
            WalkStraight(UpTheMiddle(corners[i]), i == corners.Length - 1 ? within : Arrive);
    }

    /// <summary>
    /// A corner on a staircase, moved to the middle of the flight: the mesh lets a path hug the flight's
    /// edge, where the floor above leaves a walker's head no room.
    /// </summary>
    private static Vector3 UpTheMiddle(Vector3 corner)
    {
        int column = (int)MathF.Floor(corner.X / FloorPlan.Cell), row = (int)MathF.Floor(corner.Z / FloorPlan.Cell);
        if (FloorPlan.At(FloorPlan.Ground, column, row) != '/') return corner;
        int first = column, last = column;
        while (FloorPlan.At(FloorPlan.Ground, first - 1, row) == '/') first--;
        while (FloorPlan.At(FloorPlan.Ground, last + 1, row) == '/') last++;
        return corner with { X = (first + last + 1) * FloorPlan.Cell / 2 };
    }

    /// <summary>Walks in a straight line, turning toward the point every frame.</summary>
    public void WalkStraight(Vector3 point, float within = Arrive, Func<bool>? until = null)
    {
        float best = float.MaxValue;
        int sinceProgress = 0;
        Input.Hold(Key.LeftShift);
        try
        {
            for (int frame = 0; frame < 60 * 40; frame++)
            {
                var to = point - Feet;
                to.Y = 0;
                float left = to.Length();
                if (left <= within || until?.Invoke() == true) return;
                if (OpenDoorAhead()) continue;
                Turn(Yaw(to), 0f);
                Input.Hold(Key.W);
                Host.Step();
                if (left < best - 0.02f) { best = left; sinceProgress = 0; }
                else if (++sinceProgress > 120) break;
            }
        }
        finally
        {
            Input.Release(Key.W);
            Input.Release(Key.LeftShift);
        }
        Host.Step();
        Assert.Fail($"stuck at {Feet} on the way to {point}");
    }

    /// <summary>Turns the view onto a point and checks what the hand button offers there.</summary>
    public void Aim(Vector3 point, string? offer = null)
    {
        var to = point - Eye;
        float pitch = MathF.Atan2(to.Y, MathF.Sqrt(to.X * to.X + to.Z * to.Z)) * MathUtil.Rad2Deg;
        for (int i = 0; i < 10; i++)
        {
            to = point - Eye;
            pitch = MathF.Atan2(to.Y, MathF.Sqrt(to.X * to.X + to.Z * to.Z)) * MathUtil.Rad2Deg;
            if (MathF.Abs(Wrap(run.Look.Yaw - Yaw(to))) < 0.05f && MathF.Abs(run.Look.Pitch - pitch) < 0.05f) break;
            Turn(Yaw(to), pitch);
            Host.Step();
        }
        Host.Step();
        if (offer != null) Assert.Equal(offer, run.HandLabel);
    }

    /// <summary>Presses the hand button's key, E, as a player does once the label shows what they want.</summary>
    public void PressHand()
    {
        Assert.True(run.Hand.handButton!.ActiveSelf, $"the hand offers nothing at {Feet}");
        Input.Tap(Key.E);
        Host.Step();
    }

    public void Use(Vector3 point, string offer)
    {
        Aim(point, offer);
        PressHand();
    }

    public void Wait(float seconds) => Host.StepSeconds(seconds);

    private bool OpenDoorAhead()
    {
        var aimed = run.Hand.openObject;
        if (!run.Hand.handButton!.ActiveSelf || aimed == null || run.Hand.hit.SceneObject != aimed) return false;
        var door = aimed.GetComponent<OpenObject>();
        if (door is not { type: OpenType.doorType, isOpen: false, isLocked: false } || run.Hand.hit.Distance > 1.2f) return false;
        Input.Release(Key.W);
        Host.Step();
        PressHand();
        Wait(1.0f);
        return true;
    }

    /// <summary>Moves the mouse so that the look ends this frame facing the given yaw and pitch.</summary>
    private void Turn(float yaw, float pitch)
    {
        float dx = Wrap(run.Look.Yaw - yaw) / DegreesPerPixel;
        float dy = (run.Look.Pitch - pitch) / DegreesPerPixel;
        Input.MoveMouse(new Vector2(dx, dy));
    }

    private static float Yaw(Vector3 direction) => MathF.Atan2(-direction.X, -direction.Z) * MathUtil.Rad2Deg;

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
