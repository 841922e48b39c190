/*
 * Holds the message names shared by senders and receivers, so that a misspelled name fails to
 * compile at the sender instead of going undelivered. Each value repeats its constant's name and
 * must equal the name of the receiving method, because delivery is by name. Renaming a receiver
 * therefore means changing the value here as well, and the compiler will not point out a mismatch.
 * The constants are compile-time values, so an assembly that uses them must be rebuilt after a
 * value changes.
 */
namespace Torvan;

/// <summary>
/// The names of the gameplay messages, spelled exactly as the receivers' methods are (a few carry their
/// historic misspellings, "PalyerHasCollided", "OnDestroyspecificCar", "DectivatePolice"; they are the names the
/// receivers implement). Senders use these constants; the engine delivers by name.
/// </summary>
public static class GameplayMessages
{
    // run
    public const string LoadNewLevel = "LoadNewLevel";
    public const string LevelLoaded = "LevelLoaded";
    public const string ReactivatePlayer = "ReactivatePlayer";
    public const string ResetEnvironment = "ResetEnvironment";
    /// <summary>
    /// EffectBehaviour takes this in a private method that stops the particles and returns the
    /// effect to its pool. That method has no caller in its own class, so it looks unused, but
    /// removing or renaming it would cut the link.
    /// </summary>
    public const string OnGameover = "OnGameover";
    public const string OnStartGame = "OnStartGame";
    public const string ShiftPlayerForward = "ShiftPlayerForward";
    public const string OnStartPlayerRun = "OnStartPlayerRun";
    public const string RestartEnemiesManager = "RestartEnemiesManager";
    public const string RaceStarted = "RaceStarted";
    public const string OnReadyEnded = "OnReadyEnded";
    public const string OnGoEnded = "OnGoEnded";
    public const string OnEquipBooster = "OnEquipBooster";
    public const string OnInitGameplayTime = "OnInitGameplayTime";
    public const string OnUpdateGameplayTime = "OnUpdateGameplayTime";
    public const string OnChangeVehicleSpawnData = "OnChangeVehicleSpawnData";
    public const string OnTimeEnded = "OnTimeEnded";
    public const string OnTurboUpdate = "OnTurboUpdate";
    public const string OnTurboActive = "OnTurboActive";
    public const string OnTurboEnd = "OnTurboEnd";
    /// <summary>
    /// Delivery matches the whole name, so a receiver that implements only OnTurboEnd is not called
    /// for this one; code that must react to both turbos needs both methods.
    /// </summary>
    public const string OnTruckTurboEnd = "OnTruckTurboEnd";
    public const string ActivateTurbo = "ActivateTurbo";
    public const string ActivateTruckTurbo = "ActivateTruckTurbo";
    public const string EndExtendGameplay = "EndExtendGameplay";
    public const string OnBonusCollected = "OnBonusCollected";
    public const string BackToDefaultCar = "BackToDefaultCar";
    public const string OnSaveMeTimePressed = "OnSaveMeTimePressed";
    public const string OnSaveMeBoltPressed = "OnSaveMeBoltPressed";
    public const string OnSaveMeHelpingHandPressed = "OnSaveMeHelpingHandPressed";
    public const string PlayerIsResurrected = "PlayerIsResurrected";
    public const string OnStartRunning = "OnStartRunning";
    public const string SaveDistancesForSpecialCar = "SaveDistancesForSpecialCar";
    public const string RestoreDistancesForSpecialCar = "RestoreDistancesForSpecialCar";
    /// <summary>
    /// Load and Save are plain words that a component could easily use for a method of its own.
    /// Give a new behaviour a method of either name only if it is meant to answer the message.
    /// </summary>
    public const string Load = "Load";
    public const string Save = "Save";

    // special vehicles
    public const string OnChangeCarEvent = "OnChangeCarEvent";
    public const string BigfootCheat = "BigfootCheat";
    public const string TankCheat = "TankCheat";
    public const string FiretruckCheat = "FiretruckCheat";
    public const string OnTankActivated = "OnTankActivated";
    public const string OnDestroyTankArea = "OnDestroyTankArea";
    public const string StartFlying = "StartFlying";
    public const string OnFlyingEnded = "OnFlyingEnded";
    public const string CompleteJump = "CompleteJump";
    public const string FastEndJump = "FastEndJump";
    public const string OnCollisionProtectionActivation = "OnCollisionProtectionActivation";

    // player's car
    public const string ActivateBlink = "ActivateBlink";
    public const string ActivateMagnetFx = "ActivateMagnetFx";
    public const string OnChangePlayerEffect = "OnChangePlayerEffect";
    public const string OnShieldActive = "OnShieldActive";
    public const string OnSlipstreamActive = "OnSlipstreamActive";
    public const string ActivateDraftParticles = "ActivateDraftParticles";
    public const string OnPausePlayerEngine = "OnPausePlayerEngine";
    public const string OnChangePlayerCar = "OnChangePlayerCar";
    /// <summary>
    /// CheckpointTrigger reaches UIRoot by an ordinary call to a method of this same name, not
    /// through this constant, so renaming one side does not carry over to the other.
    /// </summary>
    public const string OnCheckpointEnter = "OnCheckpointEnter";
    public const string OnTutorialEnd = "OnTutorialEnd";
    public const string PlayerIsDead = "PlayerIsDead";
    public const string PalyerHasCollided = "PalyerHasCollided";

    // road actors
    public const string OnReset = "OnReset";
    public const string OnDestroyspecificCar = "OnDestroyspecificCar";
    public const string DectivatePolice = "DectivatePolice";
    public const string OnGenericMissionEvent = "OnGenericMissionEvent";
    public const string OnEndSession = "OnEndSession";

    // time
    public const string OnPause = "OnPause";
    /// <summary>
    /// InterpolatedTimeEffects receives this and OnPause with empty methods. Its blends stand still
    /// during a pause because its frame step returns while the master source is paused.
    /// </summary>
    public const string OnResume = "OnResume";

    // sound
    public const string PlayGeneralInterfaceSound = "PlayGeneralInterfaceSound";
    public const string PlayEndingTimeSound = "PlayEndingTimeSound";
    public const string StopEndingTimeSound = "StopEndingTimeSound";
    public const string PauseEndingTimeSound = "PauseEndingTimeSound";
    public const string PlayOffGameMusic = "PlayOffGameMusic";
    public const string PlayCheckpointSound = "PlayCheckpointSound";
    public const string StopAllSources = "StopAllSources";

    // camera
    public const string StartShakeCamera = "StartShakeCamera";
    /// <summary>
    /// CheatsManager sends this to the main camera's object after the gameplay has gone to Offgame,
    /// with the receiver marked optional.
    /// </summary>
    public const string OnFinalCameraEvent = "OnFinalCameraEvent";

    // HUD
    public const string UpdateIngameCoinsText = "UpdateIngameCoinsText";
    public const string OnTimeSaved = "OnTimeSaved";
    public const string SetProgressBarVisibility = "SetProgressBarVisibility";
    public const string OnLaunchTimeStoppedFlyer = "OnLaunchTimeStoppedFlyer";
    public const string OnDestroyTimeStoppedFlyer = "OnDestroyTimeStoppedFlyer";
}
