/*
 * Drives components through their callbacks with flags on the component, two slot lists for the
 * per-frame calls, a start queue and a destroy queue. Refresh calls Awake and OnEnable and then
 * queues a component for its first Start; RunStarts calls Start and admits it to the update lists,
 * which RunUpdates and RunLateUpdates walk. Destruction is requested through QueueDestroy, which
 * only marks and queues, and is carried out by RunDestroys through DestroyNow. Flags are set
 * before the callback they guard, because callbacks can re-enter this code. The lists are static
 * and unlocked, so calls must come from one thread.
 */
namespace Orvane.Engine.Core;

/// <summary>
/// The component bookkeeping behind the frame: who needs Awake, Start, Update and LateUpdate, and the
/// queue of deferred destructions. Every state change goes through <see cref="Refresh"/>, which compares
/// what a component should be (awake, enabled) with what it is, so nested changes from inside callbacks
/// settle without double calls.
/// </summary>
internal static class Lifecycle
{
    /// <summary>
    /// The callback writes a slot number back into the component, which removal later relies on; a
    /// negative slot means the component is not in the list.
    /// </summary>
    private static readonly SlotList<Component> Updates = new(static (c, slot) => c._updateSlot = slot);
    private static readonly SlotList<Component> LateUpdates = new(static (c, slot) => c._lateUpdateSlot = slot);
    /// <summary>
    /// Holds GameObjects and Components together, so they are destroyed in the order they were
    /// queued.
    /// </summary>
    private static readonly List<object> DestroyQueue = new();
    private static List<Component> _pendingStarts = new();
    private static List<Component> _startBatch = new();

    public static int UpdateCount => Updates.LiveCount;

    public static int LateUpdateCount => LateUpdates.LiveCount;

    /// <summary>Brings one component's awake / enabled state in line with its flags and its object's activity.</summary>
    public static void Refresh(Component c)
    {
        var go = c._gameObject!;
        if (c._destroyed)
        {
            return;
        }

        // A component on an inactive object stays unawoken; RefreshHierarchy calls Refresh again
        // when the object becomes active. One that is dying or queued for destruction is not woken
        // at all.
        if (!c._awoken)
        {
            if (!go._activeInHierarchy || c._dying || go._dying || c.IsDestroyQueued)
            {
                return;
            }

            // Set before the call, so a Refresh triggered from inside Awake does not call Awake a
            // second time.
            c._awoken = true;
            c.CallAwake();
        }

        // Worked out after Awake, which may have changed the flags. The last clause lets a live
        // component stay live while it waits for destruction, but keeps one that is off from being
        // enabled in that time.
        var shouldLive = c._enabled && go._activeInHierarchy && !c._dying && !go._dying
            && (c._live || !c.IsDestroyQueued);
        if (shouldLive && !c._live)
        {
            c._live = true;
            c.CallOnEnable();
            // OnEnable may have switched the component off again; the nested Refresh has then
            // already run OnDisable, so nothing may be queued here.
            if (!c._live)
            {
                return;
            }

            // Start runs once in a component's life, so a re-enabled component that has started
            // goes straight back to the update lists.
            if (c._started)
            {
                AddToUpdateLists(c);
            }
            else if (!c._startQueued)
            {
                // The flag outlasts a disable, so switching off and on again before RunStarts
                // leaves one entry in the queue, not two.
                c._startQueued = true;
                _pendingStarts.Add(c);
            }
        }
        else if (!shouldLive && c._live)
        {
            // State and lists are settled before OnDisable, so a callback that enables the
            // component again starts from a consistent off state.
            c._live = false;
            RemoveFromUpdateLists(c);
            c.CallOnDisable();
        }
    }

    /// <summary>Recomputes hierarchy activity from <paramref name="root"/> down and runs the callbacks it implies.</summary>
    public static void RefreshHierarchy(GameObject root)
    {
        var parent = root.Transform.Parent;
        var active = root.ActiveSelf && (parent == null || parent.GameObject._activeInHierarchy);
        // Setting an object active below an inactive parent ends here: active comes out false,
        // which it already was.
        if (active == root._activeInHierarchy)
        {
            return;
        }

        // Flip every flag first so callbacks see the whole tree in its new state.
        var changed = ListPool<GameObject>.Rent();
        SetActiveFlags(root, active, changed);
        foreach (var go in changed)
        {
            if (go._activeInHierarchy != active)
            {
                continue; // a callback already switched it back
            }

            var components = go._components;
            // Components that callbacks add are past this count and not visited; the second bound
            // in the loop covers components removed meanwhile.
            var count = components.Count;
            for (var i = 0; i < count && i < components.Count; i++)
            {
                var c = components[i];
                // Routines stop when the object goes inactive, before OnDisable runs. Refresh
                // itself does not stop them, so disabling only the component leaves them running.
                if (!active && c._routineCount > 0)
                {
                    Routines.StopAll(c);
                }

                Refresh(c);
            }
        }

        ListPool<GameObject>.Return(changed);
    }

