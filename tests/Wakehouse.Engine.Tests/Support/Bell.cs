namespace Wakehouse.Engine.Tests;

/// <summary>A component whose private operation is called by name after a delay, as hint panels do.</summary>
public sealed class Bell : Component
{
    public int Rings { get; private set; }
    public float RangAt { get; private set; } = -1;

    private void Ring()
    {
        Rings++;
        RangAt = Time.Now;
    }
}
