/*
 * Swaps the player's car for a special vehicle and back again. OnChangeCarEvent handles both
 * directions, RandomSpecialCar starts a preselected vehicle, and both build it through
 * SetupSpecialCar; the cheat buttons take their own path through CheatVehicle. Every path ends in
 * ChangePlayerCar, and flying vehicles get their start message only after that swap.
 * BackToDefaultCar ends a vehicle's use by sending Vec3.Zero through OnChangeCarEvent. The paths
 * share isPlayerSpecialCar, specialCarInUse and the magnet flags, which must agree with the car on
 * the road.
 */
using Ravix.Core;
using EngineLog = Engine.Log;

namespace Torvan;

public partial class TorvanGameplay
{
    /// <summary>What each special vehicle brings: its car, template slot, sound and mission event.</summary>
    private readonly record struct SpecialVehicle(
        CarId Car, int TemplateIndex, TorvanSounds.GeneralGameSounds Sound, TorvanSingleRunMissions.MissionType Mission, bool BothMagnets);

    /// <summary>
    /// TemplateIndex is a position in carsList, so the list must hold Bigfoot, Tank, Firetruck, Ufo
    /// and Plane in slots 1 to 5. A type without a vehicle gives null, which the callers treat as a
    /// refusal.
    /// </summary>
    private static SpecialVehicle? SpecialVehicleOf(TruckBehaviour.TrasformType type) => type switch
    {
        TruckBehaviour.TrasformType.Bigfoot => new(CarId.Bigfoot, 1, TorvanSounds.GeneralGameSounds.StartBigfoot, TorvanSingleRunMissions.MissionType.UseBigfoot, false),
        TruckBehaviour.TrasformType.Tank => new(CarId.Tank, 2, TorvanSounds.GeneralGameSounds.StartTank, TorvanSingleRunMissions.MissionType.UseTank, false),
        TruckBehaviour.TrasformType.Firetruck => new(CarId.Firetruck, 3, TorvanSounds.GeneralGameSounds.StartBigfoot, TorvanSingleRunMissions.MissionType.UseFiretruck, true),
        TruckBehaviour.TrasformType.Ufo => new(CarId.Ufo, 4, TorvanSounds.GeneralGameSounds.StartBigfoot, TorvanSingleRunMissions.MissionType.UseUFo, false),
        TruckBehaviour.TrasformType.Plane => new(CarId.Plane, 5, TorvanSounds.GeneralGameSounds.StartBigfoot, TorvanSingleRunMissions.MissionType.UsePlane, true),
        _ => null,
    };

    /// <summary>
    /// An index outside the list gives null like an empty slot, so a short carsList leads to a
    /// warning and not to an exception.
    /// </summary>
    private SceneObject? TemplateAt(int index) => index >= 0 && index < carsList.Count ? carsList[index] : null;

    private static bool IsFlying(CarId id) => id is CarId.Ufo or CarId.Plane;

    /// <summary>
    /// The position doubles as the command: Vec3.Zero means back to the normal car, anything else
    /// means change into the vehicle. Zero while already in the normal car, or a real position
    /// while already in a vehicle, does nothing.
    /// </summary>
    public void OnChangeCarEvent(Vec3 fakeCarPosition)
    {
        // A NaN or infinite coordinate would count as a real position below and reach the new car,
        // so it is refused first.
        if (!float.IsFinite(fakeCarPosition.X) || !float.IsFinite(fakeCarPosition.Y) || !float.IsFinite(fakeCarPosition.Z)) return;
        bool toSpecial = !isPlayerSpecialCar && fakeCarPosition != Vec3.Zero;
        bool back = isPlayerSpecialCar && fakeCarPosition == Vec3.Zero;
        if (!toSpecial && !back) return;

        SceneObject? newCar;
        bool wasFlying = false;
        if (back)
        {
            if (specialCarInUse != CarId.None) SceneObject.Send(GameplayMessages.RestoreDistancesForSpecialCar, CarBodyZ);
            if (resumeEndTimeSound) SendToSounds(GameplayMessages.PauseEndingTimeSound, false);
            resumeEndTimeSound = false;
            ingamePage?.ActivateSpecialPowerText(false, TruckBehaviour.TrasformType.None);
            // This has to be read before SetSpecialCarInUse clears the vehicle, or OnFlyingEnded
            // would not be sent after the swap.
            wasFlying = IsFlying(specialCarInUse);
            if (specialCarInUse == CarId.Tank) SendToPlayer(GameplayMessages.OnDestroyTankArea, ReceiverRule.Optional);
            // The last selected car is preferred; slot 0 of carsList serves when none was
            // selected.
            var template = carSelectedRef ?? TemplateAt(0);
            if (template == null)
            {
                EngineLog.Warn("TorvanGameplay.OnChangeCarEvent: no normal car to return to; the vehicle stays");
                return;
            }
            isPlayerSpecialCar = false;
            // Going through the setter also sends the message that ends the tank's hold on the
            // centre lane.
            SetSpecialCarInUse(CarId.None);
            isMagnetActive = isBoltMagnetActive = false;
            newCar = World.Instantiate(template);
            var page = IngamePageObject;
            if (page != null) page.Send(GameplayMessages.OnDestroyTimeStoppedFlyer);
        }
        else
        {
            // With no player the type is None, for which SetupSpecialCar returns null, so the
            // change stops before the special flag is set.
            newCar = SetupSpecialCar(player != null ? player.TransformInto : TruckBehaviour.TrasformType.None);
            if (newCar == null) return;
            isPlayerSpecialCar = true;
        }

        var root = LevelRoot.Instance;
        if (root != null) newCar.Transform.SetParent(root.Root, false);
        newCar.Tag = "Untagged";
        ChangePlayerCar(newCar, fakeCarPosition);

        // These messages go to whatever car player refers to after the swap, so they must stay
        // below ChangePlayerCar. A return passes Vec3.Zero and gets no CompleteJump.
        if (fakeCarPosition != Vec3.Zero) SendToPlayer(GameplayMessages.CompleteJump, 10f);
        if (wasFlying) SendToPlayer(GameplayMessages.OnFlyingEnded);
        // specialCarInUse already names the new vehicle here; on a return it is None, so the
        // branch is skipped.
        if (IsFlying(specialCarInUse))
        {
            SendToPlayer(GameplayMessages.StartFlying);
            SendToPlayer(GameplayMessages.FastEndJump);
        }
    }

