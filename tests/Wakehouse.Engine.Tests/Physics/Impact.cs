/*
 * Holds one collision's values so they outlive the reused report.
 */
using System.Numerics;
using Wakehouse.Engine.Physics;

namespace Wakehouse.Engine.Tests.Physics;

public readonly record struct Impact(Collider Collider, Collider Other, Vector3 RelativeVelocity, Vector3 Normal);
