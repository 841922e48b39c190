using System.Globalization;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The garage's location and car selection: location buttons and arrows, flicks of the car row, car tabs and the
/// side areas, the cars growing towards the centre of the view, and the choice kept in the profile.
/// </summary>
public partial class UIGaragePage
{
    public float minScale = 0.65f, maxScale = 1.05f, scrollerOffset = 0.65f;

    private readonly ScrollerFlick flick = new();
    private int loggedSet = -1, loggedCar = -1;
    private bool rowsSetUp;

    private UIScroller?[] Scrollers => new[] { Cars_EU_Scroller, Cars_JP_Scroller, Cars_NY_Scroller, Cars_USA_Scroller };

    /// <summary>
    /// Each row's scroll area is the row's extent less four car spacings, so the offsets run exactly over the five
    /// snaps. Done once the scrollers have gathered their slots.
    /// </summary>
    private void SetUpRows()
    {
        if (rowsSetUp) return;
        foreach (var s in Scrollers)
        {
            if (s == null) continue;
            if (s.NumberOfElements == 0) return;
        }
        rowsSetUp = true;
        foreach (var s in Scrollers)
        {
            if (s == null) continue;
            var total = s.TotalArea;
            float spacing = s.snapSpacing.X;
            s.ScrollArea = Rect.MinMax(total.XMin, total.YMin, MathF.Max(total.XMin, total.XMax - 4f * spacing), total.YMax);
        }
    }

    /// <summary>Binds list and scroller to the location shown; only that location's row is visible.</summary>
    public void SetupParkingLot()
    {
        SetUpRows();
        int set = CurrentSetIndex;
        var env = TorvanGameplay.EnvironmentFromIdx(set);
        uiSharedData?.OnNewGarageLocationChosen(set);
        (currentCarsList, currentScroller) = env switch
        {
            TorvanEnvironment.Environments.NY => (Cars_NY, Cars_NY_Scroller),
            TorvanEnvironment.Environments.USA => (Cars_USA, Cars_USA_Scroller),
            TorvanEnvironment.Environments.Asia => (Cars_JP, Cars_JP_Scroller),
            _ => (Cars_EU, Cars_EU_Scroller),
        };
        if (currentScroller != null) currentScroller.maxSpeed = 20f;
        Cars_EU_Scroller?.SceneObject.SetActive(currentScroller == Cars_EU_Scroller);
        Cars_JP_Scroller?.SceneObject.SetActive(currentScroller == Cars_JP_Scroller);
        Cars_NY_Scroller?.SceneObject.SetActive(currentScroller == Cars_NY_Scroller);
        Cars_USA_Scroller?.SceneObject.SetActive(currentScroller == Cars_USA_Scroller);
        if (currentCarsList.Length < 5)
            EngineLog.Once("garage-short-row-" + set.ToString(CultureInfo.InvariantCulture),
                "Garage: location " + Postfix(set) + " has " + currentCarsList.Length.ToString(CultureInfo.InvariantCulture) + " cars; the missing ones cannot be played");
    }

    public void SetGarageTitle(string text)
    {
        if (tfGarageTitle != null) tfGarageTitle.text = text.ToUpperInvariant();
    }

    /// <summary>"OnLocationReleased" from a location button: that location, its title and its row.</summary>
    public void OnLocationReleased(int number)
    {
        if (number is < 1 or > 4)
        {
            EngineLog.Warn("Garage: location " + number.ToString(CultureInfo.InvariantCulture) + " is outside 1-4; ignored");
            return;
        }
        if (comingSoonActive[number - 1]) return;
        if (garageTitles == null) InitializePage();
        if (number != currentSetIndex + 1) interfaceSounds?.ChangeLocation();
        currentSetIndex = number - 1;
        ChangeLocation();
        PlayerPersistentData.Instance.SaveGarageSelection(currentSetIndex, categorySelectedCar);
    }

    public void OnLeftArrowReleased()
    {
        currentSetIndex = currentSetIndex - 1 < 0 ? maxCarSetsNumber - 1 : currentSetIndex - 1;
        ChangeLocation();
    }

    public void OnRightArrowReleased()
    {
        currentSetIndex = currentSetIndex + 1 > maxCarSetsNumber - 1 ? 0 : currentSetIndex + 1;
        ChangeLocation();
    }

    /// <summary>
    /// Every way to another location (buttons and arrows) shows that location whole: its row, its title and the
    /// run goal of its mission, as entering the garage does.
    /// </summary>
    private void ChangeLocation()
    {
        if (garageTitles == null) InitializePage();
        SetGarageTitle(garageTitles![currentSetIndex]);
        if (environmentManager != null) environmentManager.currentEnvironment = TorvanGameplay.EnvironmentFromIdx(currentSetIndex);
        if (missionPanel != null && missionPanel.SceneObject.ActiveSelf) missionPanel.UpdatePanel(TorvanSingleRunMissions.CurrentTierMission);
        SetupParkingLot();
        uiRoot?.SetupBackground(TorvanGameplay.EnvironmentFromIdx(currentSetIndex));
        ShowCars();
        ActivateLocationButton();
        FillCarInfo(false);
        UpdateScroller();
        // The new row has not moved yet: its snap index is the one to compare against.
        flick.Reset(currentScroller != null ? Math.Abs(currentScroller.snapX) : 0);
        LogSelection(force: false);
    }

    /// <summary>The shown location's button is the group's active (disabled) one.</summary>
    private void ActivateLocationButton()
    {
        var container = Child("AnchorCenter/Locations/locations_container");
        var group = container?.GetComponent<UIToggleButton>();
        if (group == null || container == null) return;
        var button = container.Transform.Find("location" + (CurrentSetIndex + 1).ToString(CultureInfo.InvariantCulture))?.SceneObject.GetComponent<UIButton>();
        group.SetActiveButton(button);
    }

