/*
 * Runs the carousel page where special vehicles are viewed, bought and upgraded. Entry hides the
 * run's car, takes over the camera, settles the selection, builds the trucks and only then fills
 * the panel; exit undoes this and saves the selection. Each frame the scroller's snap index is
 * followed into currentSpecialCarSelected, which the panel, the arrows and saving share. The
 * purchase handlers check the record, claim the frame's slot, check the balance, and then pay,
 * hand over and save. lockAnimPlaying links the padlock sequence to those checks and to the
 * panel's appearance.
 */
using Ravix.Core;
using System.Collections;
using System.Globalization;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The special-vehicles page ("TrucksPage"): the Bigfoot, the tank and the fire truck riding on their trucks in a
/// carousel, with the selected one's lock panel, buy buttons or upgrade panel. Its Play returns to the garage.
/// Each purchase writes the vehicle and its price in one flush; one purchase per frame, none during the padlock.
/// </summary>
public class UITrucksPage : Behaviour
{
    /// <summary>
    /// Holds the number of counted entries, or -1 once the advice has been shown.
    /// </summary>
    public const string AdviseKey = "cst_advise";
    public const string AdvisePopupName = "TrucksAdvisePopup";
    /// <summary>
    /// Vehicles 0 to 2 are sold. RecordOf, UnlockOnEntry and SetupPanel all rely on this bound,
    /// while the selection itself may run from 0 to 4.
    /// </summary>
    public const int Sellable = 3;
    public const int MaxLevel = 10;
    public static readonly Vec3 CameraPosition = new(-0.3544f, 5.8f, -20.165f);
    public static readonly Vec3 CameraRotation = new(18f, 0f, 0f);

    // ---- scene values
    public SceneObject?[] specialCarList = Array.Empty<SceneObject?>();
    public SceneObject? firemenLightsRef, firemenLightsRefGrey;
    public SceneObject? lockItem, buyButtons, buyAlternative, buyNormal, BuyPanelLocked;
    public UITextField? OrTextBuyButtons, OrText;
    public SceneObject? LockAnimationBump, LockAnimationUnlock;
    public SceneObject? stepEffect;
    public Transform? InfoItem;

    // ---- state
    private int currentSpecialCarSelected;
    /// <summary>
    /// Indexed by vehicle number, like currentCarsList; a slot is null when its template is missing
    /// or its truck was destroyed.
    /// </summary>
    private SceneObject?[] scrollerCarsList = Array.Empty<SceneObject?>();
    private SceneObject?[] currentCarsList = Array.Empty<SceneObject?>();
    private UIScroller? vehiclesScroller;
    private SceneObject? panel;
    private UITextField? tfGarageGenericDescr;
    /// <summary>
    /// True only while BuyTruckTask runs. It blocks further purchases and keeps SetupLockedPanel
    /// from resetting the padlock halfway.
    /// </summary>
    private bool lockAnimPlaying;
    /// <summary>
    /// Counts down after an arrow press; a negative value means the arrows may be used, so -1 makes
    /// them ready from the start.
    /// </summary>
    private float invisibleButtonsTimer = -1f;
    public float minScale = 0.65f, maxScale = 0.9f;
    private readonly ScrollerFlick flick = new();
    /// <summary>
    /// The camera's field of view as found on entry, put back on exit; 70 serves only if no camera
    /// was read before.
    /// </summary>
    private float backupFOV = 70f;
    private readonly List<SceneObject> m_kElementsEffects = new();
    /// <summary>
    /// The selection at the last DestroyBarElements call; -1 means there was none yet.
    /// </summary>
    private int m_eOldCarID = -1;
    private SceneObject? cameraManager;
    private TorvanGameplay? gameplayManager;
    private TorvanInterfaceSounds? interfaceSounds;
    /// <summary>
    /// The car this page switched off on entry, kept so that exit switches on that same object even
    /// if a tag search would no longer find it.
    /// </summary>
    private SceneObject? hiddenRunCar;
    /// <summary>
    /// Starts at -1, which no frame count equals, so the first purchase is not refused.
    /// </summary>
    private long lastPurchaseFrame = -1;

    public int CurrentSpecialCarSelected => currentSpecialCarSelected;
    public IReadOnlyList<SceneObject?> ScrollerCars => scrollerCarsList;
    public UIScroller? VehiclesScroller => vehiclesScroller;
    public bool LockAnimPlaying => lockAnimPlaying;

    protected override void OnCreate()
    {
        LockAnimationUnlock?.SetActive(false);
        FindCollaborators();
        currentCarsList = specialCarList;
        vehiclesScroller = Transform.Find("AnchorCenter/VehiclesScroller")?.SceneObject.GetComponent<UIScroller>();
        if (vehiclesScroller != null) vehiclesScroller.maxSpeed = 20f;
        panel = Transform.Find("LeftCenterAnchor/InfoPanel/BuyPopup")?.SceneObject;
        tfGarageGenericDescr = Transform.Find("AnchorBottomRight/tfGarageTitle")?.SceneObject.GetComponent<UITextField>();
        DeactivateWebArrows();
        var page = SceneObject.GetComponent<UIPage>();
        // The handlers are registered by name on this scene object, so Signal_OnEnter and
        // Signal_OnExit must keep taking the page as their argument.
        page?.onEnter.AddTarget(SceneObject, nameof(Signal_OnEnter));
        page?.onExit.AddTarget(SceneObject, nameof(Signal_OnExit));
    }

