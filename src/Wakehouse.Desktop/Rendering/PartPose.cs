using System.Numerics;

namespace Wakehouse.Desktop.Rendering;

/// <summary>Where a merged part sat under its parent, and how large it was, when it was merged.</summary>
internal readonly record struct PartPose(Vector3 LocalPosition, Quaternion LocalRotation, Vector3 LocalScale, Vector3 LossyScale);
