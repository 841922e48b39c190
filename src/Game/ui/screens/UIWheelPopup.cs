using System.Globalization;
using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The prize wheel ("WheelPopup"): eight dealt prizes on a rotor driven by its hinge's servo. A spin costs one
/// extra spin, draws its target slot first (kept in the store with the spent spin) and slows evenly to rest on it;
/// the slot under the pointer at rest is paid from the prize popup. Spins can be bought with diamonds.
/// </summary>
public partial class UIWheelPopup : Behaviour
{
    public enum WheelStates { RotateDots = 0, Spinning = 1, EndSpin = 2, CollectReward = 3 }

    public const string PopupName = "WheelPopup", FeedbackPopupName = "WheelFeedbackPopup", NoMoreSpinsPopupName = "NoMoreSpinsPopup";
    /// <summary>The fastest planned spin, degrees per second: the pointer's dot test samples once per physics step.</summary>
    public const float maxSpinSpeed = 600f;
    public const float EndSpinSeconds = 1.2f, SpinTimeout = 20f;

    public SceneObject? wheelGO;
    public Body2D? wheelBody;
    public Hinge2D? wheelHinge;
    public UITextField? spinRemainingText;
    public UIButton? spinButton, extraSpinButton;
    public Transform?[] slices = Array.Empty<Transform?>();
    public CarSprite[] carIcons = Array.Empty<CarSprite>();
    public float blinkingFrequency = 0.2f;

    [NotContent] public int extraSpinGained = 1, extraSpinCost = 10;
    [NotContent] public WheelStates state;
    [NotContent] public float goalSlice;
    [NotContent] public float wheelSpeed;
    [NotContent] public bool isWheelRotating, spinFromSwipe;
    [NotContent] public float deltaRot, angDec;
    [NotContent] public int lastPrizeIndex = -1;
    [NotContent] public bool prizePending;

    private float startRotation, spinStartTime, endSpinTimer, blinkingTimer;
    private bool blinkState;
    private long lastBuyFrame = -1;

    public static UIWheelPopup? Instance => UIManager.Instance?.GetPopup(PopupName)?.GetComponent<UIWheelPopup>();

    public bool IsSpinning => state != WheelStates.RotateDots;

    private static float MasterTime => TimeManager.Instance?.MasterSource.TotalTime ?? (float)Time.GameTime;
    private static float MasterDelta => TimeManager.Instance?.MasterSource.DeltaTime ?? Time.Delta;
    private static string Text(string key) => TorvanGameplay.Localized(key);

    protected override void OnCreate()
    {
        var loader = TorvanDataLoader.Instance;
        if (loader != null)
        {
            cheapPerc = Finite(loader.GetWheelDataPercentage(0));
            mediumPerc = Finite(loader.GetWheelDataPercentage(1));
            richPerc = Finite(loader.GetWheelDataPercentage(2));
            var spin = loader.GetExtraSpinData();
            extraSpinGained = Math.Max(1, spin[0]);
            extraSpinCost = Math.Max(0, spin[1]);
        }
        if (wheelBody != null) wheelBody.IsKinematic = true;
        SceneObject.GetComponent<UIPopup>()?.onShow.AddTarget(SceneObject, nameof(Signal_OnEnter));
        SetText(Find("content/texts/tfTitle"), Text("spin_and_win"));
        SetText(Find("content/texts/tfStill"), Text("still"));
        SetText(Find("content/texts/tfExtraSpin"), UIRoot.FormatTextNumber(extraSpinGained) + " " + TorvanGameplay.LocalizedForCount("extra_spins", extraSpinGained));
        SetText(Find("content/texts/SpinButton/tfTextfield"), Text("spin"));
        SetText(Find("content/ExtraSpinButton/tfTextfield"), UIRoot.FormatTextNumber(extraSpinCost));
    }

    private static float Finite(float v) => float.IsFinite(v) && v >= 0f ? v : 0f;

    private UITextField? Find(string path) => SceneObject.Transform.Find(path)?.SceneObject.GetComponent<UITextField>();

    private static void SetText(UITextField? field, string text)
    {
        if (field != null) field.text = text;
    }

    private bool controlsHeld;

