namespace Wakehouse.Backend.Wire;

/// <summary>Asks for the run file of one player's best on a board, to watch it.</summary>
public sealed class BestRunRequest
{
    public string StatisticName { get; init; } = "";
    public string PlayerId { get; init; } = "";
}