    /// <summary>The new vehicle object for <paramref name="type"/>, or none for an unknown kind or a missing template.</summary>
    public SceneObject? SetupSpecialCar(TruckBehaviour.TrasformType type)
    {
        // Both lookups come before any side effect, so a refusal leaves distances, sounds and the
        // current vehicle untouched.
        var vehicle = SpecialVehicleOf(type);
        var template = vehicle is { } v ? TemplateAt(v.TemplateIndex) : null;
        if (vehicle is null || template == null)
        {
            EngineLog.Warn("TorvanGameplay.SetupSpecialCar: no vehicle for " + type + "; the car stays");
            return null;
        }
        var sv = vehicle.Value;
        // CarBodyZ still belongs to the outgoing car here, as the swap happens later in the
        // caller.
        SceneObject.Send(GameplayMessages.SaveDistancesForSpecialCar, CarBodyZ);
        if (stopTimeDuringSpecialCars) IngamePageObject?.Send(GameplayMessages.OnLaunchTimeStoppedFlyer);
        PauseEndingTimeForVehicle();
        ingamePage?.ActivateSpecialPowerText(true, type);
        SetSpecialCarInUse(sv.Car);
        if (sv.Car == CarId.Tank)
        {
            // A tank switches the magnet effect off and ends a running magnet bonus; -1 marks the
            // timer as off.
            SendToPlayer(GameplayMessages.ActivateMagnetFx, false);
            magnetBonusTimer = -1f;
            SceneObject.Send(GameplayMessages.OnTankActivated, true);
            tankActivateFlag = true;
        }
        if (sv.BothMagnets)
        {
            // Firetruck and Plane attract with both magnets for as long as the vehicle lasts. The
            // timed bonus is switched off, and OnChangeCarEvent clears the flags on the return.
            isMagnetActive = isBoltMagnetActive = true;
            magnetBonusTimer = -1f;
        }
        TorvanSounds.Instance?.PlayGeneralGameSound(sv.Sound);
        var car = World.Instantiate(template);
        MissionEvent(sv.Mission);
        return car;
    }

    private void PauseEndingTimeForVehicle()
    {
        if (interfaceSounds == null) return;
        // The flag remembers that the sound was paused, so that the return in OnChangeCarEvent
        // resumes it. Without a sounds object nothing is paused and the flag stays as it was.
        resumeEndTimeSound = true;
        SendToSounds(GameplayMessages.PauseEndingTimeSound, true);
    }

    public void RandomSpecialCar()
    {
        int type = TruckBehaviour.randomTruckFromInAppPage;
        // -1 means no vehicle was chosen. Other numbers are cast unchecked, since SetupSpecialCar
        // refuses a type it does not know.
        if (type == -1) return;
        var car = SetupSpecialCar((TruckBehaviour.TrasformType)type);
        if (car == null) return;
        isPlayerSpecialCar = true;
        var root = LevelRoot.Instance;
        if (root != null) car.Transform.SetParent(root.Root, false);
        car.Tag = "Untagged";
        // The vehicle takes over the current car's place; with no player it starts at Vec3.Up.
        ChangePlayerCar(car, player != null ? player.Transform.Position : Vec3.Up);
        if (IsFlying(specialCarInUse))
        {
            SendToPlayer(GameplayMessages.StartFlying);
            SendToPlayer(GameplayMessages.FastEndJump);
        }
    }

