using System.Numerics;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.World;

/// <summary>
/// Makes a carriable item under the hand's container: its tag, body, collider, impact sound, the name the
/// pick-up label shows in the language of the moment, the way it sits in the hand, and a glint that marks
/// it in the dark while it lies about.
/// </summary>
internal static class ItemBuilder
{
    public static PickableObject Build(FurnitureMaker kit, SceneObject container, ItemPlacement item, Vector3 position, Quaternion rotation)
    {
        var obj = kit.Host.CreateObject(item.Name, container);
        obj.Tag = InteractionTags.Pickable;
        obj.Transform.SetPositionAndRotation(position, rotation);
        var body = obj.AddComponent<RigidBody>();
        body.Friction = 0.8f;
        body.Restitution = 0.25f;
        obj.AddComponent<BoxCollider>().Size = item.Size;
        var sound = obj.AddComponent<AudioSource>();
        sound.MaxDistance = 16f;

        item.Look(kit, obj);
        var pickable = obj.AddComponent<PickableObject>();
        pickable.itemName = kit.Host.Localization.Translate(item.NameKey);
        pickable.itemTypeID = item.TypeId;
        pickable.consumable = item.Consumable;
        pickable.pickedPosition = item.HeldAt;
        pickable.pickedRotation = FurnitureMaker.Euler(item.HeldTurn.X, item.HeldTurn.Y, item.HeldTurn.Z);
        pickable.audioSource = sound;
        pickable.impactClip = item.ImpactClip;
        if (item.Glints)
        {
            var glint = kit.Part(obj, "Glint", new Vector3(0, item.Size.Y / 2 + 0.012f, 0), new Vector3(0.018f), kit.Palette.Glint, mesh: PrimitiveMesh.Sphere);
            pickable.particle = glint;
        }
        return pickable;
    }
}
