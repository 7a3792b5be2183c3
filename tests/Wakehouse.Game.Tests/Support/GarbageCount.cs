namespace Wakehouse.Game.Tests;

/// <summary>
/// The tests that count what frames allocate run alone, after the others. The count is of the test's thread,
/// and one taken while other tests build houses and collect their garbage has been seen to hold a few
/// kilobytes that were not the frames' own; alone, the same frames count nothing.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GarbageCount
{
    public const string Name = "counting garbage";
}
