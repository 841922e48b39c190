using Ravix.UI;

namespace Torvan;

/// <summary>
/// An in-run special-vehicle button (1 Bigfoot, 2 Firetruck, 3 Tank). Using one turns the car into that vehicle
/// until its time runs out; the buttons wait until then.
/// </summary>
public class SpecialVehicleFiller : Behaviour
{
    [ThreadStatic] public static bool isInUsed;
    [ThreadStatic] public static int lastUsedType;

    public int type = 1;
    public float fill = 1f;

    private UIButton? button;
    private bool shownUsable = true;

    protected override void OnCreate()
    {
        button = SceneObject.GetComponent<UIButton>();
        button?.onReleaseEvent.AddTarget(SceneObject, nameof(OnButtonReleased));
    }

    /// <summary>The button looks disabled while it cannot be used (a vehicle is driven, or no run is counting).</summary>
    protected override void OnFrame()
    {
        if (button == null) return;
        var run = TorvanGameplay.Instance;
        bool usable = !isInUsed && run != null && run.Gameplaystarted && !run.IsSpecialCarActive;
        if (usable == shownUsable) return;
        shownUsable = usable;
        button.State = usable ? UIButton.StateType.Normal : UIButton.StateType.Disabled;
    }

    public void OnButtonReleased(UIButton button) => OnUsed(type);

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
        isInUsed = true;
        lastUsedType = type;
        foreach (var f in World.FindAll<SpecialVehicleFiller>())
            if (f.type == type) f.fill = 0f;
        LevelRoot.Instance?.Root.Broadcast(message, ReceiverRule.Required);
        if (type is 2 or 3) FollowCharacter.Instance?.SpecialVechicleCam();
    }

    public static void ResetFills(int type)
    {
        foreach (var f in World.FindAll<SpecialVehicleFiller>())
            if (f.type == type) f.fill = 1f;
        FollowCharacter.Instance?.SwitchToLastCam();
    }
}
