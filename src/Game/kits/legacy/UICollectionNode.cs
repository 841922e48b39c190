using Ravix.Math;

namespace Ravix.UI;

/// <summary>
/// Drives a collection from its object: after each frame the collection is placed at the object's position (x and
/// y as fractions of the screen) and rotation; it shows and hides with the object and goes with it.
/// </summary>
public sealed class UICollectionNode : Behaviour
{
    public readonly UICollection collection = new();

    private Vec3 placedPosition = new(float.NaN, 0, 0);
    private Quat placedRotation;
    private int placedWidth, placedHeight;

    protected override void OnAfterFrame()
    {
        var p = Transform.Position;
        var r = Transform.Rotation;
        if (p == placedPosition && r == placedRotation && placedWidth == Screen.Width && placedHeight == Screen.Height) return;
        placedPosition = p; placedRotation = r; placedWidth = Screen.Width; placedHeight = Screen.Height;
        var move = RavixMatrix4x4.TRS(new RavixVector3(p.X * Screen.Width, p.Y * Screen.Height, p.Z), RavixQuaternion.identity, RavixVector3.one);
        var turn = RavixMatrix4x4.TRS(RavixVector3.zero, new RavixQuaternion(r.X, r.Y, r.Z, r.W), RavixVector3.one);
        collection.SetTransform(move * turn);
    }

    protected override void OnActivated() => collection.SetVisibility(true);
    protected override void OnDeactivated() => collection.SetVisibility(false);
    protected override void OnDestroyed() => collection.Destroy();
}