    /// <summary>Holds or frees the home and "+" buttons; a spin cut short frees them at the next opening.</summary>
    private void HoldControls(bool hold)
    {
        if (controlsHeld == hold || UIRoot.Instance is not { } root) return;
        controlsHeld = hold;
        if (hold)
        {
            if (root.HomeButton is { } home) home.State = UIButton.StateType.Disabled;
            root.DisablePlusButtons();
        }
        else
        {
            root.ResetHomeButton();
            root.EnablePlusButtons();
        }
    }

    public void Signal_OnEnter(UIPopup shown)
    {
        HoldControls(false);
        UIRoot.CanSpinWheelButtonBounce = false;
        TorvanFireworks.Instance?.ClearFireworks();
        state = WheelStates.RotateDots;
        prizePending = false;
        prizeToPay = null;
        EnterIdleLights();
        InitializeWheel();
        UpdateInterface();
    }

    public void UpdateInterface()
    {
        SetText(spinRemainingText, PlayerPersistentData.Instance.ExtraSpin.ToString(CultureInfo.InvariantCulture));
        bool idle = state == WheelStates.RotateDots;
        if (spinButton != null) spinButton.State = idle ? UIButton.StateType.Normal : UIButton.StateType.Disabled;
        if (extraSpinButton != null) extraSpinButton.State = idle ? UIButton.StateType.Normal : UIButton.StateType.Disabled;
    }

    /// <summary>Shows each slot's prize: its kind's icon and its amount.</summary>
    public void RefreshWheelGraphic()
    {
        for (int i = 0; i < slices.Length && i < wheelItems.Count; i++)
        {
            var slice = slices[i];
            if (slice == null) continue;
            var w = wheelItems[i];
            var icons = slice.Find("icons");
            if (icons != null)
                for (int c = 0; c < icons.ChildCount; c++)
                {
                    var icon = icons.GetChild(c).SceneObject;
                    bool on = icon.GetComponent<UIWheelItem>() is { } kind && kind.item == w.item;
                    icon.SetActive(on);
                    if (on && w.item == UIWheelItem.WheelItem.Car && CarSpriteOf(nextCarToWin) is { } car && icon.GetComponent<SpriteDrawable>() is { } d)
                        d.Sprite = car;
                }
            SetText(slice.Find("text")?.SceneObject.GetComponent<UITextField>(),
                w.item == UIWheelItem.WheelItem.FuelFreeze ? Text("freeze") : UIRoot.FormatTextNumber(w.quantity));
        }
    }

    private Sprite? CarSpriteOf(TorvanGameplay.CarId id)
    {
        foreach (var c in carIcons) if (c.type == id && id != TorvanGameplay.CarId.None) return c.icon;
        return null;
    }

    // ---- geometry ----

    /// <summary>The rest angle of a planned spin for slot g and offset r, degrees in 0..360.</summary>
    public static float RestAngle(int g, float r) => Wrap(45f * g + 22.5f - r);

