/*
 * Sets up a scroller's content and keeps its element count, total area and button layers in step
 * with the children of the offset node. OnCreate copies the public settings into the private state
 * that the steps read. OnActivated and OnDeactivated compare the child count with elementCount and
 * call Recount when it differs. Button layers go through CollectButtons for the whole tree, or
 * AppendButtonsOf for one new element.
 */
using Ravix.Core;

namespace Ravix.UI;

// The scroller's life: it gathers its children under the offset node, joins the UI manager while active, and
// keeps the buttons it carries on their own input layers.
public partial class UIScroller
{
    protected override void OnCreate()
    {
        created = true;
        // Springs start at full strength; only a drag sets them to zero, and UpdateScroller then
        // eases them back.
        aK = mSpringK; aBounce = mSpringBounce; aRebound = mSpringRebound;
        aKVel = aBounceVel = aReboundVel = 0f;
        damping = mDamping;
        startInputLayer = inputLayer;
        mScrollArea = UIArea.From(scrollArea);
        mSnapSpace = snapSpacing;
        var t = Transform;
        if (offsetNode == null)
        {
            var o = World.CreateObject("offsetNode", t);
            o.Layer = SceneObject.Layer;
            offsetNode = o.Transform;
            offsetNode.Position = t.Position;
            offsetNode.Rotation = t.Rotation;
            offsetNode.LocalScale = Vec3.One;
        }
        CollectButtons(scrButtonsList, scrButtonsInputLayers, keepRecorded: false);
        // The index moves on only past the offset node, because SetParent takes a child out of
        // this list and the next one slides into its place.
        for (int i = 0; i < t.ChildCount;)
        {
            var c = t.GetChild(i);
            if (ReferenceEquals(c, offsetNode)) { i++; continue; }
            c.SetParent(offsetNode, true);
        }
        offsetNode.LocalPosition = Vec3.Zero;
        SetTotalArea();
        elementCount = offsetNode.ChildCount;
        box = GetComponent<BoxCollider2D>();
        if (box is not null)
        {
            box.Offset = mScrollArea.ToRect().Center;
            box.Size = new Vec2(mScrollArea.Width, mScrollArea.Height);
        }
        // Needs the areas and spacing set above. With offset 0 and an interval of 2 to 5, a
        // snapping axis starts on index 2 and listeners are already told here.
        UpdateSnapData();
    }

    protected override void OnActivated()
    {
        if (offsetNode != null)
        {
            offsetNode.SceneObject.SetActive(true);
            // Children may have come or gone while the scroller was inactive.
            if (offsetNode.ChildCount != elementCount) Recount();
        }
        var m = UIManager.Instance;
        if (m != null) m.AddScroller(this);
        else UIManager.LogMissing(this);
    }

    protected override void OnDeactivated()
    {
        if (offsetNode != null && !offsetNode.IsDestroyed)
        {
            if (offsetNode.ChildCount != elementCount) Recount();
            offsetNode.SceneObject.SetActive(false);
        }
        var m = UIManager.Instance;
        if (m != null) m.RemoveScroller(this);
    }

    private void Recount()
    {
        elementCount = offsetNode!.ChildCount;
        CollectButtons(scrButtonsList, scrButtonsInputLayers, keepRecorded: true);
        offsetNode.LocalPosition = Vec3.Zero;
        SetTotalArea();
    }

    /// <summary>
    /// Collects every button under the scroller and puts each on its recorded layer plus the scroller's start layer.
    /// A button seen before keeps its recorded layer, so collecting twice never adds the start layer twice.
    /// </summary>
    private void CollectButtons(List<UIButton> list, List<int> layers, bool keepRecorded)
    {
        scratchButtons.Clear();
        SceneObject.GetComponentsInChildren(scratchButtons, includeInactive: true);
        // Layers are worked out in full before the lists are cleared, since the lookup below still
        // needs the old pairs.
        var newLayers = new int[scratchButtons.Count];
        for (int i = 0; i < scratchButtons.Count; i++)
        {
            var b = scratchButtons[i];
            int recorded = b.inputLayer;
            if (keepRecorded)
            {
                int k = list.IndexOf(b);
                if (k >= 0) recorded = layers[k];
                else if (isDragging) recorded = System.Math.Max(0, b.inputLayer);
            }
            newLayers[i] = recorded;
        }
        list.Clear();
        layers.Clear();
        for (int i = 0; i < scratchButtons.Count; i++)
        {
            var b = scratchButtons[i];
            list.Add(b);
            layers.Add(newLayers[i]);
            // With a start layer of 10, a button recorded at 2 gets 12, and collecting again with
            // keepRecorded gives 12, not 22.
            b.inputLayer = isDragging ? -1 : newLayers[i] + startInputLayer;
        }
        scratchButtons.Clear();
    }

    private void AppendButtonsOf(Transform element)
    {
        scratchButtons.Clear();
        element.SceneObject.GetComponentsInChildren(scratchButtons, includeInactive: true);
        for (int i = 0; i < scratchButtons.Count; i++)
        {
            var b = scratchButtons[i];
            // A listed button's live layer already includes the start layer, so recording it again
            // would add that layer twice.
            if (scrButtonsList.Contains(b)) continue;
            scrButtonsList.Add(b);
            scrButtonsInputLayers.Add(b.inputLayer);
            b.inputLayer = isDragging ? -1 : b.inputLayer + startInputLayer;
        }
        scratchButtons.Clear();
    }
}
