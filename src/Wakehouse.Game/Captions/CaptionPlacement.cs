using System.Numerics;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Captions;

/// <summary>
/// Where a sound is as a player would say it: close by, nearby or far off; behind, to the left or right,
/// upstairs or downstairs. What lies ahead needs no word: the player can see it.
/// </summary>
public static class CaptionPlacement
{
    /// <summary>Metres up to which a sound is close by.</summary>
    public const float CloseDistance = 3f;

    /// <summary>Metres up to which a sound is nearby; beyond, it is far off.</summary>
    public const float NearbyDistance = 9f;

    /// <summary>Nearer than this a sound is all around: it takes no side.</summary>
    private const float AllAround = 0.6f;

    /// <summary>Feet farther than this above or below a floor are on the stairs; the first tread is higher.</summary>
    private const float StairsClearance = 0.15f;

    /// <summary>Beyond 120 degrees off the way the listener faces, a sound is behind.</summary>
    private const float BehindCosine = -0.5f;

    /// <summary>Beyond 45 degrees off, it is to one side.</summary>
    private const float SideSine = 0.7071f;

    public static void Measure(Vector3 listener, Vector3 forward, Vector3 source, out CaptionDistance distance, out CaptionDirection direction)
    {
        int storeyDifference = Storey(source.Y) - Storey(listener.Y);
        if (storeyDifference != 0)
        {
            // Through a floor a sound is muffled beyond judging its distance; which floor it is on is what matters.
            distance = CaptionDistance.None;
            direction = storeyDifference > 0 ? CaptionDirection.Upstairs : CaptionDirection.Downstairs;
            return;
        }

        var offset = source - listener;
        float range = offset.Length();
        distance = range <= CloseDistance ? CaptionDistance.Close : range <= NearbyDistance ? CaptionDistance.Nearby : CaptionDistance.Far;

        var flat = new Vector2(offset.X, offset.Z);
        var ahead = new Vector2(forward.X, forward.Z);
        if (flat.Length() < AllAround || ahead.LengthSquared() < 1e-8f)
        {
            direction = CaptionDirection.None;
            return;
        }
        flat = Vector2.Normalize(flat);
        ahead = Vector2.Normalize(ahead);
        float cos = Vector2.Dot(flat, ahead);
        // The right of a heading along -Z is +X.
        float side = Vector2.Dot(flat, new Vector2(-ahead.Y, ahead.X));
        direction = cos < BehindCosine ? CaptionDirection.Behind
            : side > SideSine ? CaptionDirection.Right
            : side < -SideSine ? CaptionDirection.Left
            : CaptionDirection.None;
    }

    /// <summary>
    /// Where a footfall is as a player would say it: on the stairs, above or below on the other storey, or
    /// behind a wall when <paramref name="muffled"/>; otherwise as <see cref="Measure"/> places any sound.
    /// Through a wall, as through a floor, a step's distance cannot be told, only its side.
    /// </summary>
    public static CaptionSetting MeasureStep(Vector3 listener, Vector3 forward, Vector3 step, bool muffled, out CaptionDistance distance, out CaptionDirection direction)
    {
        Measure(listener, forward, step, out distance, out direction);
        bool stairs = OnStairs(step.Y);
        if (direction == CaptionDirection.Upstairs) return stairs ? CaptionSetting.StairsAbove : CaptionSetting.Above;
        if (direction == CaptionDirection.Downstairs) return stairs ? CaptionSetting.StairsBelow : CaptionSetting.Below;
        if (stairs) return CaptionSetting.OnStairs;
        if (!muffled) return CaptionSetting.Open;
        distance = CaptionDistance.None;
        return CaptionSetting.BehindWall;
    }

    /// <summary>Whether feet at this height are between two floors, so on a flight of stairs.</summary>
    public static bool OnStairs(float y)
    {
        float overFloor = y - Storey(y) * FloorPlan.StoreyHeight;
        return MathF.Abs(overFloor) > StairsClearance;
    }

    /// <summary>
    /// The storey a height belongs to. Half a metre of slack below each floor keeps a sound at the feet of
    /// someone upstairs (or the listener lying on the boards) on their own storey.
    /// </summary>
    public static int Storey(float y) => (int)MathF.Floor((y + 0.5f) / FloorPlan.StoreyHeight);
}
