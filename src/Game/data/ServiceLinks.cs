namespace Torvan;

/// <summary>
/// Calls from the player data into the screens, progression and sounds. Each owner sets its entry when it is
/// created; an entry left unset means that part of the game is not there (headless runs, tests), and the call
/// is skipped.
/// </summary>
public static class ServiceLinks
{
    // ---- UI root and transitions ----

    /// <summary>Refreshes the currency bar (coins, diamonds, fuel).</summary>
    [ThreadStatic] public static Action? UpdateCurrenciesItem;
    /// <summary>Shows or hides the currency bar.</summary>
    [ThreadStatic] public static Action<bool>? ShowCurrenciesItem;
    /// <summary>Pauses or resumes the reward animations and the level bar's fill.</summary>
    [ThreadStatic] public static Action<bool>? PauseExperienceBarAnimation;
    /// <summary>Opens the after-purchase popup with a title and a description.</summary>
    [ThreadStatic] public static Action<string, string>? OpenBuyPopup;
    /// <summary>Opens a popup by its key.</summary>
    [ThreadStatic] public static Action<string>? OpenPopup;
    /// <summary>Closes the front popup, then runs the action (or none).</summary>
    [ThreadStatic] public static Action<Action?>? ClosePopup;
    /// <summary>Sets the shared home button back to its normal state.</summary>
    [ThreadStatic] public static Action? ResetHomeButton;
    /// <summary>The UI manager's front popup object, or null.</summary>
    [ThreadStatic] public static Func<SceneObject?>? FrontPopup;
    /// <summary>The UI manager's active page object, or null.</summary>
    [ThreadStatic] public static Func<SceneObject?>? ActivePage;
    /// <summary>The object under which the UI manager broadcasts to every page and popup, or null.</summary>
    [ThreadStatic] public static Func<SceneObject?>? UIManagerObject;

    // ---- progression ----

    [ThreadStatic] public static Action? RankManagerLoad;
    [ThreadStatic] public static Action? RankManagerSave;
    /// <summary>The rank-up reward manager's "OnSpecialVehicleBought" with an unlock level.</summary>
    [ThreadStatic] public static Action<int>? SpecialVehicleBought;
    /// <summary>Queues a location (by environment) for the next mission selection.</summary>
    [ThreadStatic] public static Action<TorvanEnvironment.Environments>? AddMissionTierConstrain;
    /// <summary>Queues a special vehicle for the next mission selection.</summary>
    [ThreadStatic] public static Action<TorvanGameplay.CarId>? AddMissionSpecialVehicleConstrain;
    /// <summary>The achievement NEW_SCENARIO_UNLOCKED, raised by the amount.</summary>
    [ThreadStatic] public static Action<float>? ScenarioUnlockedAchievement;

    // ---- sounds ----

    /// <summary>The interface purchase sound.</summary>
    [ThreadStatic] public static Action? BuySound;

    // ---- partner layer ----
    // Only the partner layer sets these, and a launch without it (tests start many) sets nothing: each entry
    // belongs to the launch that set it, so a later engine on the same thread never finds an earlier video offer.

    /// <summary>Plays a rewarded video for the coin service ("Service" or "FreeCoins"); its end comes back by message.</summary>
    public static Action<string>? PlayRewardedVideo
    {
        get => playRewardedVideo.Value;
        set => playRewardedVideo.Value = value;
    }

    /// <summary>Whether a rewarded video could start now.</summary>
    public static Func<bool>? RewardedVideoAvailable
    {
        get => rewardedVideoAvailable.Value;
        set => rewardedVideoAvailable.Value = value;
    }

    [ThreadStatic] private static LaunchBound<Action<string>> playRewardedVideo;
    [ThreadStatic] private static LaunchBound<Func<bool>> rewardedVideoAvailable;

    /// <summary>Clears every entry (tests).</summary>
    public static void Clear()
    {
        UpdateCurrenciesItem = null; ShowCurrenciesItem = null; PauseExperienceBarAnimation = null;
        OpenBuyPopup = null; OpenPopup = null; ClosePopup = null; ResetHomeButton = null;
        FrontPopup = null; ActivePage = null; UIManagerObject = null;
        RankManagerLoad = null; RankManagerSave = null; SpecialVehicleBought = null;
        AddMissionTierConstrain = null; AddMissionSpecialVehicleConstrain = null; ScenarioUnlockedAchievement = null;
        BuySound = null;
        PlayRewardedVideo = null; RewardedVideoAvailable = null;
    }
}
