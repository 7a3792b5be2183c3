namespace Wakehouse.Desktop.Tests;

/// <summary>The checks that run the game on a desktop with a window manager share one and take turns on it.</summary>
[CollectionDefinition(Name)]
public sealed class SessionCollection : ICollectionFixture<DesktopSession>
{
    public const string Name = "desktop session";
}
