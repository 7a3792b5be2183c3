/*
 * Takes a component from registration through waking, enabling and starting to its updates and its
 * end. Register reads its traits and queues it for the update lists; Activate wakes and enables
 * it, then queues its start for RunStarts. RunUpdate and RunFixedUpdate merge the queue into their
 * sorted lists and call only components that are started, active and enabled. Flags on the
 * component itself record which callbacks have run, so repeated activation or destruction does not
 * repeat them.
 */
namespace Wakehouse.Engine;

/// <summary>Calls the components' lifecycle methods in the engine's order and keeps the per-frame lists.</summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Lower execution order runs first. Ties go to the earlier registration, which keeps the
    /// result fixed although List.Sort is unstable.
    /// </summary>
    private static readonly Comparison<Component> ByOrder = static (a, b) =>
    {
        int c = a.Traits.ExecutionOrder.CompareTo(b.Traits.ExecutionOrder);
        return c != 0 ? c : a.RegistrationIndex.CompareTo(b.RegistrationIndex);
    };

    private readonly GameHost host;
    private readonly List<Component> updateList = new();
    private readonly List<Component> fixedList = new();
    private readonly List<Component> pendingLists = new();
    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> startBatch = new();
    private int registrations;
    private bool listsHaveDead;

    public Lifecycle(GameHost host) => this.host = host;

    /// <summary>
    /// The component waits in pendingLists, so one registered inside an update does not shift the
    /// list being walked.
    /// </summary>
    public void Register(Component c)
    {
        c.Traits = ComponentTraits.Of(c.GetType());
        c.RegistrationIndex = registrations++;
        if (c.Traits.HasUpdate || c.Traits.HasFixedUpdate) pendingLists.Add(c);
    }

    /// <summary>The component's object is active and live: wake it, enable it, queue its start.</summary>
    public void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            // Set before the call, so an Awake that activates its own object again does not run
            // twice.
            c.Awoken = true;
            Guard(c, static x => x.Awake());
            // Awake may have destroyed the component or switched its object off; OnEnable must not
            // follow then.
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Guard(c, static x => x.OnEnable());
            if (!c.Started) pendingStarts.Add(c);
        }
    }

    public void ObjectActivated(SceneObject obj)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (!obj.ActiveInHierarchy) return;
            Activate(list[i]);
        }
    }

    public void ObjectDeactivated(SceneObject obj)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Sequences stop here but invokes are left alone; only Destroyed cancels those.
            host.Sequences.StopAll(c);
            if (c.EnabledCalled)
            {
                c.EnabledCalled = false;
                Guard(c, static x => x.OnDisable());
            }
        }
    }

    public void EnabledChanged(Component c)
    {
        if (c.Enabled)
        {
            if (c.SceneObject.ActiveInHierarchy && c.SceneObject.IsLiveInScene) Activate(c);
        }
        else if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Guard(c, static x => x.OnDisable());
        }
    }

    public void Destroyed(Component c)
    {
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Guard(c, static x => x.OnDisable());
        }
        host.Sequences.StopAll(c);
        host.Sequences.CancelInvokes(c);
        // A component that was never awake gets no OnDestroy. IsDestroyed is set only afterwards,
        // so the callbacks still see it as false.
        if (c.Awoken) Guard(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        listsHaveDead = true;
    }

    /// <summary>Runs Start for every component that became active and enabled since the last call, in execution order.</summary>
    public void RunStarts()
    {
        // A Start can activate further components, which the next round picks up. After 16 rounds
        // the rest stay queued for the next call, so endless spawning cannot hang the frame.
        for (int round = 0; round < 16 && pendingStarts.Count > 0; round++)
        {
            startBatch.Clear();
            // Walks backwards so RemoveAt skips nothing. Inactive components stay queued until
            // they are active again.
            for (int i = pendingStarts.Count - 1; i >= 0; i--)
            {
                var c = pendingStarts[i];
                if (c.IsDestroyed || c.Started) { pendingStarts.RemoveAt(i); continue; }
                if (c.IsActiveAndEnabled) { startBatch.Add(c); pendingStarts.RemoveAt(i); }
            }
            if (startBatch.Count == 0) return;
            startBatch.Sort(ByOrder);
            for (int i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                // An earlier Start in this batch may have disabled this one, so it is queued
                // again. A component queued twice is skipped once started.
                if (c.Started || !c.IsActiveAndEnabled) { if (!c.Started && !c.IsDestroyed) pendingStarts.Add(c); continue; }
                c.Started = true;
                Guard(c, static x => x.Start());
            }
        }
    }

    public void RunUpdate()
    {
        MergePending();
        var list = updateList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // A component enabled during this pass gets no Update before RunStarts has started it.
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { c.Update(); }
            catch (Exception e) { host.ReportComponentException(c, e); }
        }
    }

    public void RunFixedUpdate()
    {
        MergePending();
        var list = fixedList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { c.FixedUpdate(); }
            catch (Exception e) { host.ReportComponentException(c, e); }
        }
    }

    public void Compact()
    {
        if (!listsHaveDead) return;
        listsHaveDead = false;
        updateList.RemoveAll(IsDead);
        fixedList.RemoveAll(IsDead);
        pendingLists.RemoveAll(IsDead);
    }

    public void Clear()
    {
        updateList.Clear();
        fixedList.Clear();
        pendingLists.Clear();
        pendingStarts.Clear();
    }

    private static readonly Predicate<Component> IsDead = static c => c.IsDestroyed;

    private void MergePending()
    {
        if (pendingLists.Count == 0) return;
        for (int i = 0; i < pendingLists.Count; i++)
        {
            var c = pendingLists[i];
            if (c.IsDestroyed) continue;
            if (c.Traits.HasUpdate) Insert(updateList, c);
            if (c.Traits.HasFixedUpdate) Insert(fixedList, c);
        }
        pendingLists.Clear();
    }

    private static void Insert(List<Component> list, Component c)
    {
        // A miss returns the complement of the insertion point: adding order 5 to orders 0, 0, 10
        // gives -3, and ~(-3) is index 2.
        int index = list.BinarySearch(c, Comparer<Component>.Create(ByOrder));
        list.Insert(index < 0 ? ~index : index, c);
    }

    private void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { host.ReportComponentException(c, e); }
    }
}
