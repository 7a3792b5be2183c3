namespace Wakehouse.Desktop.Tests;

/// <summary>The window tests share one display and take turns on it.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "window";
}