    /// <summary>The sounds, the camera and the run controller; what was missing at creation is looked for again on entry.</summary>
    private void FindCollaborators()
    {
        // The ??= fills only what is still null, so repeated calls cost no new search for objects
        // already held.
        interfaceSounds ??= Collaborator.Expect(World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>(), this);
        cameraManager ??= Collaborator.Expect(World.FindByTag(TorvanGameplay.MainCameraTag), this, "main camera");
        gameplayManager ??= Collaborator.Expect(TorvanGameplay.Instance, this);
    }

    // ------------------------------------------------------------------ entry and exit

    public void Signal_OnEnter(UIPage page)
    {
        FindCollaborators();
        if (tfGarageGenericDescr != null) tfGarageGenericDescr.text = Locale("special_bottom_descr");
        if (OrTextBuyButtons != null) OrTextBuyButtons.text = Locale("or");
        if (OrText != null) OrText.text = Locale("or");
        lockAnimPlaying = false;
        UIRoot.Instance?.ShowOffgameBG(true);

        // The run's idle car stays out of the carousel while the page shows.
        hiddenRunCar = World.FindByTag(TorvanGameplay.PlayerTag);
        hiddenRunCar?.SetActive(false);

        var profile = PlayerPersistentData.Instance;
        profile.LoadSpecialCarSelection();
        currentSpecialCarSelected = profile.SelectedSpecialCar;
        // Numbers 3 and 4 pass this check although they are not sold; SetupPanel lowers them
        // later. A stored 7 or -1 becomes 2.
        if (currentSpecialCarSelected is < 0 or > 4)
        {
            EngineLog.Warn("TrucksPage: stored vehicle " + currentSpecialCarSelected.ToString(CultureInfo.InvariantCulture) + " is outside 0-4; vehicle 2 is shown");
            currentSpecialCarSelected = 2;
        }

        if (cameraManager != null)
        {
            var fsm = cameraManager.GetComponent<FiniteStateMachine>();
            // The camera's state machine is switched off before the camera is placed, so it cannot
            // move the camera while the page shows; exit switches it on again.
            if (fsm != null) fsm.Enabled = false;
            cameraManager.Transform.Position = CameraPosition;
            cameraManager.Transform.Rotation = Quat.Euler(CameraRotation.X, CameraRotation.Y, CameraRotation.Z);
            var cam = cameraManager.GetComponent<Camera>();
            if (cam != null)
            {
                // The old value must be read before 35 is written, or exit would restore the
                // page's own narrow view.
                backupFOV = cam.FieldOfView;
                cam.FieldOfView = 35f;
            }
        }
        UIRoot.Instance?.ShowPageBorders(true);
        UIRoot.Instance?.ShowCommonPageElements(currencyBar: true, homeButton: true, levelBar: true, buttonsBar: true, arrows: false);
        lockItem?.SetActive(false);
        buyButtons?.SetActive(false);

        // This comes before InitScroller because an unlock changes the selection, and the carousel
        // starts at the selected vehicle. An entry that announces a vehicle does not count towards
        // the advice.
        if (!UnlockOnEntry()) CheckForSpecialTruckAdvise();
        FillCarInfo();
        InitScroller();
        // Has to follow InitScroller: the panel is given the truck instance from scrollerCarsList,
        // which is filled there.
        SetupPanel();
        EngineLog.Info("TrucksPage: vehicle " + currentSpecialCarSelected.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A vehicle whose unlock level was reached is announced once through the UI root, which makes it buyable. Only
    /// the three vehicles the page sells qualify; a later one is not announced (the advice cadence runs instead).
    /// </summary>
    private bool UnlockOnEntry()
    {
        var root = UIRoot.Instance;
        // The result tells the caller whether a vehicle was announced; false on each early return
        // lets the advice counter run instead.
        if (root == null || !root.CheckForSpecialVehicleUnlockedPopup()) return false;
        var type = root.SpecialVehicleJustUnlockedByXPPopup();
        var record = UnlockingManager.Instance.GetSpecialCarData(type);
        // Already buyable: it was announced before its shown-flag existed.
        if (record == null || record.canBeBought) return false;
        // The enum value doubles as the vehicle's index in the carousel, so the announced vehicle
        // is also the one shown.
        int index = (int)type;
        if (index >= Sellable)
        {
            EngineLog.Once("trucks-unsold-" + type, "TrucksPage: " + type + " reached its level but is not sold here; not announced");
            return false;
        }
        currentSpecialCarSelected = index;
        root.ShowSpecialVehicleUnlockedPopup();
        // Saved after the announcement, so what the announcement changed in the profile is stored
        // with it.
        PlayerPersistentData.Instance.Save(true);
        return true;
    }

    public void Signal_OnExit(UIPage page)
    {
        if (lockAnimPlaying)
        {
            // Payment happens only in the last step of the sequence, so stopping it here leaves
            // the balance and the vehicle as they were. The flag must be cleared by hand, because
            // the step that clears it will not run.
            StopSequence(nameof(BuyTruckTask));
            lockAnimPlaying = false;
            EngineLog.Info("TrucksPage: the padlock sequence was cut short; nothing was bought");
        }
        DestroyScroller();
        PlayerPersistentData.Instance.SaveSpecialCarSelection(currentSpecialCarSelected);
        if (cameraManager != null)
        {
            var fsm = cameraManager.GetComponent<FiniteStateMachine>();
            if (fsm != null) fsm.Enabled = true;
            var cam = cameraManager.GetComponent<Camera>();
            if (cam != null) cam.FieldOfView = backupFOV;
        }
        UIRoot.Instance?.ShowPageBorders(false);
        UIRoot.Instance?.HideCommonPageElements();
        // The car may have been destroyed while the page was open, hence the existence test before
        // it is shown again.
        if (hiddenRunCar != null && World.Exists(hiddenRunCar)) hiddenRunCar.SetActive(true);
        hiddenRunCar = null;
    }

    protected override void OnDeactivated()
    {
        // Covers the object being switched off without a page exit. After a normal exit the flag
        // is already false and nothing happens here.
        if (!lockAnimPlaying) return;
        StopSequence(nameof(BuyTruckTask));
        lockAnimPlaying = false;
    }

    // ------------------------------------------------------------------ carousel

    private void InitScroller()
    {
        var s = vehiclesScroller;
        if (s == null) return;
        int n = currentCarsList.Length;
        // A new array on each entry, with the same length as the templates, so a skipped template
        // leaves a null slot and the later vehicles keep their numbers.
        scrollerCarsList = new SceneObject?[n];
        s.snapSpace = new Vec2(5.5f, 0f);
        s.BeginAddElements();
        for (int i = 0; i < n; i++)
        {
            var template = currentCarsList[i];
            if (template == null) continue;
            // Trucks stand 5.5 units apart in the scroller's own space, matching snapSpace, so one
            // snap step moves by one vehicle: index 2 is at 11.
            var position = s.Transform.TransformPoint(new Vec3(5.5f * i, 0f, -2f));
            // Vehicle 3 alone is moved one world unit to the left of its regular place; its snap
            // position does not change.
            if (i == 3) position -= new Vec3(1f, 0f, 0f);
            var instance = World.Instantiate(template, null);
            instance.Transform.Position = position;
            // The template's last character is dropped and replaced by the one-based number: a
            // template named "Car1" at index 2 becomes "2_Car3". An empty name is allowed for,
            // since the slice would throw on it.
            string name = template.Name.Length > 0 ? template.Name[..^1] : "";
            instance.Name = i.ToString(CultureInfo.InvariantCulture) + "_" + name + (i + 1).ToString(CultureInfo.InvariantCulture);
            // The lock state is looked up in every pass, but ActivatePlayer uses it only for index
            // 2. A missing record counts as locked, which selects the grey lights.
            var fire = UnlockingManager.Instance.GetSpecialCarData(TruckBehaviour.TrasformType.Firetruck);
            ActivatePlayer(instance, false, i, fire == null || fire.locked);
            instance.Transform.Rotation = Quat.Euler(0f, 35f, 0f);
            // A starting size only; UpdateVehiclesPositionScale overwrites it each frame while the
            // main camera is available.
            instance.Transform.LocalScale = new Vec3(0.7f, 0.7f, 0.7f);
            scrollerCarsList[i] = instance;
            s.AddElement(instance.Transform);
        }
        s.EndAddElements();
        var total = s.TotalArea;
        // The scrollable width is cut by two vehicle steps, 11 units, but never below zero: with a
        // width of 22 it becomes 11, and with 8 it becomes 0.
        s.ScrollArea = Rect.MinMax(total.XMin, total.YMin, MathF.Max(total.XMin, total.XMax - 2f * 5.5f), total.YMax);
        // Snap positions are negated vehicle numbers, because the content moves left as the index
        // rises. Five vehicles give the range -4 to 0, and vehicle 2 rests at -2.
        s.snapStartXInterval = 1 - n;
        s.snapEndXInterval = 0;
        s.snapX = -currentSpecialCarSelected;
        flick.Reset(Math.Abs(s.snapX));
    }

    private void DestroyScroller()
    {
        for (int i = 0; i < scrollerCarsList.Length; i++)
        {
            // Slots are cleared as well as destroyed, so the per-frame scaling, which skips nulls,
            // does not touch dead trucks.
            if (scrollerCarsList[i] is { } o && World.Exists(o)) World.Destroy(o);
            scrollerCarsList[i] = null;
        }
        var s = vehiclesScroller;
        if (s == null) return;
        // Offset and speed are zeroed and applied with a zero-length update, so the next carousel
        // does not inherit the old scroll position or movement.
        s.Offset = Vec2.Zero;
        s.OffsetVelocity = Vec2.Zero;
        s.UpdateScroller(0f, false);
    }

    /// <summary>A carousel truck for show: every gameplay part off, its vehicle built on the ramp.</summary>
    public void ActivatePlayer(SceneObject instance, bool activate, int index, bool locked)
    {
        // Called with activate false both when the carousel is built and after a purchase. Each
        // part is optional, so a template without a collider or sparks passes through unharmed.
        var box = instance.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = activate;
        var kin = instance.GetComponent<OpponentKinematics>();
        if (kin != null) kin.Enabled = activate;
        instance.Transform.Find("Fx_scrape_sparks1")?.SceneObject.SetActive(activate);
        instance.Transform.Find("Fx_scrape_sparks2")?.SceneObject.SetActive(activate);
        instance.Transform.Find("lights_headlights")?.SceneObject.SetActive(activate);
        var shadow = instance.Transform.Find("veh_shadow");
        var ps = shadow != null ? shadow.SceneObject.GetComponent<PlayerShadow>() : null;
        if (shadow != null && ps != null)
        {
            ps.Enabled = activate;
            var p = shadow.LocalPosition;
            // Only the height is replaced, taken from the shadow component; x and z stay as they
            // were.
            shadow.LocalPosition = new Vec3(p.X, ps.shadowVerticalOffset, p.Z);
        }
        // Sent before the truck component is switched off and before FakeCarTransform is read
        // below, so whatever the receivers set up there is in place when the lights are attached.
        instance.Broadcast("InitializeTruckForGarage", index, ReceiverRule.Optional);
        var truck = instance.GetComponent<TruckBehaviour>();
        if (truck != null) truck.Enabled = activate;
        // Only vehicle 2 carries the extra lights: grey while locked, the normal ones once owned.
        if (index != 2 || truck == null) return;
        var lightsTemplate = locked ? firemenLightsRefGrey : firemenLightsRef;
        var fake = truck.FakeCarTransform;
        if (lightsTemplate == null || fake == null) return;
        var lights = World.Instantiate(lightsTemplate, fake);
        // Position, rotation and scale are reset so that the lights line up with the vehicle they
        // hang under.
        lights.Transform.LocalPosition = Vec3.Zero;
        lights.Transform.LocalRotation = Quat.Identity;
        lights.Transform.LocalScale = Vec3.One;
    }

    protected override void OnFrame()
    {
        // Scrolling comes before scaling, so sizes follow this frame's selection step; both also
        // run while a popup is open.
        UpdateCarScroller();
        UpdateVehiclesPositionScale();
        if (invisibleButtonsTimer >= 0f) invisibleButtonsTimer -= ActorLinks.MasterDelta;
        var ui = UIManager.Instance;
        // The arrow keys count only when this page is the active one, no popup is stacked and
        // input is enabled.
        if (ui == null || ui.ActivePage?.SceneObject != SceneObject || ui.PopupsInStack > 0 || ui.disableInputs) return;
        if (Input.KeyDown(Key.Left)) SwapCarFromKeyboard(-1);
        else if (Input.KeyDown(Key.Right)) SwapCarFromKeyboard(1);
    }

    private void UpdateCarScroller()
    {
        var s = vehiclesScroller;
        if (s == null || scrollerCarsList.Length == 0) return;
        // A result of zero or more from the flick step is taken as the new selection; a negative
        // one leaves the selection alone.
        int p = flick.Step(s, currentSpecialCarSelected);
        if (p >= 0) currentSpecialCarSelected = p;
        int k = Math.Abs(s.snapX);
        // Without this test SelectCar would save the profile's selection and refill the panel on
        // every frame instead of once per change of snap index.
        if (k == flick.OldIndex) return;
        SelectCar(k);
        flick.OldIndex = k;
    }

    private void UpdateVehiclesPositionScale()
    {
        var cam = gameplayManager != null ? gameplayManager.MainCamera : null;
        if (cam == null) return;
        for (int i = 0; i < scrollerCarsList.Length; i++)
        {
            var o = scrollerCarsList[i];
            if (o == null) continue;
            // The point measured lies three units to the left of the truck, so a truck is at its
            // largest when that point, not its own centre, is mid-screen.
            float v = cam.WorldToViewportPoint(o.Transform.Position - new Vec3(3f, 0f, 0f)).X;
            // Size falls with distance from mid-screen (0.5). With the default limits, 0.5 gives
            // 0.9, capped at 0.85; 0.6 gives 0.9 - 0.12 = 0.78; 0.8 gives 0.54, raised to the
            // minimum of 0.65.
            float scale = MathF.Max(minScale, Math.Clamp(maxScale - 1.2f * MathF.Abs(v - 0.5f), 0f, maxScale - 0.05f));
            o.Transform.LocalScale = new Vec3(scale, scale, scale);
        }
    }

    public void SelectCar(int index)
    {
        DestroyBarElements();
        // Wraps round at both ends: -1 becomes 4 and 5 becomes 0. SetupPanel may then lower the
        // result to 2, so the value saved on the next line is the one before that lowering.
        currentSpecialCarSelected = index < 0 ? 4 : index > 4 ? 0 : index;
        PlayerPersistentData.Instance.SaveSpecialCarSelection(currentSpecialCarSelected);
        SetupPanel();
        EngineLog.Info("TrucksPage: vehicle " + currentSpecialCarSelected.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The panel serves vehicles 0-2 only: a selection above 2 is lowered to 2.</summary>
    public void SetupPanel()
    {
        if (currentSpecialCarSelected > Sellable - 1) currentSpecialCarSelected = Sellable - 1;
        var popup = panel != null ? panel.GetComponent<UIBuyPopup>() : null;
        if (popup == null) return;
        popup.specialCarIndex = currentSpecialCarSelected;
        // Index and truck are set before FillData so that the panel is filled for the current
        // vehicle; the truck is null when the carousel has no such slot.
        popup.truckRef = currentSpecialCarSelected < scrollerCarsList.Length ? scrollerCarsList[currentSpecialCarSelected] : null;
        popup.FillData(true);
    }

    public void Signal_OnInvisibleButtonLeftRelease(UIButton? button)
    {
        // At vehicle 0 the press is ignored: the arrows do not wrap round as SelectCar does.
        if (!ArrowsReady || currentSpecialCarSelected < 1) return;
        invisibleButtonsTimer = 0.3f;
        currentSpecialCarSelected = Math.Max(0, currentSpecialCarSelected - 1);
        SetupPanel();
        // Eases to the selection as SetupPanel left it. The arrows do not save it themselves; that
        // is done by SelectCar once the snap index changes, or on exit.
        vehiclesScroller?.easeToSnapX(-currentSpecialCarSelected);
    }

    public void Signal_OnInvisibleButtonRightRelease(UIButton? button)
    {
        if (!ArrowsReady || currentSpecialCarSelected > 3) return;
        invisibleButtonsTimer = 0.3f;
        // From vehicle 2 this gives 3, SetupPanel lowers it to 2 again, and the scroller is eased
        // to -2, so the carousel stays put. The easing must therefore come after SetupPanel.
        currentSpecialCarSelected = Math.Min(4, currentSpecialCarSelected + 1);
        SetupPanel();
        vehiclesScroller?.easeToSnapX(-currentSpecialCarSelected);
    }

    /// <summary>
    /// Both conditions stop presses from piling up: 0.3 s must have run out and the carousel must
    /// have slowed below 2.5. Without a scroller only the timer counts.
    /// </summary>
    private bool ArrowsReady => invisibleButtonsTimer < 0f && (vehiclesScroller == null || MathF.Abs(vehiclesScroller.OffsetVelocity.X) < 2.5f);

    public void SwapCarFromKeyboard(int index)
    {
        // Zero counts as left; only positive numbers go right.
        if (index <= 0) Signal_OnInvisibleButtonLeftRelease(null);
        else Signal_OnInvisibleButtonRightRelease(null);
    }

    public void Signal_OnPlayRelease(UIButton button)
    {
        PlayClick();
        UIManager.Instance?.GoToPage(UIRoot.GaragePageName);
    }

    public void Signal_OnCarSelectedChange(UIButton button)
    {
        PlayClick();
        FillCarInfo();
    }

    public void FillCarInfo() => UIRoot.Instance?.UpdateCurrenciesItem();
    /// <summary>
    /// Changes only the template list; the trucks on show stay until InitScroller runs at the next
    /// entry.
    /// </summary>
    public void SetupParkingLot() => currentCarsList = specialCarList;
    public void HideItemsForTransition(bool hide) { }
    public void ShowCars() { }

    public void OnRefreshRentedCars()
    {
        // Skipped while the page is hidden, since entry refreshes the currencies anyway.
        if (SceneObject.ActiveInHierarchy) FillCarInfo();
    }

    public void DeactivateWebArrows()
    {
        // The arrows are looked for both directly under the page and under AnchorCenter; paths
        // that do not exist are passed over.
        Transform.Find("InvisibleButtonRightWeb")?.SceneObject.SetActive(false);
        Transform.Find("InvisibleButtonLeftWeb")?.SceneObject.SetActive(false);
        Transform.Find("AnchorCenter/InvisibleButtonRightWeb")?.SceneObject.SetActive(false);
        Transform.Find("AnchorCenter/InvisibleButtonLeftWeb")?.SceneObject.SetActive(false);
    }

    public static void SetLayerRecursively(SceneObject o, int layer)
    {
        o.Layer = layer;
        // Goes down through all descendants, switched-off ones included, because it walks the
        // transform tree itself.
        for (int i = 0; i < o.Transform.ChildCount; i++) SetLayerRecursively(o.Transform.GetChild(i).SceneObject, layer);
    }

    // ------------------------------------------------------------------ lock panel and buy buttons

    public void SetupLockedPanel(UnlockingManager.SpecialCarData data)
    {
        if (data == null) return;
        // There are three outcomes: locked and not yet buyable shows the padlock panel, locked but
        // buyable shows the buy buttons, and an owned vehicle shows neither.
        bool buyable = data.locked && data.canBeBought;
        bool lockedOnly = data.locked && !data.canBeBought;
        lockItem?.SetActive(lockedOnly);
        buyButtons?.SetActive(buyable);
        if (lockedOnly)
        {
            // During the padlock sequence the price part stays hidden and the padlock objects are
            // left alone; otherwise a refresh would restart their look while the lock is opening.
            BuyPanelLocked?.SetActive(!lockAnimPlaying);
            if (!lockAnimPlaying)
            {
                LockAnimationBump?.SetActive(true);
                LockAnimationUnlock?.SetActive(false);
            }
        }
        Place(lockItem, 1.45f, 0f);
        Place(buyButtons, 2.02f, 0.16f);
        // Texts are written only to the panel that is really visible, its parents included.
        if (lockItem != null && lockItem.ActiveInHierarchy)
        {
            SetText(lockItem, "BuyPanelLocked/Star/tfLevelValue", data.unlockAtLevel.ToString(CultureInfo.InvariantCulture));
            SetText(lockItem, "BuyPanelLocked/PurchaseButton/tfTextfield", UIRoot.FormatTextNumber(data.cost));
            lockItem.Transform.Find("BuyPanelLocked/PurchaseButton/coin")?.SceneObject.SetActive(data.currency == PriceData.CurrencyType.FirstCurrency);
            lockItem.Transform.Find("BuyPanelLocked/PurchaseButton/diamond")?.SceneObject.SetActive(data.currency == PriceData.CurrencyType.SecondCurrency);
            SetText(lockItem, "PurchaseButtonCoins/tfTextfield", UIRoot.FormatTextNumber(data.alternativeCost));
        }
        else if (buyButtons != null && buyButtons.ActiveInHierarchy)
        {
            SetText(buyAlternative, "PriceTextField", UIRoot.FormatTextNumber(data.alternativeCost));
            ShowCurrency(buyAlternative, data.alternativeCurrency);
            SetText(buyNormal, "PriceTextField", UIRoot.FormatTextNumber(data.cost));
            ShowCurrency(buyNormal, data.currency);
        }
    }

    /// <summary>A panel to its fixed place in the UI's axes (from the UI's origin); its depth stays.</summary>
    private static void Place(SceneObject? panel, float x, float y)
    {
        if (panel == null) return;
        var origin = UIManager.Instance != null ? UIManager.Instance.Transform.Position : Vec3.Zero;
        // These are world coordinates: with the UI's origin at (10, 5), an x of 1.45 and a y of 0
        // put the panel at (11.45, 5).
        panel.Transform.Position = new Vec3(origin.X + x, origin.Y + y, panel.Transform.Position.Z);
    }

    private static void ShowCurrency(SceneObject? button, PriceData.CurrencyType currency)
    {
        if (button == null) return;
        // Exactly one icon is on for either of the two currencies, and both are off for any other
        // value.
        button.Transform.Find("Currency/coin")?.SceneObject.SetActive(currency == PriceData.CurrencyType.FirstCurrency);
        button.Transform.Find("Currency/diamond")?.SceneObject.SetActive(currency == PriceData.CurrencyType.SecondCurrency);
    }

    // ------------------------------------------------------------------ purchases

    private bool TakePurchaseSlot(string what, int carType)
    {
        string vehicle = "TrucksPage: " + what + " of vehicle " + carType.ToString(CultureInfo.InvariantCulture) + " refused: ";
        // Callers run their record checks first, because passing this method uses up the frame.
        // The slot is claimed before the balance is checked, so a press that cannot be paid for
        // also blocks a second one in the same frame.
        if (lockAnimPlaying) { EngineLog.Info(vehicle + "the padlock is opening"); return false; }
        if (Time.FrameCount == lastPurchaseFrame) { EngineLog.Info(vehicle + "a second purchase in one frame"); return false; }
        lastPurchaseFrame = Time.FrameCount;
        return true;
    }

    /// <summary>
    /// Tests the range before the cast, so an unsold number gives null instead of reaching the
    /// unlocking manager.
    /// </summary>
    private static UnlockingManager.SpecialCarData? RecordOf(int carType) =>
        carType is >= 0 and < Sellable ? UnlockingManager.Instance.GetSpecialCarData((TruckBehaviour.TrasformType)carType) : null;

    /// <summary>Buys with the diamond price; from the lock panel the padlock opens first.</summary>
    public void OnBuyPressed(int carType, SceneObject? truckRef)
    {
        PlayClick();
        var record = RecordOf(carType);
        // The zero price and the none currency are only placeholders for a null record, which
        // CanSell refuses before looking at them. Past this line the record is not null.
        if (!CanSell(record, carType, "purchase", record?.cost ?? 0, record?.currency ?? PriceData.CurrencyType.none)) return;
        if (!TakePurchaseSlot("purchase", carType)) return;
        if (!PlayerPersistentData.Instance.CanAfford(record!.currency, record.cost))
        {
            UIRoot.Instance?.ShowWarningPopup(record.currency == PriceData.CurrencyType.SecondCurrency ? UICurrencyPopup.ShopPopupTypes.Diamonds : UICurrencyPopup.ShopPopupTypes.Money);
            return;
        }
        BuyPanelLocked?.SetActive(false);
        // With the padlock panel visible, payment waits for the sequence; otherwise the vehicle is
        // bought at once. The sequence is started under the method's name because exit and
        // deactivation stop it by that name.
        if (record.locked && lockItem != null && lockItem.ActiveInHierarchy)
            StartSequence(BuyTruckTask(record, carType, record.cost, truckRef), nameof(BuyTruckTask));
        else UnlockTruckInternal(record, carType, record.cost, truckRef, record.currency);
    }

    public void OnBuyAlternativePressed(int carType, SceneObject? truckRef)
    {
        PlayClick();
        var record = RecordOf(carType);
        if (!CanSell(record, carType, "purchase", record?.alternativeCost ?? 0, record?.alternativeCurrency ?? PriceData.CurrencyType.none)) return;
        if (!TakePurchaseSlot("purchase", carType)) return;
        if (!PlayerPersistentData.Instance.CanAfford(record!.alternativeCurrency, record.alternativeCost))
        {
            UIRoot.Instance?.ShowWarningPopup(record.alternativeCurrency == PriceData.CurrencyType.SecondCurrency ? UICurrencyPopup.ShopPopupTypes.Diamonds : UICurrencyPopup.ShopPopupTypes.Money);
            return;
        }
        // This price never goes through the padlock, and refreshPanel false skips both
        // SetupLockedPanel and the UpdatePopupStatus message.
        UnlockTruckInternal(record, carType, record.alternativeCost, truckRef, record.alternativeCurrency, refreshPanel: false);
    }

    private static bool CanSell(UnlockingManager.SpecialCarData? record, int carType, string what, int price, PriceData.CurrencyType currency)
    {
        string refused = "TrucksPage: " + what + " of vehicle " + carType.ToString(CultureInfo.InvariantCulture) + " refused: ";
        // The null test has to stay first, since the next one reads the record. Each refusal logs
        // its own reason.
        if (record == null) { EngineLog.Info(refused + "not sold here"); return false; }
        if (!record.locked) { EngineLog.Info(refused + "already owned"); return false; }
        if (!UIGaragePage.ValidPrice(price, currency)) { EngineLog.Info(refused + "its price is not valid"); return false; }
        return true;
    }

    /// <summary>The padlock opens; 1.5 s later the vehicle is paid and given. Cut short, nothing changes.</summary>
    public IEnumerator BuyTruckTask(UnlockingManager.SpecialCarData record, int carType, int price, SceneObject? truckRef)
    {
        // Set in the sequence's first step, so later presses are refused from here until the
        // payment step.
        lockAnimPlaying = true;
        Padlock.Play(LockAnimationUnlock);
        yield return Wait.EndOfFrame;
        // Hidden only after the frame has ended, so the opening padlock is already on when the
        // resting one goes.
        LockAnimationBump?.SetActive(false);
        yield return Wait.Seconds(1.5f);
        // Cleared before the purchase, because SetupLockedPanel is called from there and would
        // otherwise treat the padlock as still opening.
        lockAnimPlaying = false;
        UnlockTruckInternal(record, carType, price, truckRef, record.currency);
    }

    private void UnlockTruckInternal(UnlockingManager.SpecialCarData record, int carType, int price, SceneObject? truckRef,
        PriceData.CurrencyType currency, bool refreshPanel = true)
    {
        var profile = PlayerPersistentData.Instance;
        // Lock state and balance are tested again, since 1.5 s may lie between the button press
        // and this call.
        if (!record.locked || !profile.CanAfford(currency, price)) return;
        profile.BuyItem(currency, price, true, Locale("popup_amazing"), Locale("popup_unlocked_special"),
            UIBuyFeedbackPopup.ItemBought.SpecialUnlock, TorvanGameplay.GetCarLocalizedStr(record.type));
        UnlockingManager.Instance.BuySpecialCar(record.type);
        // Comes after both the payment and the handover, so a single flush stores the two
        // together; saving between them could keep one without the other.
        profile.Save(true);
        EngineLog.Info("TrucksPage: vehicle " + carType.ToString(CultureInfo.InvariantCulture) + " bought for " + price.ToString(CultureInfo.InvariantCulture)
            + (currency == PriceData.CurrencyType.FirstCurrency ? " coins" : " diamonds"));
        FillCarInfo();
        // The truck is set up again as owned, which for vehicle 2 brings the normal lights. The
        // carousel may have destroyed it by now, hence the test.
        if (truckRef != null && World.Exists(truckRef)) ActivatePlayer(truckRef, false, carType, false);
        TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.BUY_SPECIAL_VEHICLE, 1);
        if (!refreshPanel) return;
        SetupLockedPanel(record);
        panel?.Send("UpdatePopupStatus", ReceiverRule.Optional);
    }

    /// <summary>One level of duration for coins, up to level 10.</summary>
    public void OnMoreDurationPressed(int carType)
    {
        PlayClick();
        var record = RecordOf(carType);
        string refused = "TrucksPage: upgrade of vehicle " + carType.ToString(CultureInfo.InvariantCulture) + " refused: ";
        if (record == null) { EngineLog.Info(refused + "not sold here"); return; }
        if (record.locked) { EngineLog.Info(refused + "not owned"); return; }
        if (record.level >= MaxLevel) { EngineLog.Info(refused + "at level " + MaxLevel.ToString(CultureInfo.InvariantCulture)); return; }
        // Read once before the upgrade, so the check, the charge and the log line use the same
        // figure.
        int price = record.upgradeCost;
        if (!UIGaragePage.ValidPrice(price, PriceData.CurrencyType.FirstCurrency)) { EngineLog.Info(refused + "its price is not valid"); return; }
        if (!TakePurchaseSlot("upgrade", carType)) return;
        var profile = PlayerPersistentData.Instance;
        if (!profile.CanAfford(PriceData.CurrencyType.FirstCurrency, price))
        {
            UIRoot.Instance?.ShowWarningPopup(UICurrencyPopup.ShopPopupTypes.Money);
            return;
        }
        // The bar element is the one about to be filled, so it is found before the level changes:
        // at level 3 it is "barElement4".
        var element = InfoItem?.Find("Bar/barElement" + (record.level + 1).ToString(CultureInfo.InvariantCulture));
        if (element != null) PlayBarElementEffectTrucks(element.Position);
        int before = record.level;
        profile.BuyItem(PriceData.CurrencyType.FirstCurrency, price, false, "", "", UIBuyFeedbackPopup.ItemBought.Other, "");
        UnlockingManager.Instance.UpgradeSpecialCarLevel(record.type);
        profile.Save(true);
        EngineLog.Info("TrucksPage: vehicle " + carType.ToString(CultureInfo.InvariantCulture) + " to level " + record.level.ToString(CultureInfo.InvariantCulture)
            + ": -" + price.ToString(CultureInfo.InvariantCulture) + " coins");
        FillCarInfo();
        // Fires only on the step from 9 to 10, confirmed from the record after the upgrade.
        if (before == MaxLevel - 1 && record.level == MaxLevel)
            TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.MAX_OUT_SPECIAL_VEHICLE, 1);
    }

    public void PlayBarElementEffectTrucks(Vec3 position)
    {
        interfaceSounds?.PlayUnlockSound();
        var holder = World.CreateObject("BarAnim", null);
        holder.Name = "BarAnim" + holder.GetHashCode().ToString(CultureInfo.InvariantCulture);
        holder.Layer = SceneObject.Layer;
        holder.Transform.Position = position;
        UISortingBand.Place(holder, UISortingBand.Band.Flyers);
        if (stepEffect != null) World.Instantiate(stepEffect, holder.Transform);
        // Set after the effect is attached, so it stretches the effect along with its holder.
        holder.Transform.LocalScale = new Vec3(1.125f, 0.875f, 1f);
        // The holder is listed so that it can be removed early when the vehicle changes; otherwise
        // it goes by itself after one second.
        m_kElementsEffects.Add(holder);
        World.Destroy(holder, 1f);
    }

    public void ClearSteppers()
    {
        // Holders that have run out their second are still listed, so each is tested before it is
        // destroyed.
        foreach (var o in m_kElementsEffects)
            if (World.Exists(o)) World.Destroy(o);
        m_kElementsEffects.Clear();
    }

    private void DestroyBarElements()
    {
        // Effects are cleared only if the selection differs from the one at the last call; the
        // first call merely records it.
        if (m_eOldCarID != -1 && m_eOldCarID != currentSpecialCarSelected)
        {
            m_kElementsEffects.RemoveAll(o => !World.Exists(o));
            ClearSteppers();
        }
        m_eOldCarID = currentSpecialCarSelected;
    }

    // ------------------------------------------------------------------ advice

    /// <summary>After a few entries that find a vehicle still locked, the advice popup opens once per install.</summary>
    public void CheckForSpecialTruckAdvise()
    {
        int counter = EncryptedPlayerPrefs.GetInt(AdviseKey, 0);
        // The popup was already shown; nothing more is counted.
        if (counter == -1) return;
        bool anyLocked = false;
        // All five vehicle types are asked, including the two not sold here.
        for (int i = 0; i < 5; i++)
            if (UnlockingManager.Instance.IsCarLocked((TruckBehaviour.TrasformType)i)) anyLocked = true;
        if (!anyLocked) return;
        counter++;
        int wait = TorvanDataLoader.Instance?.GetTimeToWaitToShowTrucksAdvise() ?? 3;
        // The wait is a number of entries, not a time. With 3, the first three entries store 1, 2
        // and 3, and the fourth reaches 4, opens the popup and stores -1.
        if (counter > wait)
        {
            TorvanUITransitionManager.Instance?.OpenPopup(AdvisePopupName);
            counter = -1;
        }
        EncryptedPlayerPrefs.SetInt(AdviseKey, counter);
    }

    // ------------------------------------------------------------------ helpers

    private void PlayClick() => interfaceSounds?.PlayGeneralInterfaceSound(TorvanInterfaceSounds.InterfaceSoundsType.Click);

    /// <summary>
    /// Without a loader or a translation the key itself is shown.
    /// </summary>
    private static string Locale(string key) => TorvanDataLoader.Instance?.GetLocaleString(key) ?? key;

    private static void SetText(SceneObject? parent, string path, string text)
    {
        var t = parent?.Transform.Find(path)?.SceneObject.GetComponent<UITextField>();
        // A missing parent, path or text field is skipped silently, so panels may lack any of
        // these parts.
        if (t != null) t.text = text;
    }
}
