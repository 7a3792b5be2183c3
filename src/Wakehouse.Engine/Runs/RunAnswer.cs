namespace Wakehouse.Engine.Runs;

/// <summary>
/// One answer of an outside service as the run received it: which request it answers (by the order the requests
/// were made in), the recorded frame it was handed back on, and what it said, so that a playback hands back the
/// same answer on the same frame.
/// </summary>
public readonly record struct RunAnswer(int Request, int Frame, string Operation, bool Succeeded, string Payload);
