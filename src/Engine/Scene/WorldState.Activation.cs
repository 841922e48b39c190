/*
 * Brings components into line with their object's active state and their own enabled flag. A
 * refresh gathers components into a rented list and hands it to RunPasses, which deactivates, then
 * creates, then activates. Activate and Deactivate mirror each other: they flip the activated
 * flag, join or leave the phase lists and run the callbacks. Callbacks can change the tree or
 * start another refresh, so state is checked again just before each step.
 */
namespace Engine;

// Activation: an object and its behaviours join and leave the phase lists as they turn on and off.
public sealed partial class WorldState
{
    internal void RefreshSubtree(SceneObject o)
    {
        var list = RentComponents();
        CollectComponents(o.Transform, list);
        RunPasses(list, -1);
        ReturnComponents(list);
    }

    private void RefreshSubtreeOf(Component c)
    {
        var list = RentComponents();
        list.Add(c);
        RunPasses(list, -1);
        ReturnComponents(list);
    }

    internal void RefreshComponent(Component c) => RefreshSubtreeOf(c);

    /// <summary>
    /// Pre-order, an object's components before its children's, which gives the deactivation sweep
    /// its parents-first order. A destroyed object hides its whole subtree.
    /// </summary>
    private static void CollectComponents(Transform t, List<Component> into)
    {
        var o = t.owner;
        if (o.destroyed) return;
        for (int i = 0; i < o.components.Count; i++) into.Add(o.components[i]);
        for (int i = 0; i < t.children.Count; i++) CollectComponents(t.children[i], into);
    }

    /// <summary>Deactivation sweep (pre-order), then the creation pass and the activation pass in run order.</summary>
    private void RunPasses(List<Component> list, long firstFrameNotBefore)
    {
        // Deactivations first, parents first.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || !c.activated) continue;
            bool objActive = c.owner.ActiveInHierarchy;
            // Sequences stop only when the object itself is inactive; merely disabling a component
            // leaves its sequences running.
            if (!objActive || !c.EnabledSelf) Deactivate(c, stopSequences: !objActive);
        }

        // The sorts below compare hierarchy keys, which must be current first.
        EnsureHierarchyOrder();
        var toCreate = RentComponents();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Enabled is not asked here, so a disabled component on an active object is still
            // created, once. Objects that are not live, such as templates, stay out.
            if (!c.destroyed && !c.created && c.owner.IsLive && c.owner.ActiveInHierarchy) toCreate.Add(c);
        }
        if (toCreate.Count > 1) toCreate.Sort(runOrderComparison);
        for (int i = 0; i < toCreate.Count; i++)
        {
            var c = toCreate[i];
            // An earlier callback in this loop may have created or destroyed this one already.
            if (c.created || c.destroyed) continue;
            // Set before the callbacks, so a refresh started inside them does not create the
            // component a second time.
            c.created = true;
            try { c.EngineCreated(); } catch (Exception e) { Report(e, c, "create"); }
            if (c is Behaviour b && b.Info.HasCreate) Invoke(b, CallbackKind.Create);
        }

        // Activation pass over the same list, in run order.
        var toActivate = toCreate;
        // The list is reused, since creation is finished. With components A and B on two objects
        // the order is create A, create B, activate A, activate B, so an activation callback can
        // count on its peers in the list having been through creation.
        toActivate.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.destroyed && c.created && !c.activated) toActivate.Add(c);
        }
        if (toActivate.Count > 1) toActivate.Sort(runOrderComparison);
        for (int i = 0; i < toActivate.Count; i++)
        {
            var c = toActivate[i];
            if (c.destroyed || c.activated || !c.created) continue;
            // Tested here and not while collecting, because an activation earlier in the loop can
            // switch this one off.
            if (!c.EnabledSelf || !c.owner.ActiveInHierarchy) continue;
            Activate(c, firstFrameNotBefore);
        }
        ReturnComponents(toCreate);
    }

    private void Activate(Component c, long firstFrameNotBefore)
    {
        c.activated = true;
        try { c.EngineActivated(); } catch (Exception e) { Report(e, c, "activate"); }
        if (c is Behaviour b)
        {
            var info = b.Info;
            if (info.HasPhysicsStep) PhysicsStepList.Add(b);
            if (info.HasFrame) FrameList.Add(b);
            if (info.HasAfterFrame) AfterFrameList.Add(b);
            if (info.HasGui) GuiList.Add(b);
            // Deactivate leaves both flags alone, so switching off and on before the first frame
            // does not queue the behaviour twice.
            if (!b.firstFrameDone && !b.firstFramePending)
            {
                b.firstFramePending = true;
                firstFramePending.Add(b);
                // Runs parallel to firstFramePending: entries at the same index belong together,
                // so add and remove in both.
                this.firstFrameNotBefore.Add(firstFrameNotBefore);
            }
            // The flag is read again because EngineActivated has run since it was set.
            if (info.HasActivated && b.activated) Invoke(b, CallbackKind.Activated);
        }
    }

    private void Deactivate(Component c, bool stopSequences)
    {
        c.activated = false;
        if (c is Behaviour b)
        {
            var info = b.Info;
            if (info.HasPhysicsStep) PhysicsStepList.Remove(b);
            if (info.HasFrame) FrameList.Remove(b);
            if (info.HasAfterFrame) AfterFrameList.Remove(b);
            if (info.HasGui) GuiList.Remove(b);
            if (stopSequences) Context.Sequences.StopAll(b);
        }
        // By now the component has left the phase lists.
        try { c.EngineDeactivated(); } catch (Exception e) { Report(e, c, "deactivate"); }
        if (c is Behaviour bb && bb.Info.HasDeactivated) Invoke(bb, CallbackKind.Deactivated);
    }

    /// <summary>
    /// Sorts by run order, then hierarchy key, then order of adding. Components that are not
    /// behaviours count as 0, so a behaviour at -5 comes before them and one at 10 after. List.Sort
    /// is not stable, hence the last tie-break.
    /// </summary>
    private int CompareRunOrder(Component a, Component b)
    {
        int ra = a is Behaviour ba ? ba.Info.RunOrder : 0;
        int rb = b is Behaviour bb ? bb.Info.RunOrder : 0;
        if (ra != rb) return ra.CompareTo(rb);
        long ha = a.owner.hierarchyIndex, hb = b.owner.hierarchyIndex;
        if (ha != hb) return ha.CompareTo(hb);
        return a.addIndex.CompareTo(b.addIndex);
    }
}
