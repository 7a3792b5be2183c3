using System.Numerics;
using Wakehouse.Game.Enemies;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Player;
using Wakehouse.Game.Run;

namespace Wakehouse.Game.Runs;

/// <summary>
/// One number for the state a run came to: where the player, the enemies and every item stand, the day, the
/// puzzle flags and the exit, what the hand carries, which doors, drawers and vents are open or locked, and the
/// game time. Two plays of the same run give the same number; any difference in any of these gives another.
/// </summary>
public static class RunHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(GameHost host)
    {
        ulong h = Offset;
        var stack = new List<SceneObject>();
        for (int i = host.Roots.Count - 1; i >= 0; i--) stack.Add(host.Roots[i]);
        while (stack.Count > 0)
        {
            var o = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            if (o.IsDestroyed) continue;
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case FirstPersonController or CharacterMovementNavmesh or PickableObject:
                        h = Mix(h, o.Name);
                        h = Mix(h, o.ActiveInHierarchy ? 1 : 0);
                        h = Mix(h, o.Transform.Position);
                        break;
                    case OpenObject door:
                        h = Mix(h, o.Name);
                        h = Mix(h, (door.isOpen ? 1 : 0) | (door.isLocked ? 2 : 0));
                        break;
                    case PlayerHand hand:
                        h = Mix(h, hand.pickedObject?.Name ?? "");
                        break;
                }
            }
            for (int i = o.ChildCount - 1; i >= 0; i--) stack.Add(o[i]);
        }
        var run = host.Services.Get<Run.RunState>();
        h = Mix(h, run.CurrentDay);
        h = Mix(h, (run.DoorHasElectricity ? 1 : 0) | (run.DoorFreeOfWood ? 2 : 0) | (run.DoorKeyEnabled ? 4 : 0)
            | (run.AtticPlank ? 8 : 0) | (run.MorgueDoor ? 16 : 0) | (run.SeifOpen ? 32 : 0));
        h = Mix(h, run.exitDoor);
        h = Mix(h, BitConverter.DoubleToInt64Bits(host.Time.NowPrecise));
        return h;
    }

    private static ulong Mix(ulong h, long value)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= (byte)(value >> (8 * i));
            h *= Prime;
        }
        return h;
    }

    private static ulong Mix(ulong h, Vector3 v) =>
        Mix(Mix(Mix(h, BitConverter.SingleToInt32Bits(v.X)), BitConverter.SingleToInt32Bits(v.Y)), BitConverter.SingleToInt32Bits(v.Z));

    private static ulong Mix(ulong h, string s)
    {
        foreach (char c in s) h = Mix(h, c);
        return Mix(h, -1);
    }
}
