/*
 * Takes objects and components out of the world, later or at once. Destroy only records a request,
 * in the timed list or the queue; ProcessDestroys moves due timers into the queue and empties it
 * through DestroyNow. DestroyNow tears down a whole tree or one component, then unlinks it. The
 * destroyed flag makes repeated requests harmless at each stage.
 */
namespace Engine;

// Destruction: timed and queued destroys, carried out at the frame's destroy phase, and the destroy-all of a quit.
public sealed partial class WorldState
{
    internal void Destroy(EngineObject? x, float delay)
    {
        if (x is null || x.destroyed) return;
        if (x is Transform tr) x = tr.owner;
        if (delay > 0f && x is SceneObject so)
        {
            // A timer does not set destroyQueued, so the object can still be queued sooner;
            // ProcessDestroys then drops the leftover timer.
            timedDestroys.Add((so, Context.TimeState.GameTime + delay));
            return;
        }
        if (x is SceneObject o)
        {
            // Keeps an object from being queued twice. A component can be, and DestroyNow ignores
            // the second entry.
            if (o.destroyQueued) return;
            o.destroyQueued = true;
        }
        destroyQueue.Add(x);
    }

    /// <summary>Phase 12: due timed destructions, then the queue.</summary>
    internal void ProcessDestroys()
    {
        if (timedDestroys.Count > 0)
        {
            double now = Context.TimeState.GameTime;
            // Runs backwards so that RemoveAt does not shift entries still to be visited.
            for (int i = timedDestroys.Count - 1; i >= 0; i--)
            {
                var (o, due) = timedDestroys[i];
                if (o.destroyed) { timedDestroys.RemoveAt(i); continue; }
                // The small slack lets a due time that rounding has put just above now count as
                // reached.
                if (now + 1e-9 >= due) { timedDestroys.RemoveAt(i); Destroy(o, 0f); }
            }
        }
        // Count is read each round, so requests queued by destroy callbacks are carried out in
        // this same phase.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject? x)
    {
        if (x is null || x.destroyed) return;
        if (x is Transform tr) x = tr.owner;
        if (x is SceneObject o)
        {
            var parent = o.Transform.parent;
            // Runs before unlinking, so callbacks can still reach the parent.
            DestroyTree(o.Transform);
            // Taking a subtree out leaves the others' keys in order: no renumbering.
            if (parent is not null) RemoveFromEnd(parent.children, o.Transform); else RemoveFromEnd(roots, o);
            o.Transform.parent = null;
            if (parent is null && !o.keep && !HasRootOf(o.sceneName)) Context.SceneManager.SceneEmptied(o.sceneName);
        }
        else if (x is Component c)
        {
            DestroyComponent(c);
            c.owner.components.Remove(c);
        }
    }

    private void DestroyTree(Transform t)
    {
        var o = t.owner;
        if (o.destroyed) return;
        // Set before any callback, so a Destroy call on this object from inside one adds nothing
        // to the queue.
        o.destroyQueued = true;
        // Children go before their parent and the last before the first: with children A and B, B
        // goes, then A, then the object's own components.
        for (int i = t.children.Count - 1; i >= 0; i--) DestroyTree(t.children[i]);
        for (int i = o.components.Count - 1; i >= 0; i--) DestroyComponent(o.components[i]);
        o.destroyed = true;
        if (o.space == ObjectSpace.Live) liveCount--;
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        // Must precede the destroyed flag, so the component is still valid during its deactivation
        // callback.
        if (c.activated) Deactivate(c, stopSequences: true);
        if (c is Behaviour b)
        {
            // Needed although Deactivate can stop sequences too: a component that was already
            // disabled may still have some running.
            Context.Sequences.StopAll(b);
            Context.DelayedCalls.Cancel(b, null);
        }
        bool wasCreated = c.created;
        c.destroyed = true;
        if (c.owner.space == ObjectSpace.Live) UnindexComponent(c);
        // A component that was never created gets no destroy callbacks. The flag is already set
        // here, which is why Invoke is told to ignore it.
        if (wasCreated)
        {
            try { c.EngineDestroyed(); } catch (Exception e) { Report(e, c, "destroy"); }
            if (c is Behaviour bb && bb.Info.HasDestroyed) Invoke(bb, CallbackKind.Destroyed, ignoreDestroyed: true);
        }
    }

    /// <summary>Destroys every live object (quit).</summary>
    internal void DestroyAll()
    {
        for (int i = roots.Count - 1; i >= 0; i--) DestroyNow(roots[i]);
        roots.Clear();
    }
}
