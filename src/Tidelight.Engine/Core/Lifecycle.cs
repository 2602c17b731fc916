/*
 * Takes components through creation, enabling, frame hooks, disabling and destruction. GameObject
 * reports added components and activation changes, which lead through Create to TryEnable; that
 * puts a component on the lists matching its hooks and queues its first-frame hook. Each frame
 * GameWorld calls RunFirstFrames, RunFixedSteps, RunUpdates and RunLateUpdates in that order, then
 * Compact once destruction is done. Hooks can call back into this class, so loops here walk
 * copies, swapped lists or a fixed count.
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
    private readonly List<Component> deferredCreation = [];
    /// <summary>
    /// Counts nested BeginDeferredCreation calls; creation is held back while it is above zero.
    /// </summary>
    private int deferDepth;

    internal Lifecycle(GameWorld world) => this.world = world;

    public int UpdateCount => updates.Count;

    internal void BeginDeferredCreation() => deferDepth++;

    /// <summary>Runs the creation and enable hooks that were held back while a scene was being built.</summary>
    internal void EndDeferredCreation()
    {
        // Only the outermost end releases the queue: after two begins, the first end leaves the
        // depth at 1 and returns.
        if (--deferDepth > 0) return;
        // Hooks may add components; those run at once because the depth is back to zero.
        var work = deferredCreation.ToArray();
        deferredCreation.Clear();
        foreach (var c in work)
        {
            // An earlier hook in this loop may have created, destroyed or deactivated the
            // component. One on an inactive object stays Attached, and OnObjectActivated creates
            // it later.
            if (!c.IsAlive || c.phase != ComponentPhase.Attached || !c.GameObject.ActiveInHierarchy) continue;
            Create(c);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (deferDepth > 0)
        {
            deferredCreation.Add(c);
            return;
        }
        if (c.GameObject.ActiveInHierarchy) Create(c);
    }

    internal void OnObjectActivated(GameObject go)
    {
        foreach (var c in go.components.ToArray())
        {
            if (!c.IsAlive) continue;
            if (c.phase == ComponentPhase.Attached)
            {
                if (deferDepth > 0)
                {
                    // A component added while creation is deferred is already queued, so
                    // activating its object must not queue it twice.
                    if (!deferredCreation.Contains(c)) deferredCreation.Add(c);
                }
                else
                {
                    Create(c);
                }
            }
            else
            {
                TryEnable(c);
            }
        }
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        foreach (var c in go.components.ToArray()) Disable(c);
    }

    private void Create(Component c)
    {
        // The phase changes before the hook runs, so an OnCreate that toggles its object's
        // activation leads to TryEnable and not to a second OnCreate.
        c.phase = ComponentPhase.Created;
        Safe(c, static x => x.OnCreate());
        if (c.IsAlive) TryEnable(c);
    }

    internal void TryEnable(Component c)
    {
        // Repeated calls are harmless: OnEnable runs only on the change from disabled to enabled,
        // and only after creation.
        if (c.phase != ComponentPhase.Created || c.enabledEffective || !c.IsActiveAndEnabled) return;
        c.enabledEffective = true;
        if (c.hooks.Update) updates.Add(c);
        if (c.hooks.LateUpdate) lateUpdates.Add(c);
        if (c.hooks.FixedStep) fixedSteps.Add(c);
        // The queued flag keeps a component that is disabled and enabled again before the next
        // pass from being queued twice.
        if (!c.firstFrameDone && !c.firstFrameQueued)
        {
            c.firstFrameQueued = true;
            firstFrameQueue.Add(c);
        }
        Safe(c, static x => x.OnEnable());
    }

    internal void Disable(Component c)
    {
        // Pairs OnDisable with an earlier enable; a component that was never enabled gets neither
        // list removal nor hook.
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
        // A first-frame hook may enable more components. They land in the other list, not the one
        // being walked, and the loop takes them in the same pass.
        while (firstFrameQueue.Count > 0)
        {
            (firstFrameWork, firstFrameQueue) = (firstFrameQueue, firstFrameWork);
            foreach (var c in firstFrameWork)
            {
                // Cleared before the checks, so a component skipped because it is disabled can be
                // queued again when it is next enabled.
                c.firstFrameQueued = false;
                if (!c.IsAlive || c.firstFrameDone || !c.enabledEffective || c.GameObject.IsBeingDestroyed) continue;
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
        var roots = scene.RootObjects.ToArray();
        // All roots are disabled before the first is destroyed here, so OnDisable hooks can still
        // reach objects under the other roots.
        foreach (var root in roots) DisableHierarchy(root);
        foreach (var root in roots) DestroyHierarchyNow(root);
    }

    private void DisableHierarchy(GameObject go)
    {
        foreach (var c in go.components.ToArray()) Disable(c);
        foreach (var child in go.Transform.Children.ToArray()) DisableHierarchy(child.GameObject);
    }

    /// <summary>Removes an object and its children now: disable, then destroy hooks, then gone.</summary>
    internal void DestroyObjectNow(GameObject go)
    {
        if (!go.IsAlive) return;
        DisableHierarchy(go);
        DestroyHierarchyNow(go);
    }

    private void DestroyHierarchyNow(GameObject go)
    {
        if (!go.IsAlive) return;
        // Children go first, and the object is marked destroyed only after its components' hooks,
        // so those hooks still see a live owner.
        foreach (var child in go.Transform.Children.ToArray()) DestroyHierarchyNow(child.GameObject);
        foreach (var c in go.components.ToArray()) DestroyComponentHooks(c);
        go.IsBeingDestroyed = true;
        go.MarkDestroyed();
        go.Transform.DetachAllForDestroy();
        go.Scene?.RemoveRoot(go);
        world.Objects.Unregister(go);
    }

    /// <summary>Removes one component now.</summary>
    internal void DestroyComponentNow(Component c)
    {
        if (!c.IsAlive) return;
        DestroyComponentHooks(c);
        c.GameObject.components.Remove(c);
    }

    private void DestroyComponentHooks(Component c)
    {
        if (!c.IsAlive) return;
        Disable(c);
        bool wasCreated = c.phase == ComponentPhase.Created;
        // OnDestroy goes only to components that reached creation; one still Attached is just
        // marked destroyed.
        if (wasCreated) Safe(c, static x => x.OnDestroy());
        c.MarkDestroyed();
    }

    /// <summary>
    /// A hook that throws is logged and the caller carries on, so a failed OnCreate is still
    /// followed by enabling.
    /// </summary>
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
            SetSlot(c, items.Count);
            items.Add(c);
        }

        public void Remove(Component c)
        {
            int slot = GetSlot(c);
            if (slot < 0) return;
            // Leaving a hole keeps other slots and a running loop's index valid; Compact closes it
            // later.
            items[slot] = null;
            SetSlot(c, -1);
            holes++;
        }

        public void Run(Lifecycle owner)
        {
            // Components added during the run lie past this count and wait for the next run.
            int count = items.Count;
            for (int i = 0; i < count; i++)
            {
                var c = items[i];
                // A component enabled mid-frame is already listed but is passed over until
                // RunFirstFrames has handled it.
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
            // Moves live entries down in order and rewrites their slots. With A, hole, B, hole, C,
            // the slots become 0, 1 and 2, and the last two entries are cut. It must not run
            // during Run, whose count would then be too large.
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