    public void OnMoveSelectedCarLeft()
    {
        MoveCarLeft();
        UpdateScroller();
    }

    public void OnMoveSelectedCarRight()
    {
        MoveCarRight();
        UpdateScroller();
    }

    public void MoveCarRight()
    {
        int set = CurrentSetIndex;
        categorySelectedCar[set] = categorySelectedCar[set] + 1 > 4 ? 0 : categorySelectedCar[set] + 1;
        CarChanged(false);
    }

    public void MoveCarLeft()
    {
        int set = CurrentSetIndex;
        categorySelectedCar[set] = categorySelectedCar[set] - 1 < 0 ? 4 : categorySelectedCar[set] - 1;
        EngineLog.Info("nextIndex " + categorySelectedCar[set].ToString(CultureInfo.InvariantCulture));
        CarChanged(false);
    }

    /// <summary>The car at the row's snap position: below 0 reads as the last, above 4 as the first.</summary>
    public void SelectCar(int position)
    {
        categorySelectedCar[CurrentSetIndex] = position < 0 ? 4 : position > 4 ? 0 : position;
        CarChanged(true);
    }

    /// <summary>A car tab: the car named by the tab's last digit; the row eases to it.</summary>
    public void Signal_OnCarSelectedChange(UIButton button)
    {
        PlayClick();
        string name = button != null ? button.SceneObject.Name : "";
        if (name.Length == 0 || !int.TryParse(name.AsSpan(name.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number is < 1 or > 5)
        {
            EngineLog.Warn("Garage: car button '" + TorvanDataLoader.Printable(name) + "' names no car 1-5; ignored");
            return;
        }
        categorySelectedCar[CurrentSetIndex] = number - 1;
        CarChanged(false);
        UpdateScroller();
    }

    private void CarChanged(bool carChanged)
    {
        FillCarInfo(carChanged);
        PlayerPersistentData.Instance.SaveGarageSelection(CurrentSetIndex, categorySelectedCar);
        LogSelection(force: false);
    }

    public void Signal_OnInvisibleButtonLeftRelease(UIButton? button)
    {
        if (!SideButtonsReady || categorySelectedCar[CurrentSetIndex] <= 0) return;
        invisibleButtonsTimer = 0.3f;
        MoveCarLeft();
        UpdateScroller();
    }

    public void Signal_OnInvisibleButtonRightRelease(UIButton? button)
    {
        if (!SideButtonsReady || categorySelectedCar[CurrentSetIndex] > 3) return;
        invisibleButtonsTimer = 0.3f;
        MoveCarRight();
        UpdateScroller();
    }

    private bool SideButtonsReady =>
        invisibleButtonsTimer < 0f && (currentScroller == null || MathF.Abs(currentScroller.OffsetVelocity.X) < 2.5f);

    public void SwapCarFromKeyboard(int direction)
    {
        if (direction <= 0) Signal_OnInvisibleButtonLeftRelease(null);
        else Signal_OnInvisibleButtonRightRelease(null);
    }

    public void UpdateScroller() => currentScroller?.easeToSnapX(-categorySelectedCar[CurrentSetIndex]);

    public void DeactivateWebArrows()
    {
        Child("InvisibleButtonRightWeb")?.SetActive(false);
        Child("InvisibleButtonLeftWeb")?.SetActive(false);
        Child("AnchorCenter/InvisibleButtonRightWeb")?.SetActive(false);
        Child("AnchorCenter/InvisibleButtonLeftWeb")?.SetActive(false);
    }

    /// <summary>Follows drags and flicks of the row: a short flick moves one car in its direction.</summary>
    public void UpdateCarScroller()
    {
        var s = currentScroller;
        if (s == null || TorvanUITransitionManager.Instance is { isInTransition: true }) return;
        if (uiManager != null && uiManager.PopupsInStack > 0) s.IsDragging = false;
        int set = CurrentSetIndex;
        int p = flick.Step(s, categorySelectedCar[set]);
        if (p >= 0) categorySelectedCar[set] = p;
        int k = Math.Abs(s.snapX);
        if (k == flick.OldIndex) return;
        SelectCar(k);
        flick.OldIndex = k;
    }

    /// <summary>Cars grow towards viewport x 0.65 of the run camera and shrink to 0.65 away from it.</summary>
    public void UpdateVehiclesPositionScale()
    {
        var cam = gameplayManager != null ? gameplayManager.MainCamera : null;
        if (cam == null) return;
        for (int i = 0; i < currentCarsList.Length; i++)
        {
            var car = currentCarsList[i];
            if (car == null) continue;
            float v = cam.WorldToViewportPoint(car.Transform.Position).X;
            float scale = MathF.Max(minScale, Math.Clamp(maxScale - 1.2f * MathF.Abs(v - scrollerOffset), 0f, maxScale - 0.05f));
            car.Transform.LocalScale = new Vec3(scale, scale, scale);
            var parent = car.Transform.Parent;
            var mirrored = parent != null ? parent.Find("Mirrored") : null;
            if (mirrored != null) mirrored.LocalScale = new Vec3(scale, 1.007174f * scale, -1.000722f * scale);
        }
    }

    /// <summary>One line whenever the shown location or its selected car changes (and at every entry).</summary>
    private void LogSelection(bool force)
    {
        int set = CurrentSetIndex, car = categorySelectedCar[set];
        if (!force && set == loggedSet && car == loggedCar) return;
        loggedSet = set;
        loggedCar = car;
        EngineLog.Info("Garage: location " + Postfix(set) + " car " + car.ToString(CultureInfo.InvariantCulture));
    }
}
