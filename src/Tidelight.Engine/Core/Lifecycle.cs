/*
 * Takes the components of one world through creation, enabling, first frame, per-frame hooks,
 * disabling and destruction. GameObject reports added components and activation changes here,
 * while GameWorld's frame loop runs the hook lists, carries out destruction and calls Compact at
 * the end of the frame. Flags and slots kept on the component itself record how far it has come:
 * TryEnable puts it into the lists and Disable takes it out. While a BeginDeferredCreation and
 * EndDeferredCreation pair is open, creation is queued rather than run. An exception from a hook
 * is logged and the walk goes on.
 */
namespace Tidelight.Engine.Core;

/// <summary>Runs the component hooks at the right moments and keeps the per-frame hook lists.</summary>
public sealed class Lifecycle
{
    private readonly GameWorld world;
    private readonly HookList updates = new(HookKind.Update);
    private readonly HookList lateUpdates = new(HookKind.LateUpdate);
    private readonly HookList fixedSteps = new(HookKind.FixedStep);
    private List<Component> firstFrameQueue = [];
    private List<Component> firstFrameWork = [];
    private List<Component> deferredCreation = [];
    private readonly Stack<List<Component>> spareCreationLists = new();
    // Snapshots of component and child lists, reused, so hooks may change the lists while they are walked.
    private readonly Stack<List<Component>> componentScratch = new();
    private readonly Stack<List<Transform>> childScratch = new();
    private int deferDepth;

    internal Lifecycle(GameWorld world) => this.world = world;

    public int UpdateCount => updates.Count;

    internal void BeginDeferredCreation() => deferDepth++;

    /// <summary>Runs the creation and enable hooks that were held back while a scene was being built.</summary>
    internal void EndDeferredCreation()
    {
        // Only the outermost end drains the queue: after two begins, the first end leaves the
        // depth at 1 and returns, the second brings it to 0 and goes on.
        if (--deferDepth > 0) return;
        // Hooks may add components; those run at once because the depth is back to zero. A hook that instantiates
        // fills the other list, so the one walked here is taken out of the way first.
        var work = deferredCreation;
        deferredCreation = spareCreationLists.Count > 0 ? spareCreationLists.Pop() : [];
        for (int i = 0; i < work.Count; i++)
        {
            var c = work[i];
            // An earlier hook in this walk may have destroyed the component or already had it
            // created. One on an inactive object is dropped here but stays Attached, so
            // OnObjectActivated creates it later.
            if (!c.IsAlive || c.phase != ComponentPhase.Attached || !c.GameObject.ActiveInHierarchy) continue;
            Create(c);
        }
        work.Clear();
        spareCreationLists.Push(work);
    }

    private List<Component> Snapshot(GameObject go)
    {
        // Nested walks each pop their own list, so a hook that sets off another walk cannot
        // disturb this one. The caller hands the list back with Release once its walk is over.
        var list = componentScratch.Count > 0 ? componentScratch.Pop() : [];
        list.AddRange(go.components);
        return list;
    }

    private void Release(List<Component> list)
    {
        list.Clear();
        componentScratch.Push(list);
    }

    private List<Transform> Children(GameObject go)
    {
        var list = childScratch.Count > 0 ? childScratch.Pop() : [];
        for (int i = 0; i < go.Transform.ChildCount; i++) list.Add(go.Transform.GetChild(i));
        return list;
    }

    private void Release(List<Transform> list)
    {
        list.Clear();
        childScratch.Push(list);
    }

    internal void OnComponentAdded(Component c)
    {
        // Queued without looking at activation, which may still change during the build;
        // EndDeferredCreation checks it.
        if (deferDepth > 0)
        {
            deferredCreation.Add(c);
            return;
        }
        if (c.GameObject.ActiveInHierarchy) Create(c);
    }

    internal void OnObjectActivated(GameObject go)
    {
        var components = Snapshot(go);
        foreach (var c in components)
        {
            if (!c.IsAlive) continue;
            if (c.phase == ComponentPhase.Attached)
            {
                if (deferDepth > 0)
                {
                    // OnComponentAdded may already have queued it under the same deferral, and a
                    // second entry would be redundant.
                    if (!deferredCreation.Contains(c)) deferredCreation.Add(c);
                }
                else
                {
                    Create(c);
                }
            }
            else
            {
                // Created during an earlier activation, so only the enable step runs again, not
                // OnCreate.
                TryEnable(c);
            }
        }
        Release(components);
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        var components = Snapshot(go);
        foreach (var c in components) Disable(c);
        Release(components);
    }

    private void Create(Component c)
    {
        // Set before the hook, so an OnCreate that switches its object off and on again reaches
        // TryEnable instead of a second creation.
        c.phase = ComponentPhase.Created;
        Safe(c, static x => x.OnCreate());
        if (c.IsAlive) TryEnable(c);
    }

