/*
 * Turns trigger pairs and contact records into calls on components, telling both sides of each. A
 * side's message goes first to the collider's own object and then, if it is a different one, to
 * the object of the rigid body found above it. Send makes the calls, passing over destroyed or
 * inactive objects and disabled components.
 */
namespace Wakehouse.Engine.Physics;

/// <summary>Delivers trigger and collision reports to the enabled components of the objects involved.</summary>
internal static class PhysicsMessages
{
    private enum Kind : byte
    {
        TriggerEnter,
        TriggerExit,
        CollisionEnter,
    }

    public static void TriggerEnter(GameHost host, in TriggerPair pair)
    {
        SendToSide(host, pair.Volume, pair.Body, Kind.TriggerEnter);
        SendToSide(host, pair.Body, pair.Volume, Kind.TriggerEnter);
    }

    public static void TriggerExit(GameHost host, in TriggerPair pair)
    {
        SendToSide(host, pair.Volume, pair.Body, Kind.TriggerExit);
        SendToSide(host, pair.Body, pair.Volume, Kind.TriggerExit);
    }

    public static void CollisionEnter(GameHost host, in ContactRecord contact, Collision report)
    {
        report.Set(contact.Own, contact.Other, contact.RelativeVelocity, contact.Point, contact.Normal);
        SendToSide(host, contact.Own, report);
        // The same report, turned round: a handler on the first side may not keep it.
        report.Set(contact.Other, contact.Own, -contact.RelativeVelocity, contact.Point, -contact.Normal);
        SendToSide(host, contact.Other, report);
    }

    private static void SendToSide(GameHost host, Collider self, Collider other, Kind kind)
    {
        var obj = self.SceneObjectOrNull;
        if (obj == null) return;
        Send(host, obj, kind, other, null);
        var bodyObject = obj.GetComponentInParent<RigidBody>()?.SceneObjectOrNull;
        // A body on the collider's own object is passed over here, or its components would hear
        // the same report twice.
        if (bodyObject != null && bodyObject != obj) Send(host, bodyObject, kind, other, null);
    }

    private static void SendToSide(GameHost host, Collider self, Collision collision)
    {
        var obj = self.SceneObjectOrNull;
        if (obj == null) return;
        Send(host, obj, Kind.CollisionEnter, collision.Other, collision);
        var bodyObject = obj.GetComponentInParent<RigidBody>()?.SceneObjectOrNull;
        if (bodyObject != null && bodyObject != obj) Send(host, bodyObject, Kind.CollisionEnter, collision.Other, collision);
    }

    private static void Send(GameHost host, SceneObject obj, Kind kind, Collider other, Collision? collision)
    {
        // Checked for each send, because a handler called just before may have destroyed or
        // switched off this object.
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var components = obj.Components;
        // The count is read again on every pass, since a handler may add or remove components.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case Kind.TriggerExit: c.OnTriggerExit(other); break;
                    default: c.OnCollisionEnter(collision!); break;
                }
            }
            catch (Exception e) when (e is not ComponentException)
            {
                // The host learns which component threw. A ComponentException is not caught above,
                // so it leaves the loop and goes up to the caller.
                host.ReportComponentException(c, e);
            }
        }
    }
}
