namespace Wakehouse.Game.Interaction;

/// <summary>Puts its object at one of a few spots, chosen afresh each time the scene starts.</summary>
public sealed class RandomSpawn : Component
{
    // set with the scene
    public Transform[] posiblePositions = [];

    protected override void Start()
    {
        if (posiblePositions.Length == 0)
        {
            Log.Info($"RandomSpawn on '{Name}' has no position to choose from; it stays where it is");
            return;
        }
        Transform.Position = posiblePositions[Random.Range(0, posiblePositions.Length)].Position;
    }
}
