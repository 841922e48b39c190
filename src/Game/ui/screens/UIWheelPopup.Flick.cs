using Ravix.UI;

namespace Torvan;

public partial class UIWheelPopup
{
    /// <summary>The drag square's half size as a share of the window height; the buttons lie outside it.</summary>
    public const float DragAreaShare = 0.3f;
    /// <summary>A flick must travel this share of the window height.</summary>
    public const float FlickThresholdShare = 0.1f;

    private bool dragging;
    private Vec2 dragStart, dragLast;
    private float dragAngleLast, dragAngularSpeed, dragDistance;
    private bool noSpinPopupShowed;

    /// <summary>The wheel's centre in screen pixels (bottom-left origin).</summary>
    private Vec2 WheelCentreOnScreen()
    {
        var camera = UIManager.Instance?.UICamera;
        var centre = wheelGO?.Transform.Position ?? Vec3.Zero;
        if (camera == null) return new Vec2(Screen.Width / 2f, Screen.Height / 2f);
        var p = camera.WorldToScreenPoint(centre);
        return new Vec2(p.X, p.Y);
    }

    /// <summary>
    /// While idle: a press inside the drag square starts a drag; each moved frame measures the turning speed
    /// about the centre; a release after a long enough clockwise drag spins the wheel from that speed.
    /// A frame without movement reads as a stop.
    /// </summary>
    private void StepDrag()
    {
        if (state != WheelStates.RotateDots || !IsFront) { dragging = false; return; }
        var centre = WheelCentreOnScreen();
        var pos = Pointer.Position;
        float half = DragAreaShare * Screen.Height;
        if (Pointer.Pressed)
        {
            dragging = MathF.Abs(pos.X - centre.X) <= half && MathF.Abs(pos.Y - centre.Y) <= half;
            dragStart = dragLast = pos;
            dragAngleLast = AngleAbout(centre, pos);
            dragAngularSpeed = 0f;
            dragDistance = 0f;
            noSpinPopupShowed = false;
            return;
        }
        if (!dragging) return;
        if (Pointer.Held)
        {
            float angle = AngleAbout(centre, pos);
            float dt = MasterDelta;
            float turned = DeltaAngle(dragAngleLast, angle);
            dragAngularSpeed = dt > 0f && float.IsFinite(turned / dt) ? turned / dt : 0f;
            // The finger turns the idle wheel clockwise with it; a counter-clockwise move holds it still.
            if (turned < 0f && wheelBody is { IsKinematic: true } idleWheel) idleWheel.Rotation += turned;
            dragDistance += Vec2.Distance(dragLast, pos);
            dragAngleLast = angle;
            dragLast = pos;
            return;
        }
        if (Pointer.Released)
        {
            dragging = false;
            bool clockwise = dragAngularSpeed < 0f;
            if (!clockwise || dragDistance < FlickThresholdShare * Screen.Height) return;
            if (PlayerPersistentData.Instance.ExtraSpin <= 0)
            {
                if (!noSpinPopupShowed) ShowNoMoreSpinPopup(true);
                noSpinPopupShowed = true;
                return;
            }
            StartSpin(true, dragAngularSpeed);
        }
    }

    private bool IsFront => UIManager.Instance is { } ui && ui.FrontPopup is { } p && ReferenceEquals(p.SceneObject, SceneObject);

    /// <summary>Degrees counter-clockwise from screen right.</summary>
    private static float AngleAbout(Vec2 centre, Vec2 p) => MathF.Atan2(p.Y - centre.Y, p.X - centre.X) * 180f / MathF.PI;

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
