using System.Numerics;

namespace Wakehouse.Game.World;

/// <summary>
/// One carriable item: its readable object name (the use label shows it), the translation key of its
/// display name, its type id, whether using it on a fixture uses it up, the size of its collider, its look,
/// and how it sits in the hand (a position under the hand and turns in degrees). An item that sounds like no
/// other of its type id names its own landing sound.
/// </summary>
internal sealed record ItemPlacement(string Name, string NameKey, int TypeId, bool Consumable, Vector3 Size,
    Action<FurnitureMaker, SceneObject> Look, Vector3 HeldAt, Vector3 HeldTurn, bool Glints = true, string? ImpactClip = null);