    public static void QueueDestroy(GameObject go)
    {
        if (go._destroyed || go._destroyQueued)
        {
            return;
        }

        // The whole subtree is marked but only its top is queued, since DestroyNow collects the
        // children itself.
        MarkDestroyQueued(go);
        DestroyQueue.Add(go);
    }

    public static void QueueDestroy(Component c)
    {
        if (c._destroyed || c._destroyQueued)
        {
            return;
        }

        c._destroyQueued = true;
        DestroyQueue.Add(c);
    }

    // ---- frame phases ----

    public static void RunStarts()
    {
        // Components added by a Start are started in the same phase, before anyone's first Update.
        while (_pendingStarts.Count > 0)
        {
            (_pendingStarts, _startBatch) = (_startBatch, _pendingStarts);
            // The lists were swapped above, so a Start that queues more components adds to the
            // other list and does not disturb this enumeration; the outer loop then picks them up.
            foreach (var c in _startBatch)
            {
                // Cleared before the checks, so a component skipped because it is disabled can be
                // queued again when it is next enabled.
                c._startQueued = false;
                if (c._destroyed || !c._live || c._started || c.IsDestroyQueued)
                {
                    continue;
                }

                c._started = true;
                c.CallStart();
                // Start may have disabled or destroyed its own component.
                if (c._live)
                {
                    AddToUpdateLists(c);
                }
            }

            _startBatch.Clear();
        }
    }

    public static void RunUpdates()
    {
        Updates.BeginIteration();
        try
        {
            // Read once, so slots added beyond it during the pass wait for the next one.
            var count = Updates.Count;
            for (var i = 0; i < count; i++)
            {
                var c = Updates[i];
                if (c != null && !c.IsDestroyQueued)
                {
                    c.CallUpdate();
                }
            }
        }
        finally
        {
            // In a finally block, so an exception from a callback cannot leave the list in its
            // iterating state.
            Updates.EndIteration();
        }
    }

    public static void RunLateUpdates()
    {
        LateUpdates.BeginIteration();
        try
        {
            var count = LateUpdates.Count;
            for (var i = 0; i < count; i++)
            {
                var c = LateUpdates[i];
                if (c != null && !c.IsDestroyQueued)
                {
                    c.CallLateUpdate();
                }
            }
        }
        finally
        {
            LateUpdates.EndIteration();
        }
    }

    /// <summary>Carries out the queued destructions, including any queued by OnDestroy on the way.</summary>
    public static void RunDestroys()
    {
        // Indexed with Count read again each round, because OnDestroy may append to the queue; a
        // foreach would throw.
        for (var i = 0; i < DestroyQueue.Count; i++)
        {
            switch (DestroyQueue[i])
            {
                case GameObject go:
                    DestroyNow(go);
                    break;
                case Component c:
                    DestroyNow(c);
                    break;
            }
        }

        DestroyQueue.Clear();
    }

    public static void BroadcastPause(bool paused) => Broadcast(paused, focus: false);

    public static void BroadcastFocus(bool focused) => Broadcast(focused, focus: true);

    // ---- destruction ----

