namespace Wakehouse.Game.Interaction;

/// <summary>An exit door's locks: the door stays locked until every one of them is released.</summary>
public sealed class ExitDoorPuzzle : Component
{
    /// <summary>The lock the keypad's right code releases.</summary>
    public const int KeypadLock = 0;

    // set with the scene
    public int numberOfPuzzlesForUnlock;
    public OpenObject? door;

    // set by the code
    public bool[] puzzlesUnlocked = [];

    protected override void Start() => puzzlesUnlocked = new bool[Math.Max(0, numberOfPuzzlesForUnlock)];

    public void UnlockPuzzle(int puzzleNumber)
    {
        if ((uint)puzzleNumber >= (uint)puzzlesUnlocked.Length)
        {
            Log.Info($"ExitDoorPuzzle on '{Name}': there is no lock {puzzleNumber}; the door has {puzzlesUnlocked.Length}");
            return;
        }
        puzzlesUnlocked[puzzleNumber] = true;
        for (int i = 0; i < puzzlesUnlocked.Length; i++)
            if (!puzzlesUnlocked[i]) return;
        if (door != null) door.isLocked = false;
    }
}