    public void BackToDefaultCar()
    {
        StopBlink();
        TorvanSounds.Instance?.PlayGeneralGameSound(TorvanSounds.GeneralGameSounds.BackToCar);
        carChangedTimer = -1f;
        // OnChangeCarEvent clears isPlayerSpecialCar, so the old value is kept for the time-out
        // case below.
        bool wasSpecial = isPlayerSpecialCar;
        OnChangeCarEvent(Vec3.Zero);
        // With no time left the car is set down to height 0, keeping X and Z, because a flying
        // vehicle may have ended in the air. With time left the run goes on and the car gets
        // collision protection.
        if (gameplayTime <= 0f)
        {
            if (wasSpecial) SendToPlayer(GameplayMessages.OnChangePlayerEffect);
            if (player != null)
            {
                var p = player.Transform.Position;
                player.Transform.Position = new Vec3(p.X, 0f, p.Z);
            }
        }
        else SendToPlayer(GameplayMessages.OnCollisionProtectionActivation, true);
    }

    // ---- the in-run buttons ----

    public void BigfootCheat() => CheatVehicle(TruckBehaviour.TrasformType.Bigfoot);
    public void TankCheat() => CheatVehicle(TruckBehaviour.TrasformType.Tank);
    public void FiretruckCheat() => CheatVehicle(TruckBehaviour.TrasformType.Firetruck);
    public void UfoCheat() => CheatVehicle(TruckBehaviour.TrasformType.Ufo);
    public void PlaneCheat() => CheatVehicle(TruckBehaviour.TrasformType.Plane);

    /// <summary>
    /// Does the work of SetupSpecialCar and the swap in one go, but needs a player, plays no start
    /// sound and sends no mission event. The Tank also gets both magnets here, which the table does
    /// not give it.
    /// </summary>
    private void CheatVehicle(TruckBehaviour.TrasformType type)
    {
        var vehicle = SpecialVehicleOf(type);
        var template = vehicle is { } v ? TemplateAt(v.TemplateIndex) : null;
        if (vehicle is null || template == null || player == null)
        {
            EngineLog.Warn("TorvanGameplay: no vehicle for the " + type + " button; the car stays");
            return;
        }
        var sv = vehicle.Value;
        isPlayerSpecialCar = true;
        ingamePage?.ActivateSpecialPowerText(true, type);
        var car = InstantiateUnderLevel(template);
        if (stopTimeDuringSpecialCars) IngamePageObject?.Send(GameplayMessages.OnLaunchTimeStoppedFlyer);
        SceneObject.Send(GameplayMessages.SaveDistancesForSpecialCar, CarBodyZ);
        SetSpecialCarInUse(sv.Car);
        PauseEndingTimeForVehicle();
        switch (type)
        {
            case TruckBehaviour.TrasformType.Tank:
                isMagnetActive = isBoltMagnetActive = true;
                tankActivateFlag = true;
                SceneObject.Send(GameplayMessages.OnTankActivated, true);
                break;
            case TruckBehaviour.TrasformType.Firetruck:
                isMagnetActive = isBoltMagnetActive = true;
                break;
            case TruckBehaviour.TrasformType.Plane:
                isMagnetActive = isBoltMagnetActive = true;
                magnetBonusTimer = -1f;
                break;
        }
        // A car exactly at the origin is lifted by 0.001, so the swap does not receive Vec3.Zero,
        // the value that OnChangeCarEvent reads as a return.
        ChangePlayerCar(car, player.Transform.Position == Vec3.Zero ? Vec3.Up * 0.001f : player.Transform.Position);
        if (type is TruckBehaviour.TrasformType.Bigfoot or TruckBehaviour.TrasformType.Firetruck)
            SendToPlayer(GameplayMessages.ActivateDraftParticles, true);
        if (type is TruckBehaviour.TrasformType.Ufo or TruckBehaviour.TrasformType.Plane)
        {
            // The lookup by tag runs after the swap, so it asks the world for the current player
            // object and does not use the player field.
            World.FindByTag(PlayerTag)?.Send(GameplayMessages.StartFlying);
            if (type == TruckBehaviour.TrasformType.Ufo) SendToPlayer(GameplayMessages.ActivateDraftParticles, false);
        }
    }

    // ---- the partner layer's hook at the end of a vehicle's time ----

    /// <summary>
    /// Every other time-out (the first, third, ...) shows an advert and the offer to watch a video for more vehicle
    /// time; the popup holds the run's clock while it is up. The others, or a scene without the popup, end the in-run
    /// button's use and start its fill again.
    /// </summary>
    public void PopUpMessageToIncreaseTime()
    {
        var popup = TorvanUITransitionManager.Instance?.IncreaseTurboPopUP;
        // The counter is read before it is raised, so values 0, 2 and 4 open the popup and 1, 3
        // and 5 reset the fill. A missing popup sends even values to the reset too.
        if (alternative % 2 == 0 && popup != null)
        {
            JAllCalls.instance?.ShowDirectAds();
            popup.SetActive(true);
        }
        else
        {
            SpecialVehicleFiller.isInUsed = false;
            SpecialVehicleFiller.ResetFills(SpecialVehicleFiller.lastUsedType);
        }
        alternative++;
    }
}
