/*
 * On each OnMove it tests the parent block's active layer against its mask and switches the
 * drawables and colliders below it to match, so activeLayer must be set before that call.
 */
namespace Ravix.Track;

/// <summary>An optional object of a block, shown only when its block's active layer is in its mask.</summary>
public class NeverendingObject : Behaviour
{
    public int layersMask;

    private List<Drawable>? drawables;
    private List<Collider>? colliders;

    private void OnMove()
    {
        Send("ObjectOnMoveBefore", ReceiverRule.Optional);
        var parent = Transform.Parent;
        var block = parent != null ? parent.SceneObject.GetComponent<NeverendingBlock>() : null;
        if (block == null) Log.Once("neverending-object-parent:" + SceneObject.Name, "NeverendingObject '" + SceneObject.Name + "': its parent carries no NeverendingBlock; hidden");
        // The range check is needed because C# uses only the low five bits of the shift count:
        // layer 32 would test bit 0. A mask of 5 shows layers 0 and 2.
        bool visible = block != null && block.activeLayer >= 0 && block.activeLayer < 32 && (layersMask & (1 << block.activeLayer)) != 0;
        // Looked up on the first move and kept, so children inactive then are not switched later.
        if (drawables is null)
        {
            drawables = new List<Drawable>();
            colliders = new List<Collider>();
            SceneObject.GetComponentsInChildren(drawables, includeInactive: false);
            SceneObject.GetComponentsInChildren(colliders, includeInactive: false);
        }
        for (int i = 0; i < drawables.Count; i++) drawables[i].Enabled = visible;
        for (int i = 0; i < colliders!.Count; i++) colliders[i].Enabled = visible;
        Send("ObjectOnMoveAfter", ReceiverRule.Optional);
    }
}