    internal void TryEnable(Component c)
    {
        if (c.phase != ComponentPhase.Created || c.enabledEffective || !c.IsActiveAndEnabled) return;
        // The flag and the list entries come before OnEnable, so a hook that disables its own
        // component finds everything in place for Disable to undo.
        c.enabledEffective = true;
        if (c.hooks.Update) updates.Add(c);
        if (c.hooks.LateUpdate) lateUpdates.Add(c);
        if (c.hooks.FixedStep) fixedSteps.Add(c);
        // Enabled, disabled and enabled again before the next pass still makes one queue entry,
        // and a finished first frame is not repeated.
        if (!c.firstFrameDone && !c.firstFrameQueued)
        {
            c.firstFrameQueued = true;
            firstFrameQueue.Add(c);
        }
        Safe(c, static x => x.OnEnable());
    }

    internal void Disable(Component c)
    {
        // Keeps OnDisable paired with an earlier enable, and lets the destruction paths call this
        // repeatedly without a second hook.
        if (!c.enabledEffective) return;
        c.enabledEffective = false;
        updates.Remove(c);
        lateUpdates.Remove(c);
        fixedSteps.Remove(c);
        Safe(c, static x => x.OnDisable());
    }

    /// <summary>Runs the first-frame hook of every component that became enabled since the last pass.</summary>
    internal void RunFirstFrames()
    {
        // The two lists swap, so components enabled by a first-frame hook land in the other one
        // and are served by the next turn of this loop, within the same frame.
        while (firstFrameQueue.Count > 0)
        {
            (firstFrameWork, firstFrameQueue) = (firstFrameQueue, firstFrameWork);
            foreach (var c in firstFrameWork)
            {
                // Cleared even when the component is skipped below, so one disabled before its
                // turn can be queued again on its next enable.
                c.firstFrameQueued = false;
                if (!c.IsAlive || c.firstFrameDone || !c.enabledEffective || c.GameObject.IsBeingDestroyed) continue;
                // HookList.Run passes over components without this flag: one first enabled during
                // the updates of frame 5 gets OnFirstFrame and its first OnUpdate in frame 6.
                c.firstFrameDone = true;
                Safe(c, static x => x.OnFirstFrame());
            }
            firstFrameWork.Clear();
        }
    }

    internal void RunUpdates() => updates.Run(this);

    internal void RunLateUpdates() => lateUpdates.Run(this);

    internal void RunFixedSteps() => fixedSteps.Run(this);

    internal void Compact()
    {
        updates.Compact();
        lateUpdates.Compact();
        fixedSteps.Compact();
    }

    /// <summary>Disables then destroys every object of a scene; their hooks may still publish.</summary>
    internal void TearDown(Scene scene)
    {
        // Copied because destroying a root takes it out of the scene's list. Two passes let all
        // the roots' disable hooks run before the first destroy hook.
        var roots = scene.RootObjects.ToArray();
        foreach (var root in roots) DisableHierarchy(root);
        foreach (var root in roots) DestroyHierarchyNow(root);
    }

    private void DisableHierarchy(GameObject go)
    {
        var components = Snapshot(go);
        foreach (var c in components) Disable(c);
        Release(components);
        var children = Children(go);
        foreach (var child in children) DisableHierarchy(child.GameObject);
        Release(children);
    }

    /// <summary>Removes an object and its children now: disable, then destroy hooks, then gone.</summary>
    internal void DestroyObjectNow(GameObject go)
    {
        // It may already have gone with a parent earlier in the same destruction pass.
        if (!go.IsAlive) return;
        DisableHierarchy(go);
        DestroyHierarchyNow(go);
    }

    private void DestroyHierarchyNow(GameObject go)
    {
        if (!go.IsAlive) return;
        if (go.pooledCopy is { } copy)
        {
            if (!world.Pools.Closed && copy.Pool.Fits(copy))
            {
                ReturnToPool(copy);
                return;
            }
            // Changed past its template's shape (or the world is closing): destroyed for good.
            copy.Pool.Lost();
            go.pooledCopy = null;
        }
        var children = Children(go);
        // Children go before the object's own components, so a parent's OnDestroy runs after those
        // below it; disabling goes the other way, from the top down.
        foreach (var child in children) DestroyHierarchyNow(child.GameObject);
        Release(children);
        var components = Snapshot(go);
        foreach (var c in components) DestroyComponentHooks(c);
        Release(components);
        // Children and scene teardown get here without GameWorld.Destroy, which otherwise sets
        // this flag.
        go.IsBeingDestroyed = true;
        go.MarkDestroyed();
        go.Transform.DetachAllForDestroy();
        go.Scene?.RemoveRoot(go);
        world.Objects.Unregister(go);
    }

