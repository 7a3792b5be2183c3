using Wakehouse.Engine.Rendering;

namespace Wakehouse.Game.Interaction;

/// <summary>A key of the keypad starts dark; the keypad lights every key together once it has power.</summary>
public sealed class KeypadButtonInit : Component
{
    protected override void Start() => GetComponent<MeshRenderer>()!.SharedMaterial.DisableKeyword(Material.EmissionKeyword);
}