    /// <summary>Destroys an object and its tree now: OnDisable for all, then OnDestroy for all, top down.</summary>
    public static void DestroyNow(GameObject root)
    {
        // Reached twice when a child was queued on its own and its parent was queued later.
        if (root._destroyed)
        {
            return;
        }

        var tree = ListPool<GameObject>.Rent();
        CollectTree(root, tree);
        foreach (var go in tree)
        {
            // The whole tree is marked before any callback runs, so Refresh can only switch these
            // components off, and none can be woken by another's OnDisable.
            go._dying = true;
        }

        foreach (var go in tree)
        {
            var components = go._components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c._routineCount > 0)
                {
                    Routines.StopAll(c);
                }

                Refresh(c);
            }
        }

        // Callbacks may have hung new objects below; they go down with the tree.
        tree.Clear();
        CollectTree(root, tree);
        foreach (var go in tree)
        {
            go._dying = true;
            var components = go._components;
            for (var i = 0; i < components.Count; i++)
            {
                FinishComponent(components[i]);
            }
        }

        // Marked destroyed only after the last OnDestroy, so callbacks still find the objects of
        // the tree not destroyed.
        foreach (var go in tree)
        {
            go._destroyed = true;
            go._destroyQueued = true;
            go._activeInHierarchy = false;
        }

        if (root.Transform.Parent != null)
        {
            root.Transform.DetachFromParentForDestroy();
        }
        else
        {
            root._scene.RemoveRoot(root);
        }

        // Every callback of the tree has run; its lists serve the next objects.
        foreach (var go in tree)
        {
            go.ReleaseLists();
        }

        ListPool<GameObject>.Return(tree);
    }

    public static void DestroyNow(Component c)
    {
        if (c._destroyed)
        {
            return;
        }

        FinishComponent(c);
        c._gameObject!._components.Remove(c);
    }

    /// <summary>
    /// Drops queued starts and destructions without running them.
    /// </summary>
    public static void Reset()
    {
        Updates.Clear();
        LateUpdates.Clear();
        DestroyQueue.Clear();
        _pendingStarts.Clear();
        _startBatch.Clear();
    }

    private static void FinishComponent(Component c)
    {
        if (c._destroyed)
        {
            return;
        }

        c._dying = true;
        if (c._routineCount > 0)
        {
            Routines.StopAll(c);
        }

        // Runs OnDisable for a component destroyed on its own. In a tree DestroyNow has usually
        // done so already, and this call then changes nothing.
        Refresh(c);
        RemoveFromUpdateLists(c);
        // A component that never had Awake gets no OnDestroy either.
        if (c._awoken)
        {
            c.CallOnDestroy();
        }

        c._destroyed = true;
        c._live = false;
        // OnDestroy may have started routines after the first stop.
        if (c._routineCount > 0)
        {
            Routines.StopAll(c);
        }
    }

    private static void AddToUpdateLists(Component c)
    {
        // The slot check makes a repeated call harmless: if Start disables and re-enables its
        // component, Refresh adds it first and RunStarts then calls here again.
        if (c._hasUpdate && c._updateSlot < 0)
        {
            c._updateSlot = Updates.Add(c);
        }

        if (c._hasLateUpdate && c._lateUpdateSlot < 0)
        {
            c._lateUpdateSlot = LateUpdates.Add(c);
        }
    }

    private static void RemoveFromUpdateLists(Component c)
    {
        if (c._updateSlot >= 0)
        {
            Updates.RemoveAt(c._updateSlot);
            c._updateSlot = -1;
        }

        if (c._lateUpdateSlot >= 0)
        {
            LateUpdates.RemoveAt(c._lateUpdateSlot);
            c._lateUpdateSlot = -1;
        }
    }

    private static void SetActiveFlags(GameObject go, bool active, List<GameObject> changed)
    {
        // An object is active only if its own flag and all those above it are set; the result is
        // passed down as the children's active value.
        var now = active && go.ActiveSelf;
        if (now == go._activeInHierarchy)
        {
            return; // this branch keeps its state (an inactive child stays inactive), and so does all below it
        }

        go._activeInHierarchy = now;
        changed.Add(go);
        foreach (var child in go.Transform.Children)
        {
            SetActiveFlags(child.GameObject, now, changed);
        }
    }

    private static void MarkDestroyQueued(GameObject go)
    {
        go._destroyQueued = true;
        foreach (var child in go.Transform.Children)
        {
            MarkDestroyQueued(child.GameObject);
        }
    }

    private static void CollectTree(GameObject go, List<GameObject> into)
    {
        // Parent before children, which gives destruction its top-down order.
        into.Add(go);
        foreach (var child in go.Transform.Children)
        {
            CollectTree(child.GameObject, into);
        }
    }

    private static void Broadcast(bool value, bool focus)
    {
        // Targets are gathered first, so callbacks may change scenes and objects without breaking
        // the walk.
        var targets = ListPool<Component>.Rent();
        foreach (var scene in SceneManager.ScenesForSearch)
        {
            foreach (var root in scene.Roots)
            {
                CollectAwakeComponents(root, targets);
            }
        }

        foreach (var c in targets)
        {
            // Checked again because an earlier callback may have destroyed or deactivated this
            // one. A disabled component on an active object is still called.
            if (c._destroyed || !c._awoken || !c.GameObject._activeInHierarchy)
            {
                continue;
            }

            if (focus)
            {
                c.CallOnApplicationFocus(value);
            }
            else
            {
                c.CallOnApplicationPause(value);
            }
        }

        ListPool<Component>.Return(targets);
    }

    private static void CollectAwakeComponents(GameObject go, List<Component> into)
    {
        if (!go._activeInHierarchy)
        {
            return;
        }

        foreach (var c in go._components)
        {
            if (c._awoken)
            {
                into.Add(c);
            }
        }

        foreach (var child in go.Transform.Children)
        {
            CollectAwakeComponents(child.GameObject, into);
        }
    }
}
