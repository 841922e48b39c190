using Ravix.Core;

namespace Torvan;

/// <summary>
/// The wheel's pointer ("red_arrow"), a free rotor on its hinge that the pegs knock aside. While the wheel spins
/// it turns each reporting dot into the slot now under it and lights that slot; at rest it ticks each time it
/// falls back below 30° after rising above it.
/// </summary>
public class UIWheelArrow : Behaviour
{
    public const float TickAngle = 30f;
    private const int DotNamePrefixLength = 3;

    [NotContent] public Transform? currSliceActive, sliceNext, slicePrev;
    [NotContent] public TorvanInterfaceSounds? interfaceSounds;
    [NotContent] public bool enableTickSound;
    [NotContent] public UIWheelActiveElement? lastDotCollided, actualDotCollided;
    [NotContent] public UIWheelPopup? wheelPopup;

    private Body2D? body;

    public Transform? CurrentSliceActive => currSliceActive;

    protected override void OnCreate()
    {
        body = SceneObject.GetComponent<Body2D>();
        wheelPopup = Transform.Parent?.Parent?.Parent?.SceneObject.GetComponent<UIWheelPopup>();
        interfaceSounds = World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();
    }

    /// <summary>Forgets the dots and the lit slot (a new spin starts from here).</summary>
    public void ResetDots()
    {
        lastDotCollided = actualDotCollided = null;
        currSliceActive = sliceNext = slicePrev = null;
    }

    /// <summary>
    /// A dot reached the top. Dot 3k + 2 reports slot k, dot 0 slot 0; the other dots report nothing. Only a
    /// change of slot relights the slots.
    /// </summary>
    public void OnActiveDotChanged(string dotName)
    {
        if (lastDotCollided == null || wheelPopup == null) return;
        int n = ParseDotNumber(dotName);
        if (n < 0 || n >= 24 || (n != 0 && n % 3 != 2)) return;
        int a, b;
        if (n == 0) { a = 0; b = 1; }
        else if (n == 23) { a = 7; b = 0; }
        else { a = (n + 1) / 3 - 1; b = a + 1; }
        sliceNext = wheelPopup.SliceAt(a);
        slicePrev = wheelPopup.SliceAt(b);
        if (sliceNext == null || ReferenceEquals(currSliceActive, sliceNext)) return;
        currSliceActive = sliceNext;
        wheelPopup.ResetSlices();
        wheelPopup.SetSliceSelected(a, true);
    }

    /// <summary>The number after a dot's three-letter prefix, or −1.</summary>
    public static int ParseDotNumber(string name)
    {
        if (name.Length <= DotNamePrefixLength || name.Length > DotNamePrefixLength + 4) return -1;
        int n = 0;
        for (int i = DotNamePrefixLength; i < name.Length; i++)
        {
            char c = name[i];
            if (c < '0' || c > '9') return -1;
            n = n * 10 + (c - '0');
        }
        return n;
    }

    protected override void OnPhysicsStep()
    {
        if (UIWheelPopup.ACTIVATE_LIGHTS || body == null) return;
        float z = UIWheelPopup.Wrap(body.Rotation);
        if (!enableTickSound) enableTickSound = z > TickAngle && z < 180f;
        else if (z < TickAngle)
        {
            interfaceSounds?.WheelTick();
            enableTickSound = false;
        }
    }
}
