using Wakehouse.Engine.Physics;
using Wakehouse.Game.Run;

namespace Wakehouse.Game.Guidance;

/// <summary>A hint zone: the player walking in shows its hint, walking out fades it, unless its puzzle is already solved.</summary>
public sealed class HintMessage : Component
{
    public const string PlayerName = "PlayerH";

    /// <summary>
    /// How long the whisper of hint 0 stays: its zone is a doorway crossed in a second, too short to read a
    /// sentence in, so the whisper passes on its own time rather than the zone's.
    /// </summary>
    public const float WhisperSeconds = 5f;

    public int IDMessage;

    private RunState run = null!;

    protected override void Awake() => run = Host.Services.Get<RunState>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other) && !IsSuppressed(run, IDMessage)) run.UiHints?.ShowHint(IDMessage, IDMessage == 0 ? WhisperSeconds : 0);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IDMessage == 0) return;
        if (IsPlayer(other) && !IsSuppressed(run, IDMessage)) run.UiHints?.HideHint();
    }

    /// <summary>Whether the puzzle a zone's hint is about has been solved; read at the moment, so solving it inside the zone silences the way out too.</summary>
    public static bool IsSuppressed(RunState run, int id) => id switch
    {
        1 => run.DoorFreeOfWood && run.DoorKeyEnabled && run.DoorHasElectricity,
        2 => run.DoorHasElectricity,
        3 => run.SeifOpen,
        4 => run.AtticPlank,
        5 => run.MorgueDoor,
        _ => false,
    };

    private static bool IsPlayer(Collider other) => other.SceneObject.Name == PlayerName;
}
