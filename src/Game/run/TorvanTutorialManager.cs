using Ravix.Core;

namespace Torvan;

/// <summary>
/// The first-run tutorial, switched off in this build: its queries answer that no tutorial runs. What stays is
/// the stored on/off flag ("tut_act"), the end-of-tutorial marker and the reset of slow motion when a run is left.
/// </summary>
public partial class TorvanTutorialManager : Manager<TorvanTutorialManager>
{
    public enum TutorialType { None = -1, FreeDrive = 0, AvoidFirstCar = 1, SingleSlipstream = 2, Turbo = 3, Trucks = 4, End = 5 }
    public enum TutorialActions { None = -1, TapEverywhere = 0, TapRight = 1, TapLeft = 2 }

    public const string TutorialKey = "tut_act";
    public static bool TUTORIAL_WITH_SLOWMOTION = true;

    private bool wasTutorialActive;
    private bool tutorialActive;
    private bool inRallenty;

    public bool TutorialActive => false;
    public bool TutorialActiveAndIngame => false;
    public bool IsTutorialOnScreen => false;
    public bool WasTutorialActive => wasTutorialActive;
    public bool IsInRallenty => inRallenty;
    public bool AvoidSpawnTraffic => false;
    public bool CanSpawnTrucks => false;
    public bool CanBeSkipped => true;
    public bool DeactivatePlayerInputs { get; set; }
    public bool LocationAndCarChanged => false;
    /// <summary>The stored wish for the tutorial (the options popup can change it).</summary>
    public bool StoredTutorialActive { get => tutorialActive; set => tutorialActive = value; }

    /// <summary>"Load" from the profile: the stored flag, 1 (wanted) when absent.</summary>
    public void Load() => tutorialActive = EncryptedPlayerPrefs.GetInt(TutorialKey, 1) == 1;

    /// <summary>"Save" from the profile.</summary>
    public void Save() => EncryptedPlayerPrefs.SetInt(TutorialKey, tutorialActive ? 1 : 0);

    public void CheckTutorialEnded() => wasTutorialActive = false;

    /// <summary>Ends slow motion when a run is quit or restarted.</summary>
    public void StopRallenty()
    {
        if (!TUTORIAL_WITH_SLOWMOTION) return;
        inRallenty = false;
        StopSequence("DelayedPause");
        InterpolatedTimeEffects.Get()?.RemoveAllInterpEffects();
    }

    /// <summary>The step popups' skip timer; no step ever runs, so nothing to count.</summary>
    public void UpdateSkippableTutorialTimer() { }

    /// <summary>The step machine's start; never reached while the tutorial answers inactive.</summary>
    public void Initialize() { }
}
