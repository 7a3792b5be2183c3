using Wakehouse.Engine.Physics;

namespace Wakehouse.Engine.Tests.Physics;

/// <summary>Writes "enter X" and "leave X" for every trigger report it receives, X the other collider's object.</summary>
public sealed class TriggerJournal(List<string> journal) : Component
{
    protected internal override void OnTriggerEnter(Collider other) => journal.Add($"{Name}: enter {other.SceneObject.Name}");

    protected internal override void OnTriggerExit(Collider other) => journal.Add($"{Name}: leave {other.SceneObject.Name}");
}