    /// <summary>
    /// A pooled copy destroyed: its parts get their disable and destroy hooks as in any destruction (what was hung under
    /// it from outside is destroyed with it), its sequences end, and it goes back to its pool instead of away.
    /// </summary>
    private void ReturnToPool(PooledCopy copy)
    {
        // The callers have disabled this hierarchy already, so this reaches only components
        // enabled since then. The copy is given back last, after its hooks have run and it has
        // been parked.
        DisableHierarchy(copy.Root);
        DestroyOwnParts(copy.Root, copy);
        Cloner.Park(copy);
        copy.Pool.GiveBack(copy);
    }

    private void DestroyOwnParts(GameObject go, PooledCopy copy)
    {
        var children = Children(go);
        foreach (var child in children)
        {
            // Only parts of this copy that still hang here are kept for reuse. Anything else takes
            // the ordinary path, where the root of another pooled copy can return to its own pool.
            if (child.GameObject.poolMember == copy && child.Parent == go.Transform) DestroyOwnParts(child.GameObject, copy);
            else DestroyHierarchyNow(child.GameObject);
        }
        Release(children);
        var components = Snapshot(go);
        foreach (var c in components)
        {
            DestroyComponentHooks(c);
            world.Sequences.StopAll(c);
        }
        Release(components);
        go.IsBeingDestroyed = true;
    }

    /// <summary>Removes one component now.</summary>
    internal void DestroyComponentNow(Component c)
    {
        if (!c.IsAlive) return;
        DestroyComponentHooks(c);
        // Done only when a single component goes; destroying a whole object leaves its list as it
        // is. The mask is reset so that the physics works it out again.
        c.GameObject.components.Remove(c);
        c.GameObject.contactHandlerMask = -1;
    }

    private void DestroyComponentHooks(Component c)
    {
        if (!c.IsAlive) return;
        Disable(c);
        // A component whose object was never active has had no OnCreate, so it gets no OnDestroy
        // either. It is marked destroyed after the hook, and so still reads as alive inside it.
        bool wasCreated = c.phase == ComponentPhase.Created;
        if (wasCreated) Safe(c, static x => x.OnDestroy());
        c.MarkDestroyed();
    }

    internal static void Safe(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, c);
        }
    }

    private enum HookKind { Update, LateUpdate, FixedStep }

    /// <summary>An ordered list of components with one hook; removals leave holes that are closed between frames.</summary>
    private sealed class HookList(HookKind kind)
    {
        private readonly List<Component?> items = [];
        private int holes;

        public int Count => items.Count - holes;

        public void Add(Component c)
        {
            // The slot is the index the component is about to take, which lets Remove find it
            // without a search.
            SetSlot(c, items.Count);
            items.Add(c);
        }

        public void Remove(Component c)
        {
            int slot = GetSlot(c);
            if (slot < 0) return;
            // Leaving a hole keeps the other indexes valid while Run is walking the list.
            items[slot] = null;
            SetSlot(c, -1);
            holes++;
        }

        public void Run(Lifecycle owner)
        {
            // Fixed at the start, so components added by a hook during this walk wait for the next
            // run.
            int count = items.Count;
            for (int i = 0; i < count; i++)
            {
                var c = items[i];
                if (c is null || !c.firstFrameDone) continue;
                try
                {
                    switch (kind)
                    {
                        case HookKind.Update: c.OnUpdate(); break;
                        case HookKind.LateUpdate: c.OnLateUpdate(); break;
                        default: c.OnFixedStep(); break;
                    }
                }
                catch (Exception e)
                {
                    Log.Exception(e, c);
                }
            }
        }

        public void Compact()
        {
            // Must not run during Run, since it moves entries. With [A, hole, B, hole], B moves to
            // index 1 and its slot becomes 1, then the two entries from index 2 are cut off; order
            // is kept.
            if (holes == 0) return;
            int write = 0;
            for (int read = 0; read < items.Count; read++)
            {
                var c = items[read];
                if (c is null) continue;
                items[write] = c;
                SetSlot(c, write);
                write++;
            }
            items.RemoveRange(write, items.Count - write);
            holes = 0;
        }

        private int GetSlot(Component c) => kind switch
        {
            HookKind.Update => c.updateSlot,
            HookKind.LateUpdate => c.lateUpdateSlot,
            _ => c.fixedSlot,
        };

        /// <summary>
        /// Each kind has its own field on the component, so one component can stand in all three
        /// lists at different places.
        /// </summary>
        private void SetSlot(Component c, int slot)
        {
            switch (kind)
            {
                case HookKind.Update: c.updateSlot = slot; break;
                case HookKind.LateUpdate: c.lateUpdateSlot = slot; break;
                default: c.fixedSlot = slot; break;
            }
        }
    }
}