    public static float Wrap(float degrees)
    {
        float a = degrees % 360f;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>
    /// The slot the pointer reports at a wheel angle: the slot of the rim dot nearest the pointer (dot k sits at
    /// 88° − 15k on the wheel, three per slot), so slot g is reported for every offset from −13 to +24.
    /// </summary>
    public static int SliceUnderPointer(float wheelRotation)
    {
        int k = (int)MathF.Round((Wrap(wheelRotation) - 2f) / 15f);
        k = ((k % 24) + 24) % 24;
        return k / 3;
    }

    // ---- spinning ----

    public void Signal_OnSpinWheelRelease(UIButton b)
    {
        if (TorvanUITransitionManager.Instance?.isInTransition == true) return;
        StartSpin(false, 0f);
    }

    /// <summary>Starts a spin; a flick passes its speed. Without a spin left the no-more-spins popup opens.</summary>
    public bool StartSpin(bool fromFlick, float flickSpeed)
    {
        if (state != WheelStates.RotateDots || isWheelRotating) return false;
        var profile = PlayerPersistentData.Instance;
        if (profile.ExtraSpin <= 0)
        {
            ShowNoMoreSpinPopup(true);
            return false;
        }
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click, ReceiverRule.Optional);
        EncryptedPlayerPrefs.SetString(SetDateKey, ""); // the next opening deals a new set
        spinFromSwipe = fromFlick;
        OnRotateDotsExit();
        goalSlice = ComputeReward();
        float v = fromFlick ? MathF.Min(MathF.Abs(flickSpeed * 0.65f), maxSpinSpeed) : MathF.Min(Random.Range(300f, 500f), maxSpinSpeed);
        if (!(v > 1f)) v = 300f;
        wheelSpeed = v;
        profile.ExtraSpin -= 1;
        // The spin spent and the prize drawn reach the disk together, before the wheel turns.
        int drawn = (int)goalSlice;
        if (drawn >= 0 && drawn < wheelItems.Count) StorePrize(wheelItems[drawn], nextCarToWin);
        profile.Save(false);
        EngineLog.Info("Wheel: prize drawn: slot " + drawn.ToString(CultureInfo.InvariantCulture));
        isWheelRotating = true;
        state = WheelStates.Spinning;
        // While the wheel turns and its prize waits, neither home nor the shop can take the player away.
        HoldControls(true);
        UpdateInterface();
        EngineLog.Info(fromFlick ? "Wheel: spin from flick" : "Wheel: spin from button");

        float z = wheelBody != null ? Wrap(wheelBody.Rotation) : 0f;
        float laps = v > 350f && v < 450f ? 1080f : v > 450f ? 1440f : 720f;
        float r = Random.Range(-12f, 12f);
        if (nearWinActive)
        {
            r = nearWinDirection < 0 ? -13f : 24f;
            nearWinActive = false;
        }
        deltaRot = (7f - goalSlice) * 45f + laps - (360f - z) + 22.5f + r;
        angDec = v * v / (2f * deltaRot);
        startRotation = wheelBody?.Rotation ?? 0f;
        spinStartTime = MasterTime;
        AnchorHinges();
        if (wheelBody != null)
        {
            wheelBody.IsKinematic = false;
            wheelBody.AngularVelocity = -v;
        }
        SetMotor(v);
        return true;
    }

    private void SetMotor(float clockwiseSpeed)
    {
        if (wheelHinge == null) return;
        wheelHinge.UseMotor = true;
        wheelHinge.Motor = new JointMotor2D(clockwiseSpeed, 10000f);
    }

    /// <summary>Each physics step of a spin: the servo speed that leaves the wheel exactly the rest of the planned turn.</summary>
    protected override void OnPhysicsStep()
    {
        StepPointerSpring();
        if (state != WheelStates.Spinning || wheelBody == null) return;
        float turned = startRotation - wheelBody.Rotation;
        float remaining = deltaRot - turned;
        float dt = Time.PhysicsStep;
        if (remaining <= 0.01f)
        {
            EndSpin();
            return;
        }
        float speed = MathF.Sqrt(2f * angDec * remaining);
        if (!float.IsFinite(speed)) speed = 0f;
        SetMotor(MathF.Min(speed, remaining / dt));
    }

    protected override void OnFrame()
    {
        UpdateKinematic();
        switch (state)
        {
            case WheelStates.RotateDots:
                OnRotateDotsExec(MasterDelta);
                StepDrag();
                break;
            case WheelStates.Spinning:
                if (MasterTime - spinStartTime > SpinTimeout)
                {
                    EngineLog.Warn("Wheel: the spin did not settle in 20 s; it ends where it stands");
                    EndSpin();
                }
                break;
            case WheelStates.EndSpin:
                StepEndSpin(MasterDelta);
                break;
        }
    }

    private void EndSpin()
    {
        SetMotor(0f);
        if (wheelBody != null)
        {
            wheelBody.AngularVelocity = 0f;
            wheelBody.IsKinematic = true;
        }
        isWheelRotating = false;
        wheelSpeed = 0f;
        lastPrizeIndex = SliceUnderPointer(wheelBody?.Rotation ?? 0f);
        state = WheelStates.EndSpin;
        ResetSlices();
        endSpinTimer = EndSpinSeconds;
        blinkingTimer = blinkingFrequency;
        blinkState = false;
        EngineLog.Info("Wheel: prize " + lastPrizeIndex.ToString(CultureInfo.InvariantCulture));
        if (lastPrizeIndex != (int)goalSlice && lastPrizeIndex >= 0 && lastPrizeIndex < wheelItems.Count)
        {
            // The slot shown under the pointer is the one paid: it replaces the drawn one in the store.
            EngineLog.Info("Wheel: the pointer reports slot " + lastPrizeIndex.ToString(CultureInfo.InvariantCulture) + ", the plan was " + goalSlice.ToString(CultureInfo.InvariantCulture));
            StorePrize(wheelItems[lastPrizeIndex], nextCarToWin);
            PlayerPersistentData.Instance.Save(false);
        }
    }

