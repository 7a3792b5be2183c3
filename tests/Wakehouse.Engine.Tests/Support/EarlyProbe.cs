/*
 * Runs a Probe with execution order -100, for call-order tests.
 */
namespace Wakehouse.Engine.Tests;

[ExecutionOrder(-100)]
public sealed class EarlyProbe(string label, List<string> journal) : Probe(label, journal);
