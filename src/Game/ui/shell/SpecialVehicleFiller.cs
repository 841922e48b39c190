using Ravix.UI;

namespace Torvan;

/// <summary>
/// The HUD's three special-vehicle buttons (1 Bigfoot, 2 Firetruck, 3 Tank): each radial fill charges over game
/// time (30, 60 and 120 s); a full button turns the car into its vehicle at once and every fill stands still
/// until the vehicle ends. Enabling the HUD restarts the fills and clears a use left over from a quit run.
/// </summary>
public class SpecialVehicleFiller : Behaviour
{
    [ThreadStatic] public static SpecialVehicleFiller? instance;
    [ThreadStatic] public static bool isInUsed;
    [ThreadStatic] public static int lastUsedType;

    public UIRadialFill?[] specialImage = new UIRadialFill?[4];
    public float[] fillinSecond = { 30f, 30f, 60f, 120f };

    private readonly float[] startTime = new float[5];
    private readonly float[] newTime = new float[4];
    private float fillAmount;

    public float FillAmount => fillAmount;

    private static float GameTime => (float)Time.GameTime;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnActivated()
    {
        isInUsed = false;
        for (int i = 1; i < specialImage.Length && i < startTime.Length; i++)
        {
            specialImage[i]?.SetFill(0f);
            startTime[i] = GameTime;
            if (i < newTime.Length) newTime[i] = 0f;
        }
    }

    protected override void OnFrame()
    {
        if (isInUsed) return;
        for (int i = 1; i <= 3 && i < newTime.Length; i++)
        {
            newTime[i] = GameTime - startTime[i];
            if (i < specialImage.Length) specialImage[i]?.SetFill(Share(i));
        }
    }

    private float Share(int button)
    {
        float seconds = fillinSecond.Length > button ? fillinSecond[button] : 0f;
        return seconds > 0f && float.IsFinite(seconds) ? newTime[button] / seconds : 1f;
    }

    /// <summary>The button's charge: seconds charged over seconds to charge, not clamped.</summary>
    public float GetFillAmount(int button)
    {
        if (button < 1 || button >= newTime.Length) return 0f;
        fillAmount = Share(button);
        return fillAmount;
    }

    /// <summary>Turns the car into the button's vehicle; the fills stand still until it ends.</summary>
    public static void OnUsed(int type)
    {
        var gameplay = TorvanGameplay.Instance;
        if (isInUsed || gameplay == null || gameplay.IsSpecialCarActive || !gameplay.Gameplaystarted) return;
        string? message = type switch
        {
            1 => GameplayMessages.BigfootCheat,
            2 => GameplayMessages.FiretruckCheat,
            3 => GameplayMessages.TankCheat,
            _ => null,
        };
        if (message == null) return;
        lastUsedType = type;
        isInUsed = true;
        if (instance != null && type < instance.specialImage.Length) instance.specialImage[type]?.SetFill(0f);
        if (type is 2 or 3) FollowCharacter.Instance?.SpecialVechicleCam();
        LevelRoot.Instance?.Root.Broadcast(message, ReceiverRule.Required);
    }

    /// <summary>The vehicle has ended: that button charges again from empty.</summary>
    public static void ResetFills(int type)
    {
        var filler = instance;
        if (filler != null && type >= 1 && type < filler.startTime.Length)
        {
            filler.startTime[type] = GameTime;
            if (type < filler.newTime.Length) filler.newTime[type] = 0f;
            if (type < filler.specialImage.Length) filler.specialImage[type]?.SetFill(0f);
        }
        FollowCharacter.Instance?.SwitchToLastCam();
    }
}

/// <summary>A special-vehicle button's release, passed on to the HUD with the button's number.</summary>
public class SpecialVehicleButton : Behaviour
{
    public int type = 1;

    protected override void OnCreate() => SceneObject.GetComponent<UIButton>()?.onReleaseEvent.AddTarget(SceneObject, nameof(OnButtonReleased));

    public void OnButtonReleased(UIButton button) => Press();

    public void Press()
    {
        var page = SceneObject.GetComponentInParent<UIIngamePage>();
        page?.OnSpecialVehicleActive(type);
    }
}