    private void StepEndSpin(float dt)
    {
        blinkingTimer -= dt;
        if (blinkingTimer <= 0f)
        {
            blinkingTimer = blinkingFrequency;
            SetSliceSelected(lastPrizeIndex, blinkState);
            blinkState = !blinkState;
        }
        endSpinTimer -= dt;
        if (endSpinTimer > 0f) return;
        SetSliceSelected(lastPrizeIndex, false);
        OnCollectRewardEnter();
    }

    private void OnCollectRewardEnter()
    {
        state = WheelStates.CollectReward;
        prizePending = true;
        var ui = UIManager.Instance;
        if (ui == null || ui.GetPopup(FeedbackPopupName) is not { } feedback) { OnPopupClosed(null); return; }
        var w = lastPrizeIndex >= 0 && lastPrizeIndex < wheelItems.Count ? wheelItems[lastPrizeIndex] : null;
        prizeToPay ??= w;
        if (w != null && w.item == UIWheelItem.WheelItem.Diamond)
            TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.SPIN_DIAMOND, 1f);
        ui.PushPopup(feedback, false);
        feedback.GetComponent<UIWheelFeedbackPopup>()?.Show(w, ActiveIconSprite(lastPrizeIndex));
        UIDailyBonusPopup.StartFireworks(SceneObject.Transform.Find("content/fireworks"));
    }

    private Sprite? ActiveIconSprite(int index)
    {
        if (index < 0 || index >= slices.Length || slices[index]?.Find("icons") is not { } icons) return null;
        for (int c = 0; c < icons.ChildCount; c++)
        {
            var icon = icons.GetChild(c).SceneObject;
            if (icon.ActiveSelf && icon.GetComponent<SpriteDrawable>() is { } d) return d.Sprite;
        }
        return null;
    }

    /// <summary>The prize popup's collect: pays the prize once, and clears it from the store in the same save.</summary>
    public void OnPopupClosed(UIButton? b)
    {
        if (!prizePending) return;
        prizePending = false;
        var prize = prizeToPay;
        prizeToPay = null;
        if (prize != null) PayPrize(prize, prizeCar);
        HoldControls(false);
        state = WheelStates.RotateDots;
        EnterIdleLights();
        UpdateInterface();
    }

    // ---- buying spins ----

    public void Signal_OnExtraSpinRelease(UIButton b)
    {
        if (state != WheelStates.RotateDots || lastBuyFrame == Time.FrameCount) return;
        lastBuyFrame = Time.FrameCount;
        BuySpins();
    }

    /// <summary>Takes the diamonds and adds the spins in one flush; without the diamonds, the currency warning.</summary>
    public bool BuySpins()
    {
        var profile = PlayerPersistentData.Instance;
        if (!profile.CanAfford(PriceData.CurrencyType.SecondCurrency, extraSpinCost))
        {
            UIRoot.Instance?.ShowWarningPopup(UICurrencyPopup.ShopPopupTypes.Diamonds);
            return false;
        }
        profile.BuyItem(PriceData.CurrencyType.SecondCurrency, extraSpinCost, false, "", "", UIBuyFeedbackPopup.ItemBought.Other, "");
        profile.ExtraSpin += extraSpinGained;
        profile.Save(false);
        EngineLog.Info("Wheel: bought " + extraSpinGained.ToString(System.Globalization.CultureInfo.InvariantCulture) + " spins for "
                       + extraSpinCost.ToString(System.Globalization.CultureInfo.InvariantCulture) + " diamonds");
        UpdateInterface();
        UIRoot.Instance?.UpdateCurrenciesItem();
        return true;
    }

    public void ShowNoMoreSpinPopup(bool forceShow)
    {
        if (!forceShow) return;
        var ui = UIManager.Instance;
        if (ui?.GetPopup(NoMoreSpinsPopupName) is { } p && !ui.IsPopupInStack(p)) ui.PushPopup(p, false);
        else EngineLog.Info("Wheel: no spin left");
    }
}
