using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.GameFlow;

/// <summary>Sets the frame rate and physics step and draws the run's keypad code; the days are counted in the run (<see cref="RunState.CurrentDay"/>).</summary>
public sealed class SettingsInGame : Component
{
    // set with the scene
    public CodeLock? keypad;

    /// <summary>The note in the house that shows the code.</summary>
    public WorldText? keypadCodeHolder;

    public string Code { get; private set; } = "";

    protected override void OnEnable()
    {
        Time.TargetFrameRate = 300;
        Time.FixedDeltaTime = 0.03f;
        InitGame();
    }

    public void InitGame()
    {
        Span<char> digits = stackalloc char[4];
        for (int i = 0; i < 4; i++) digits[i] = (char)('0' + Random.Range(1, 9));
        Code = new string(digits);
        if (keypad != null) keypad.password = Code;
        if (keypadCodeHolder != null) keypadCodeHolder.Text = "CODE\n\n" + Code;
    }
}
