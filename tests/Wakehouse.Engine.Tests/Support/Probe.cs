/*
 * Records the lifecycle calls the engine makes on a component and lets a test inject behaviour
 * into them. Most overrides journal first and then invoke an optional hook, so whatever the hook
 * adds to the same journal appears after the call that caused it.
 */
namespace Wakehouse.Engine.Tests;

/// <summary>Writes each lifecycle call into a journal that a test's probes share, and runs the test's hooks.</summary>
public class Probe(string label, List<string> journal) : Component
{
    public string Label { get; } = label;
    /// <summary>
    /// The list is shared and not copied, so entries of several probes given the same list appear
    /// in true call order.
    /// </summary>
    public List<string> Journal { get; } = journal;

    /// <summary>Off for probes that run many frames, so the journal stays readable.</summary>
    public bool JournalFrames { get; set; } = true;

    /// <summary>
    /// Counted even when JournalFrames is off, and raised before the hook runs, so OnUpdate sees 1
    /// during the first Update.
    /// </summary>
    public int Updates { get; private set; }
    public int FixedUpdates { get; private set; }

    public Action<Probe>? OnAwake { get; set; }
    public Action<Probe>? OnStart { get; set; }
    public Action<Probe>? OnUpdate { get; set; }
    public Action<Probe>? OnFixedUpdate { get; set; }
    public Action<Probe>? OnDestroyed { get; set; }

    protected internal override void Awake()
    {
        Journal.Add($"{Label}.Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected internal override void Start()
    {
        Journal.Add($"{Label}.Start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        Updates++;
        if (JournalFrames) Journal.Add($"{Label}.Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void FixedUpdate()
    {
        FixedUpdates++;
        if (JournalFrames) Journal.Add($"{Label}.FixedUpdate");
        OnFixedUpdate?.Invoke(this);
    }

    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected internal override void OnDestroy()
    {
        Journal.Add($"{Label}.OnDestroy");
        OnDestroyed?.Invoke(this);
    }
}
