using Ravix.Core;

namespace Torvan;

/// <summary>
/// One light of the prize wheel: a rim dot or a slot, showing its selected or its normal picture. While the
/// wheel spins, a dot that passes the top lights up, ticks and tells the pointer, which lights the slot under it.
/// Layout: the element's parent's parent is the wheel's rotor, whose parent holds "centerRef" and "red_arrow".
/// </summary>
public class UIWheelActiveElement : Behaviour
{
    public const string ActiveDotChangedMessage = "OnActiveDotChanged";
    /// <summary>A dot within this angle of straight up is at the top.</summary>
    public const float TopHalfAngle = 7.5f;
    public const float TickInterval = 0.1f;

    public SceneObject? selectedGraphic, normalGraphic;
    [NotContent] public TorvanInterfaceSounds? interfaceSounds;
    [NotContent] public Body2D? wheelRb;
    [NotContent] public Transform? centerTransformRef;
    [NotContent] public UIWheelArrow? wheelArrow;
    [NotContent] public bool isADot;
    [NotContent] public float tickTimer = -1f;

    private static float MasterTime => TimeManager.Instance?.MasterSource.TotalTime ?? (float)Time.GameTime;

    protected override void OnCreate()
    {
        interfaceSounds = World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();
        var rotor = Transform.Parent?.Parent;
        wheelRb = rotor?.SceneObject.GetComponent<Body2D>();
        var wheel = rotor?.Parent;
        centerTransformRef = wheel?.Find("centerRef");
        wheelArrow = wheel?.Find("red_arrow")?.SceneObject.GetComponent<UIWheelArrow>();
        isADot = !SceneObject.Name.Contains("slice", StringComparison.Ordinal);
    }

    public bool IsSelected => selectedGraphic != null && selectedGraphic.ActiveSelf;

    /// <summary>Shows the selected or the normal picture.</summary>
    public void SetSelected(bool selected)
    {
        if (selectedGraphic != null && selectedGraphic.ActiveSelf != selected) selectedGraphic.SetActive(selected);
        if (normalGraphic != null && normalGraphic.ActiveSelf == selected) normalGraphic.SetActive(!selected);
    }

    protected override void OnPhysicsStep()
    {
        if (!isADot || !UIWheelPopup.ACTIVATE_LIGHTS || wheelRb == null || wheelRb.IsKinematic || wheelArrow == null || centerTransformRef == null) return;
        if (ReferenceEquals(wheelArrow.actualDotCollided, this)) return;
        Vec3 fromCentre = Transform.Position - centerTransformRef.Position;
        if (Vec3.Angle(Vec3.Up, new Vec3(fromCentre.X, fromCentre.Y, 0f)) >= TopHalfAngle)
        {
            SetSelected(false);
            return;
        }
        float now = MasterTime;
        if (now - tickTimer > TickInterval)
        {
            tickTimer = now;
            interfaceSounds?.WheelTick();
        }
        wheelArrow.lastDotCollided = wheelArrow.actualDotCollided;
        wheelArrow.actualDotCollided = this;
        SetSelected(true);
        wheelArrow.SceneObject.Send(ActiveDotChangedMessage, SceneObject.Name, ReceiverRule.Optional);
    }
}
