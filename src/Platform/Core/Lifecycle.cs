/*
 * Turns changes in object state into hook calls and keeps the lists of live behaviours for each
 * kind of update. Activation walks from parent to child, runs Awake once per behaviour and hands
 * enabled ones to GoLive, which queues them for Start; deactivation and destruction go through
 * GoDead. RunPendingStarts drains the start queue, and ProcessDestroys drains the queue filled by
 * ScheduleDestroy. Awoken, Live and Started are set before the hooks they guard, so a hook that
 * re-enters this class finds them up to date.
 */
namespace Railshot.Platform.Core;

/// <summary>
/// Drives the created / enabled / first-frame / disabled / destroyed hooks and keeps the
/// per-hook lists the frame loop walks.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<EngineObject> _destroyQueue = new();
    // Room for a fight's loose pieces from the start, so scheduling their end allocates nothing.
    private readonly List<(EngineObject Obj, float Due)> _delayedDestroys = new(1024);
    private int _holdAwake;
    private readonly HashSet<GameObject> _heldRoots = new();
    // Copies of component, child and queue lists to walk while hooks change them, reused so that pieces
    // going live or away in a fight allocate nothing.
    private readonly SnapshotPool<Component> _components = new();
    private readonly SnapshotPool<Transform> _children = new();
    private readonly SnapshotPool<Behaviour> _starts = new();
    private readonly SnapshotPool<EngineObject> _destroys = new();

    public readonly BehaviourList Updates = new();
    public readonly BehaviourList FixedUpdates = new();
    public readonly BehaviourList LateUpdates = new();

    public Lifecycle(Engine engine) => _engine = engine;

    public int PendingStartCount => _pendingStart.Count;

    // ---- holding the created hooks while a scene or a copy is assembled -------------------------

    public void HoldAwake(GameObject root)
    {
        // Pair each hold with one ReleaseAwake for the same root, and hold a root once at a time,
        // since the set keeps no count per root.
        _holdAwake++;
        _heldRoots.Add(root);
    }

    public void ReleaseAwake(GameObject root, bool awaken)
    {
        // The hold is lifted before Activate, because its hooks may switch objects on or off below
        // this root, and HierarchyActivationChanged would ignore that under a hold.
        _holdAwake--;
        _heldRoots.Remove(root);
        if (awaken && root.activeInHierarchy) Activate(root);
    }

    public bool IsHoldingAwake(GameObject go)
    {
        var rootScene = go.transform.root.gameObject.RootScene;
        if (rootScene is not null && (ReferenceEquals(rootScene, _engine.Scenes.BuildingScene) || ReferenceEquals(rootScene, _engine.Scenes.TemplateScene))) return true;
        if (_holdAwake == 0) return false;
        // A held root may itself hang below another object, so the whole parent chain is checked,
        // not just its top.
        for (var t = go.transform; t is not null; t = t.parent)
            if (_heldRoots.Contains(t.gameObject)) return true;
        return false;
    }

    /// <summary>Created and enabled hooks of a freshly built scene, root by root in order.</summary>
    public void AwakenScene(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray())
            if (!root.IsDestroyed && root.activeInHierarchy) Activate(root);
    }

    // ---- activation ------------------------------------------------------------------------------

    public void HierarchyActivationChanged(GameObject go, bool nowActive)
    {
        // Changes under a hold are dropped here. The later Activate reads the active flags as they
        // then stand.
        if (IsHoldingAwake(go)) return;
        if (nowActive) Activate(go);
        else Deactivate(go);
    }

    public void ComponentAdded(Component c)
    {
        // Neither the active state nor a hold is checked here, so the caller must settle both
        // first.
        if (c is Behaviour b)
        {
            if (!b.Awoken)
            {
                b.Awoken = true;
                _engine.SafeCall(b, "Awake", static x => x.Awake());
            }
            if (b.enabled && !b.IsDestroyed) GoLive(b);
        }
        else
        {
            c.SetLive(true);
        }
    }

    /// <summary>Runs created and enabled hooks for everything active under <paramref name="go"/>, in hierarchy order.</summary>
    private void Activate(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        go.Awoken = true;
        // Snapshot: hooks may add components or children.
        var comps = _components.Take(go.Components);
        try
        {
            foreach (var c in comps)
            {
                // A component already marked for destruction gets no hooks here, though it stays
                // on the object until ProcessDestroys runs.
                if (c.IsDestroyed || c.DestroyRequested && c is not Transform) continue;
                // A hook may have switched the object off; its remaining components and children
                // then wait for the next activation.
                if (!go.activeInHierarchy) return;
                if (c is Behaviour b)
                {
                    if (!b.Awoken)
                    {
                        b.Awoken = true;
                        _engine.SafeCall(b, "Awake", static x => x.Awake());
                    }
                    // Live is tested because Awake may have enabled the behaviour through
                    // BehaviourEnabledChanged, which has then already made it live.
                    if (b.enabled && !b.Live && go.activeInHierarchy) GoLive(b);
                }
                else if (c is not Transform)
                {
                    c.SetLive(true);
                }
            }
        }
        finally
        {
            _components.Give(comps);
        }
        var children = _children.Take(go.transform.Children);
        try
        {
            foreach (var child in children)
                if (child.gameObject.activeSelf) Activate(child.gameObject);
        }
        finally
        {
            _children.Give(children);
        }
    }

    private void Deactivate(GameObject go)
    {
        // Children go before the object's own components, the reverse of Activate.
        var children = _children.Take(go.transform.Children);
        try
        {
            foreach (var child in children)
                if (child.gameObject.activeSelf) Deactivate(child.gameObject);
        }
        finally
        {
            _children.Give(children);
        }
        var comps = _components.Take(go.Components);
        try
        {
            foreach (var c in comps)
            {
                if (c is Behaviour b)
                {
                    if (b.Live) GoDead(b);
                    // This covers behaviours that are not live too; merely disabling one, in
                    // BehaviourEnabledChanged, makes no such call.
                    _engine.Coroutines.StopAll(b);
                }
                else if (c is not Transform)
                {
                    c.SetLive(false);
                }
            }
        }
        finally
        {
            _components.Give(comps);
        }
    }

    public void BehaviourEnabledChanged(Behaviour b)
    {
        // On an inactive or held object the flag just waits: Activate reads enabled when the
        // object's turn comes.
        if (!b.gameObject.activeInHierarchy || IsHoldingAwake(b.gameObject)) return;
        if (b.enabled)
        {
            if (!b.Awoken)
            {
                b.Awoken = true;
                _engine.SafeCall(b, "Awake", static x => x.Awake());
            }
            if (!b.Live && b.enabled) GoLive(b);
        }
        else if (b.Live)
        {
            GoDead(b);
        }
    }

    private void GoLive(Behaviour b)
    {
        // The flag and the lists come before OnEnable, so an OnEnable that disables the behaviour
        // reaches GoDead, which takes it off the lists again.
        b.Live = true;
        // Masks, not HasFlag: code that has not been optimised yet boxes the enum on every call.
        if ((b.Hooks & HookSet.Update) != 0) Updates.Add(b);
        if ((b.Hooks & HookSet.FixedUpdate) != 0) FixedUpdates.Add(b);
        if ((b.Hooks & HookSet.LateUpdate) != 0) LateUpdates.Add(b);
        b.SetLive(true);
        _engine.SafeCall(b, "OnEnable", static x => x.OnEnable());
        // Live is read again since OnEnable may have switched it off. Going off and on before the
        // first Start queues it twice, and the Started test in RunPendingStarts drops the second
        // entry.
        if (!b.Started && b.Live) _pendingStart.Add(b);
    }

    private void GoDead(Behaviour b)
    {
        b.Live = false;
        if ((b.Hooks & HookSet.Update) != 0) Updates.Remove(b);
        if ((b.Hooks & HookSet.FixedUpdate) != 0) FixedUpdates.Remove(b);
        if ((b.Hooks & HookSet.LateUpdate) != 0) LateUpdates.Remove(b);
        b.SetLive(false);
        _engine.SafeCall(b, "OnDisable", static x => x.OnDisable());
    }

    /// <summary>First-frame calls for everything that went live since the last pass (and what those create).</summary>
    public void RunPendingStarts()
    {
        int guard = 0;
        // Start may bring more behaviours live, which land in the emptied queue and run in the
        // next round. After 64 rounds the rest wait for the next call, so a chain that keeps
        // creating cannot hang the frame.
        while (_pendingStart.Count > 0 && guard++ < 64)
        {
            var batch = _starts.Take(_pendingStart);
            _pendingStart.Clear();
            try
            {
                foreach (var b in batch)
                {
                    // A behaviour skipped for not being live is queued again by GoLive, as Started
                    // is still false.
                    if (b.Started || !b.Live || b.IsDestroyed) continue;
                    b.Started = true;
                    if ((b.Hooks & HookSet.Start) != 0) _engine.SafeCall(b, "Start", static x => x.Start());
                }
            }
            finally
            {
                _starts.Give(batch);
            }
        }
    }

    // ---- destruction -----------------------------------------------------------------------------

    public void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay <= 0f)
        {
            // Marked already, either by an earlier request or by one for an object above it, which
            // will take it along.
            if (obj.DestroyRequested) return;
            obj.DestroyRequested = true;
            MarkSubtree(obj);
            _destroyQueue.Add(obj);
        }
        else
        {
            // A later request than one already waiting changes nothing (the object goes at the earliest): a part
            // that re-drops its pieces every frame would otherwise queue a request a frame for each of them.
            float due = _engine.Clock.time + delay;
            // With 5 waiting, a request for 7 is ignored and one for 3 adds a second entry; once
            // the object has gone at 3, the entry for 5 is dropped by the IsDestroyed test in
            // ProcessDestroys.
            if (due >= obj.DestroyDue) return;
            obj.DestroyDue = due;
            _delayedDestroys.Add((obj, due));
        }
    }

    private static void MarkSubtree(EngineObject obj)
    {
        // Marks what lies below a game object so that Activate passes over its components while it
        // waits in the queue. A lone component has nothing below it.
        if (obj is not GameObject go) return;
        foreach (var c in go.Components) c.DestroyRequested = true;
        foreach (var child in go.transform.Children) { child.gameObject.DestroyRequested = true; MarkSubtree(child.gameObject); }
    }

    /// <summary>End of frame: due delayed destroys join the queue, then everything queued goes.</summary>
    public void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            float now = _engine.Clock.time;
            for (int i = 0; i < _delayedDestroys.Count; i++)
            {
                var (obj, due) = _delayedDestroys[i];
                // Stepping i back after a removal keeps the entry that slides into its place from
                // being skipped.
                if (obj.IsDestroyed) { _delayedDestroys.RemoveAt(i--); continue; }
                if (due > now + 1e-6f) continue;
                _delayedDestroys.RemoveAt(i--);
                ScheduleDestroy(obj, 0f);
            }
        }
        int guard = 0;
        // OnDestroy hooks may queue more objects, which go in the next round. After 16 rounds the
        // rest stay queued for the next call.
        while (_destroyQueue.Count > 0 && guard++ < 16)
        {
            var batch = _destroys.Take(_destroyQueue);
            _destroyQueue.Clear();
            try
            {
                foreach (var obj in batch) DestroyNow(obj);
            }
            finally
            {
                _destroys.Give(batch);
            }
        }
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go, true);
                break;
            // Destroying a transform takes its whole object, and this case must stand before
            // Component, which would match it too.
            case Transform t:
                DestroyGameObject(t.gameObject, true);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyGameObject(GameObject go, bool detach)
    {
        if (go.IsDestroyed) return;
        // Children first, like taking a tree down from its leaves.
        var children = _children.Take(go.transform.Children);
        try
        {
            foreach (var child in children) DestroyGameObject(child.gameObject, false);
        }
        finally
        {
            _children.Give(children);
        }
        var comps = _components.Take(go.Components);
        try
        {
            foreach (var c in comps)
            {
                if (c is Transform) continue;
                TearDown(c);
            }
        }
        finally
        {
            _components.Give(comps);
        }
        if (detach)
        {
            var p = go.transform.parent;
            if (p is null) _engine.Scenes.DetachRoot(go);
            else go.transform.SetParentRaw(null);
        }
        // Set last, so OnDisable and OnDestroy hooks still see the object as not destroyed.
        go.DestroyRequested = true;
        go.IsDestroyed = true;
        go.transform.DestroyRequested = true;
        go.transform.IsDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c is Transform) return;
        TearDown(c);
        c.gameObject.RemoveComponentEntry(c);
    }

    private void TearDown(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            // OnDisable comes before OnDestroy, and a behaviour whose Awake never ran gets no
            // OnDestroy.
            if (b.Live) GoDead(b);
            b.OnRemoved();
            if (b.Awoken) _engine.SafeCall(b, "OnDestroy", static x => x.OnDestroy());
        }
        else
        {
            c.SetLive(false);
            c.OnRemoved();
        }
        c.DestroyRequested = true;
        c.IsDestroyed = true;
    }

    /// <summary>Throws away a scene's objects without waiting for the frame end (single scene loads).</summary>
    public void DestroyRoots(IEnumerable<GameObject> roots)
    {
        foreach (var r in roots.ToArray()) DestroyGameObject(r, true);
    }
}
