using Wakehouse.Engine.Navigation;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.World;

/// <summary>What the furnishing put in the house, for the scene that wires it and for tests.</summary>
public sealed class HouseContents
{
    public required SceneObject Root { get; init; }

    /// <summary>The container of every item at the start and of every item dropped: the hand's placeholder.</summary>
    public required SceneObject PickablePlaceholder { get; init; }

    public Dictionary<string, PickableObject> Items { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, OpenObject> Openables { get; } = new(StringComparer.Ordinal);

    public required PuzzleToSolve FuseBox { get; init; }
    public required PuzzleToSolve Bookshelf { get; init; }
    public required PuzzleToSolve DoorPlanks { get; init; }
    public required PuzzleToSolve Safe { get; init; }
    public required PuzzleToSolve AtticGap { get; init; }

    /// <summary>The stretch of the navigation mesh the bookshelf blocks until it slides aside.</summary>
    public required NavigationArea HiddenStairOpening { get; init; }

    /// <summary>The stretch over the attic gap that the plank bridge opens.</summary>
    public required NavigationArea GapBridge { get; init; }

    /// <summary>The safe's door, with a body of its own so that volumes notice it swing.</summary>
    public required SceneObject SafeDoor { get; init; }

    public required OpenObject FrontDoor { get; init; }
    public required OpenObject AtticDoor { get; init; }

    /// <summary>The front door's two locks: 0 the keypad's code, 1 the planks.</summary>
    public required ExitDoorPuzzle RedExitLocks { get; init; }

    public required ExitTrigger RedExit { get; init; }
    public required ExitTrigger YellowExit { get; init; }

    /// <summary>The note on the study wall that shows the run's keypad code.</summary>
    public required WorldText CodeNote { get; init; }

    public required Transform[] RedKeySpots { get; init; }
    public required Light HallwayLamp { get; init; }
}
