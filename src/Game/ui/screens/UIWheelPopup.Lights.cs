using Ravix.Core;

namespace Torvan;

/// <summary>
/// The wheel's lights and pointer: while idle six rim dots run round and the slots blink in patterns; while it
/// spins the dots passing the top light the slot under the pointer. The pointer swings on its hinge, knocked by
/// the pegs and pulled back by a spring. While the popup slides in or out the rotors are frozen.
/// </summary>
public partial class UIWheelPopup
{
    public const int DotCount = 24;
    public const float SlicePatternInterval = 0.2f, PointerRestAngle = 22f;

    public int[] movingDotsIndexes = { 0, 4, 8, 12, 16, 20 };
    public float dotsFrequency = 0.1f;
    public UIWheelActiveElement?[] dots = Array.Empty<UIWheelActiveElement?>();
    public Body2D? arrowBody;
    public Hinge2D? arrowHinge;
    public UIWheelArrow? wheelArrow;
    /// <summary>The pointer's tip: it only meets the pegs while the pointer swings (a frozen tip would jam the wheel).</summary>
    public CircleCollider2D? arrowTip;
    /// <summary>The world points the wheel's and the pointer's hinges hold on to.</summary>
    public Transform?[] physicsAnchorPoints = Array.Empty<Transform?>();

    [NotContent] public float dotsFrequencyTimer;
    [NotContent] public int currBlinkSlice;
    [NotContent] public bool alternate;
    [NotContent] public Vec3 redArrowBakcupPos;

    [ThreadStatic] private static bool activateLights;
    private float slicePatternTime = float.NegativeInfinity;
    // The patterns are for show only: their own sequence leaves the prize draws reproducible however long the wheel idles.
    private readonly Rng lightsRng = new(0x11E7);

    /// <summary>True while the wheel is not idle: the dots then report to the pointer.</summary>
    public static bool ACTIVATE_LIGHTS => activateLights;

    public Transform? SliceAt(int index) => index >= 0 && index < slices.Length ? slices[index] : null;

    /// <summary>Every slot shows its normal picture.</summary>
    public void ResetSlices()
    {
        for (int g = 0; g < slices.Length; g++) SetSliceSelected(g, false);
    }

    public void SetSliceSelected(int index, bool selected)
    {
        if (SliceAt(index) is not { } slice) return;
        if (slice.SceneObject.GetComponent<UIWheelActiveElement>() is { } light) { light.SetSelected(selected); return; }
        slice.Find("selected")?.SceneObject.SetActive(selected);
        slice.Find("normal")?.SceneObject.SetActive(!selected);
    }

    public bool IsSliceSelected(int index) => SliceAt(index)?.Find("selected")?.SceneObject.ActiveSelf == true;

    private void SetDot(int index, bool selected)
    {
        if (index >= 0 && index < dots.Length) dots[index]?.SetSelected(selected);
    }

    /// <summary>Back to idle: every light normal, the pointer's memory cleared, the running dots take over.</summary>
    private void EnterIdleLights()
    {
        activateLights = false;
        for (int k = 0; k < dots.Length; k++) SetDot(k, false);
        ResetSlices();
        wheelArrow?.ResetDots();
        dotsFrequencyTimer = 0f;
        currBlinkSlice = 0;
    }

    /// <summary>Leaving idle: the running dots and the slot patterns go out; the spin's lights take over.</summary>
    public void OnRotateDotsExit()
    {
        foreach (int k in movingDotsIndexes) SetDot(k, false);
        ResetSlices();
        wheelArrow?.ResetDots();
        activateLights = true;
    }

