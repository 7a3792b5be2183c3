using Wakehouse.Engine.Rendering;

namespace Wakehouse.Engine.Tests;

/// <summary>Stands in for the desktop's drawing so a test can see where in the frame rendering happens.</summary>
public sealed class JournalRenderer(List<string> journal) : IFrameRenderer
{
    public void Render(GameHost host) => journal.Add("render");
}
