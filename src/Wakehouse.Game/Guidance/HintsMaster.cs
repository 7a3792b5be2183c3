using Wakehouse.Game.Run;

namespace Wakehouse.Game.Guidance;

/// <summary>
/// Hands the run the hint panel of the current scene. The puzzles seen solved are the run's and outlive scene
/// loads: a hint stays quiet about a puzzle once it has been solved in any run since the game started.
/// </summary>
public sealed class HintsMaster : Component
{
    public const string PanelName = "TextHints";

    private RunState run = null!;

    protected override void Awake() => run = Host.Services.Get<RunState>();

    protected override void Start() => run.UiHints = Host.FindAnyComponent<UIHints>();
}