    /// <summary>Each idle frame: the six running dots step on every <see cref="dotsFrequency"/>, the slots every 0.2 s.</summary>
    public void OnRotateDotsExec(float dt)
    {
        dotsFrequencyTimer -= dt;
        if (dotsFrequencyTimer <= 0f)
        {
            dotsFrequencyTimer = dotsFrequency;
            for (int i = 0; i < movingDotsIndexes.Length; i++)
            {
                SetDot(movingDotsIndexes[i], false);
                movingDotsIndexes[i] = (movingDotsIndexes[i] + 1) % DotCount;
                SetDot(movingDotsIndexes[i], true);
            }
        }
        float now = MasterTime;
        if (now - slicePatternTime <= SlicePatternInterval) return;
        int draw = lightsRng.Range(0, 25);
        slicePatternTime = now;
        if (currBlinkSlice == SliceCount) currBlinkSlice = 0;
        if (currBlinkSlice == 0 && draw != 0)
        {
            // Alternating halves: odd slots lit when set, even ones otherwise.
            for (int g = 0; g < SliceCount; g++) SetSliceSelected(g, (g % 2 == 1) == alternate);
            alternate = !alternate;
        }
        else if (currBlinkSlice == 0)
        {
            SetSliceSelected(0, true); // a chase round the slots begins
            currBlinkSlice = 1;
        }
        else
        {
            SetSliceSelected(currBlinkSlice - 1, false);
            SetSliceSelected(currBlinkSlice, true);
            currBlinkSlice++;
        }
    }

    /// <summary>
    /// While the popup's enter or exit motion moves the wheel the pointer is frozen at its rest tilt; once the
    /// motion ends it swings freely again from where the hinge holds it.
    /// </summary>
    public void UpdateKinematic()
    {
        if (wheelGO == null || arrowBody == null) return;
        if (Tweens.IsRunning(wheelGO))
        {
            if (arrowBody.IsKinematic) return;
            arrowBody.IsKinematic = true;
            if (arrowTip != null) arrowTip.Enabled = false;
            arrowBody.Rotation = PointerRestAngle;
            if (wheelBody != null)
            {
                var p = wheelBody.Transform.LocalPosition;
                wheelBody.Transform.LocalPosition = new Vec3(p.X, 0f, p.Z);
            }
            arrowBody.Transform.LocalPosition = redArrowBakcupPos;
        }
        else if (arrowBody.IsKinematic)
        {
            redArrowBakcupPos = arrowBody.Transform.LocalPosition;
            AnchorHinges();
            arrowBody.IsKinematic = false;
            arrowBody.Rotation = PointerRestAngle;
            if (arrowTip != null) arrowTip.Enabled = true;
        }
    }

    /// <summary>Both hinges hold on to the anchor points where they stand now.</summary>
    private void AnchorHinges()
    {
        if (wheelHinge != null && physicsAnchorPoints.Length > 0 && physicsAnchorPoints[0] is { } w)
            wheelHinge.ConnectedAnchor = new Vec2(w.Position.X, w.Position.Y);
        if (arrowHinge != null && physicsAnchorPoints.Length > 1 && physicsAnchorPoints[1] is { } a)
            arrowHinge.ConnectedAnchor = new Vec2(a.Position.X, a.Position.Y);
    }

    /// <summary>
    /// Each physics step the pointer gets a small drift and a spring torque towards its rest, so it falls back
    /// after each peg that knocked it aside.
    /// </summary>
    private void StepPointerSpring()
    {
        AnchorHinges();
        if (arrowBody == null || arrowBody.IsKinematic) return;
        arrowBody.AngularVelocity = 0.9f;
        float qz = MathF.Sin(arrowBody.Rotation * MathF.PI / 360f);
        arrowBody.AddTorque(Math.Clamp(-150f * qz, -30f, 30f));
    }

    protected override void OnDeactivated()
    {
        // Each opening's hinge measures the pointer's angle from its rest.
        if (arrowBody != null)
        {
            arrowBody.IsKinematic = true;
            arrowBody.Transform.LocalEulerAngles = Vec3.Zero;
        }
        if (arrowTip != null) arrowTip.Enabled = false;
        activateLights = false;
        TorvanFireworks.Instance?.ClearFireworks();
    }
}
