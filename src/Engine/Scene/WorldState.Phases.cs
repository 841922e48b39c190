/*
 * Runs game callbacks on behaviours so that a callback that throws or changes the world does not
 * upset the pass it runs in. RunFirstFrames takes the due entries out of the pending lists and
 * sets firstFrameDone, the flag RunPhase demands before it calls a behaviour. Both passes walk a
 * sorted copy and check each behaviour's state just before its turn, so a callback may add, remove
 * or destroy behaviours meanwhile. Calls go through Invoke, which passes exceptions to Report and
 * returns normally. PhaseList puts off sorting until a pass needs the order.
 */
namespace Engine;

// The frame's passes over the behaviours: first frames, the per-phase lists in run order, reported callback
// failures, and the pooled lists the passes borrow.
public sealed partial class WorldState
{
    /// <summary>Runs due first-frame calls.</summary>
    internal void RunFirstFrames()
    {
        int n = firstFramePending.Count;
        if (n == 0) return;
        long frame = Context.TimeState.FrameCount;
        // At least doubles, so a slowly growing queue seldom reallocates: from 16 slots, 17
        // entries give 32 and 50 give 50.
        if (firstFrameScratch.Length < n) firstFrameScratch = new Behaviour[Math.Max(n, firstFrameScratch.Length * 2)];
        int k = 0;
        for (int i = 0; i < firstFramePending.Count; i++)
        {
            // The two pending lists are parallel: index i in both describes one behaviour, so they
            // must change together.
            if (firstFrameNotBefore[i] > frame) continue;
            firstFrameScratch[k++] = firstFramePending[i];
        }
        if (k == 0) return;
        // remove the taken entries, keep the rest in order
        int w = 0;
        // At frame 10, limits 9, 12, 10, 11 take entries 0 and 2; entries 1 and 3 move down to 0
        // and 1, w ends at 2 and the tails are cut. This finishes before any callback runs, so
        // behaviours queued by a callback wait for the next call.
        for (int i = 0; i < firstFramePending.Count; i++)
        {
            if (firstFrameNotBefore[i] > frame)
            {
                firstFramePending[w] = firstFramePending[i];
                firstFrameNotBefore[w] = firstFrameNotBefore[i];
                w++;
            }
        }
        firstFramePending.RemoveRange(w, firstFramePending.Count - w);
        firstFrameNotBefore.RemoveRange(w, firstFrameNotBefore.Count - w);
        // Must precede the sort, whose comparer reads hierarchyIndex.
        EnsureHierarchyOrder();
        if (k > 1) Array.Sort(firstFrameScratch, 0, k, RunOrderComparer.For(this));
        for (int i = 0; i < k; i++)
        {
            var b = firstFrameScratch[i];
            // Emptied so the reused array does not keep the behaviour alive.
            firstFrameScratch[i] = null!;
            // Cleared even for a behaviour skipped below, because its entry has already left the
            // pending list.
            b.firstFramePending = false;
            if (b.destroyed || b.firstFrameDone) continue;
            if (!b.activated)
            {
                // Deactivated before its first frame: wait for the next activation.
                continue;
            }
            // Set before the call, so a callback that throws is not repeated, and set also for
            // types without the callback, since RunPhase skips behaviours that lack it.
            b.firstFrameDone = true;
            if (b.Info.HasFirstFrame) Invoke(b, CallbackKind.FirstFrame);
        }
    }

    internal void RunPhase(PhaseList list, CallbackKind kind)
    {
        EnsureHierarchyOrder();
        list.SortIfDirty(this);
        var arr = list.Snapshot(out int n);
        for (int i = 0; i < n; i++)
        {
            var b = arr[i];
            arr[i] = null!;
            // Tested here and not when copying, since an earlier callback in this pass may have
            // deactivated or destroyed b.
            if (!b.activated || b.destroyed || !b.firstFrameDone) continue;
            Invoke(b, kind);
        }
    }

    internal enum CallbackKind { Create, Activated, Deactivated, FirstFrame, PhysicsStep, Frame, AfterFrame, Gui, Destroyed }

