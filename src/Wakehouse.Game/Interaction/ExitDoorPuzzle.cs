namespace Wakehouse.Game;

/// <summary>An exit door held by several locks; it can be opened once every one of them is released.</summary>
public sealed class ExitDoorPuzzle : Component
{
    public int numberOfPuzzlesForUnlock;
    public bool[] puzzlesUnlocked = [];

    protected override void Start() => puzzlesUnlocked = new bool[numberOfPuzzlesForUnlock];

    public void UnlockPuzzle(int puzzleNumber)
    {
        if ((uint)puzzleNumber >= (uint)puzzlesUnlocked.Length) return;
        puzzlesUnlocked[puzzleNumber] = true;
    }
}
