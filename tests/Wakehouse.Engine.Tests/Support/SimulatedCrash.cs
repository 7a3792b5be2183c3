namespace Wakehouse.Engine.Tests;

/// <summary>Stands for the process dying at an awkward moment.</summary>
public sealed class SimulatedCrash : Exception;
