/*
 * Fills the scroller in batches and measures the area its content covers, in the scroller's local
 * space. BeginAddElements opens a batch and creates or re-measures the offset node, AddElement
 * hangs each element under that node and grows mTotalArea, and EndAddElements updates the data
 * that depends on the total. AddElement refuses to work outside an open batch.
 */
using Ravix.Core;

namespace Ravix.UI;

// What the scroller carries: elements added in a batch, and the area they cover.
public partial class UIScroller
{
    public void BeginAddElements()
    {
        if (isAddingElements)
        {
            Log.Warn("UIScroller.BeginAddElements on '" + SceneObject.Name + "': a batch is already open; it stays open");
            return;
        }
        isAddingElements = true;
        if (offsetNode == null)
        {
            var o = World.CreateObject("offsetNode", Transform);
            o.Layer = SceneObject.Layer;
            offsetNode = o.Transform;
            offsetNode.LocalPosition = Vec3.Zero;
            offsetNode.LocalRotation = Quat.Identity;
            offsetNode.LocalScale = Vec3.One;
            elementCount = 0;
            mTotalArea = UIArea.Empty;
            scrButtonsList.Clear();
            scrButtonsInputLayers.Clear();
        }
        else
        {
            // Bounds are measured relative to the scroller, not to this node, so a scrolled node
            // would shift the total area; it goes back to zero before SetTotalArea runs.
            offsetNode.LocalPosition = Vec3.Zero;
            elementCount = offsetNode.ChildCount;
            CollectButtons(scrButtonsList, scrButtonsInputLayers, keepRecorded: true);
            SetTotalArea();
        }
    }

    /// <summary>
    /// The scale is read here, before reparenting can alter it, and set again afterwards.
    /// </summary>
    public void AddElement(Transform element) => AddElement(element, element.LocalScale);

    public void AddElement(Transform element, Vec3 localScale)
    {
        if (!isAddingElements || offsetNode == null)
        {
            Log.Warn("UIScroller.AddElement on '" + SceneObject.Name + "': " + (isAddingElements ? "no offset node" : "no batch is open") + "; nothing added");
            return;
        }
        if (element == null) return;
        // Measuring an empty node leaves the scroll area as the total. Without this reset, a first
        // element 100 high in an area of 300 would still count as 300.
        if (elementCount == 0) mTotalArea = UIArea.Empty;
        elementCount++;
        element.SetParent(offsetNode, true);
        element.LocalScale = localScale;
        // Measured only after the parent and scale are final, since both affect the bounds.
        ExtendBy(element);
        AppendButtonsOf(element);
    }

    public void EndAddElements()
    {
        // A batch that measured nothing falls back to the scroll area, so the updates below get a
        // usable rectangle.
        if (mTotalArea.IsEmpty) mTotalArea = mScrollArea;
        UpdateOffsetRect();
        UpdateSnapData();
        isAddingElements = false;
    }

    public bool IsAddingElements => isAddingElements;

    /// <summary>
    /// Rebuilds the total from the node's current children; ExtendBy alone can only enlarge it.
    /// </summary>
    private void SetTotalArea()
    {
        mTotalArea = UIArea.Empty;
        if (offsetNode != null)
            for (int i = 0; i < offsetNode.ChildCount; i++) ExtendBy(offsetNode.GetChild(i));
        if (mTotalArea.IsEmpty) mTotalArea = mScrollArea;
        UpdateOffsetRect();
    }

    /// <summary>Grows the total area by an element's nine-slices, text fields (when asked) and drawables, hidden ones too.</summary>
    private void ExtendBy(Transform element)
    {
        var o = element.SceneObject;
        Mat4 inv = Transform.WorldToLocalMatrix;
        scratchSlices.Clear();
        o.GetComponentsInChildren(scratchSlices, includeInactive: true);
        // A nine-slice's pieces hang under a separate root outside this tree, so the drawable
        // search below misses them and the panel's own corners are used.
        for (int i = 0; i < scratchSlices.Count; i++) Extend(inv, scratchSlices[i].GetBounds());
        scratchSlices.Clear();
        if (textfieldBoundsControl)
        {
            scratchTexts.Clear();
            o.GetComponentsInChildren(scratchTexts, includeInactive: true);
            for (int i = 0; i < scratchTexts.Count; i++)
                if (scratchTexts[i].TextMesh is not null) Extend(inv, scratchTexts[i].GetRendererBounds());
            scratchTexts.Clear();
        }
        scratchDrawables.Clear();
        o.GetComponentsInChildren(scratchDrawables, includeInactive: true);
        for (int i = 0; i < scratchDrawables.Count; i++) Extend(inv, scratchDrawables[i].Bounds);
        scratchDrawables.Clear();
    }

    private void Extend(Mat4 inv, Bounds b)
    {
        // All four corners are needed in case the scroller is rotated: at 45 degrees, the minimum
        // and maximum corners of a 2 x 2 box land on one line and would give an area with no
        // width. The area is flat, so one Z is enough.
        Vec3 mn = b.Min, mx = b.Max;
        Vec3 p0 = inv.MultiplyPoint3x4(new Vec3(mn.X, mn.Y, mn.Z));
        Vec3 p1 = inv.MultiplyPoint3x4(new Vec3(mx.X, mn.Y, mn.Z));
        Vec3 p2 = inv.MultiplyPoint3x4(new Vec3(mn.X, mx.Y, mn.Z));
        Vec3 p3 = inv.MultiplyPoint3x4(new Vec3(mx.X, mx.Y, mn.Z));
        mTotalArea.Encapsulate(p0.X, p0.Y);
        mTotalArea.Encapsulate(p1.X, p1.Y);
        mTotalArea.Encapsulate(p2.X, p2.Y);
        mTotalArea.Encapsulate(p3.X, p3.Y);
    }
}