    internal void Invoke(Behaviour b, CallbackKind kind, bool ignoreDestroyed = false)
    {
        try
        {
            switch (kind)
            {
                case CallbackKind.Create: b.OnCreate(); break;
                case CallbackKind.Activated: b.OnActivated(); break;
                case CallbackKind.Deactivated: b.OnDeactivated(); break;
                case CallbackKind.FirstFrame: b.OnFirstFrame(); break;
                case CallbackKind.PhysicsStep: b.OnPhysicsStep(); break;
                case CallbackKind.Frame: b.OnFrame(); break;
                case CallbackKind.AfterFrame: b.OnAfterFrame(); break;
                case CallbackKind.Gui: b.OnGui(); break;
                case CallbackKind.Destroyed: b.OnDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            Report(e, b, kind.ToString());
        }
    }

    /// <summary>Logs a game callback's exception with its stack; the next receiver runs.</summary>
    internal void Report(Exception e, Component? c, string where)
    {
        Log.Exception(e, $"{where} of {(c is null ? "?" : c.GetType().Name)} on '{c?.owner?.Name}'");
        CallbackFailed?.Invoke(e);
    }

    /// <summary>Calls <paramref name="call"/> for every behaviour on an active object whose type has the callback, enabled or not.</summary>
    internal void ForEachBehaviourOnActive(Func<BehaviourInfo, bool> has, Action<Behaviour> call, bool activeOnly = true)
    {
        var list = RentComponents();
        EnsureHierarchyOrder();
        // Kept roots are collected in pass 0 and the others in pass 1, all before the first call,
        // so callbacks can change the roots freely.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < roots.Count; i++)
                if (roots[i].keep == (pass == 0)) CollectComponents(roots[i].Transform, list);
        foreach (var c in list)
        {
            if (c is not Behaviour b || b.destroyed || !b.created || !has(b.Info)) continue;
            if (activeOnly && !b.owner.ActiveInHierarchy) continue;
            try { call(b); } catch (Exception e) { Report(e, b, "notice"); }
        }
        ReturnComponents(list);
    }

    /// <summary>
    /// A nested borrower gets a different list, since a rented one is off the stack. Return each
    /// list once and do not touch it afterwards, or two borrowers would share it.
    /// </summary>
    private List<Component> RentComponents() => componentListPool.Count > 0 ? componentListPool.Pop() : new List<Component>();
    private void ReturnComponents(List<Component> l) { l.Clear(); componentListPool.Push(l); }
    internal List<SceneObject> RentObjects() => objectListPool.Count > 0 ? objectListPool.Pop() : new List<SceneObject>();
    internal void ReturnObjects(List<SceneObject> l) { l.Clear(); objectListPool.Push(l); }

    private sealed class RunOrderComparer : IComparer<Behaviour>
    {
        private static readonly RunOrderComparer Instance = new();
        public static RunOrderComparer For(WorldState _) => Instance;
        /// <summary>
        /// Lower RunOrder goes first, so -5 runs before 0 wherever the objects stand; ties fall to
        /// hierarchyIndex, then to addIndex for behaviours of one object.
        /// </summary>
        public int Compare(Behaviour? a, Behaviour? b)
        {
            int ra = a!.Info.RunOrder, rb = b!.Info.RunOrder;
            if (ra != rb) return ra.CompareTo(rb);
            long ha = a.owner.hierarchyIndex, hb = b.owner.hierarchyIndex;
            if (ha != hb) return ha.CompareTo(hb);
            return a.addIndex.CompareTo(b.addIndex);
        }
        /// <summary>
        /// Must stay below Instance: static fields are initialised in textual order, and this one
        /// binds to it.
        /// </summary>
        internal static readonly Comparison<Behaviour> Comparison = Instance.Compare;
    }

    /// <summary>Behaviours with one per-phase callback, kept in run order, then hierarchy order.</summary>
    internal sealed class PhaseList
    {
        /// <summary>
        /// Index into each behaviour's phaseSlots where this list stores its position; lists
        /// sharing a number would overwrite each other's positions.
        /// </summary>
        private readonly int slot;
        private readonly List<Behaviour> items = new();
        private Behaviour[] scratch = new Behaviour[64];
        private bool dirty;
        /// <summary>
        /// Counts additions only, and just picks the sorting method: 32 still take the insertion
        /// sort, 33 the full one.
        /// </summary>
        private int addedSinceSort;

        public PhaseList(int slot) => this.slot = slot;
        public int Count => items.Count;

        public void Add(Behaviour b)
        {
            b.phaseSlots[slot] = items.Count;
            items.Add(b);
            dirty = true;
            addedSinceSort++;
        }

        public void Remove(Behaviour b)
        {
            int i = b.phaseSlots[slot];
            // The stored position is only a hint; if it does not lead to b, a linear search
            // decides.
            if (i < 0 || i >= items.Count || !ReferenceEquals(items[i], b)) i = items.IndexOf(b);
            if (i < 0) return;
            int last = items.Count - 1;
            // Filling the gap with the last item avoids shifting the rest: removing B from A, B,
            // C, D gives A, D, C, with D's slot now 1. The order is broken, hence the dirty mark.
            items[i] = items[last];
            items[i].phaseSlots[slot] = i;
            items.RemoveAt(last);
            // Comes after the moved item's slot is written, because b may itself be the last item.
            b.phaseSlots[slot] = -1;
            dirty = true;
        }

        public void MarkDirty() => dirty = true;

        public void SortIfDirty(WorldState _)
        {
            if (!dirty) return;
            dirty = false;
            // A few newcomers or moved objects leave the list nearly sorted, which an insertion sort puts right in
            // about one pass; a scene's worth of newcomers takes the full sort.
            if (addedSinceSort > 32) items.Sort(RunOrderComparer.Comparison);
            else BehaviourOrder.Sort(items);
            addedSinceSort = 0;
            // Sorting moves items without touching their slots, so all are rewritten for Remove.
            for (int i = 0; i < items.Count; i++) items[i].phaseSlots[slot] = i;
        }

        /// <summary>
        /// Only the first n elements count, and the array is reused by the next call on this list.
        /// </summary>
        public Behaviour[] Snapshot(out int n)
        {
            n = items.Count;
            if (scratch.Length < n) scratch = new Behaviour[Math.Max(n, scratch.Length * 2)];
            items.CopyTo(scratch);
            return scratch;
        }
    }
}
