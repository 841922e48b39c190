/*
 * Offers the log-in on a schedule held in stored counters, with the configured numbers taken from
 * the data loader. CheckFBPopupCanShow decides whether the current arrival is due, and ShowFBPopup
 * then chooses what to open. Both read the first-garage flag, which only ShowFBPopup sets here.
 * Nothing happens unless justEnteredInGarage is true, and this class only reads that field.
 */
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// Decides, when the player arrives in the garage, whether to offer the social log-in ("FacebookLoginPopup"). The
/// very first arrival sets up the daily bonus instead. With the configured defaults (1, 1, 3) the offer comes on the
/// second arrival after the first one, then on each of the next two arrivals, then never again. Stored counters
/// that read negative count as 0.
/// </summary>
public class TorvanFBLoginPopupManager : Manager<TorvanFBLoginPopupManager>
{
    public const string FirstGarageKey = "ftek_g", CounterKey = "fbp_c", SkippedKey = "fbp_sk", ShownKey = "fbp_tsc",
        StepsKey = "fbp_ft", RewardKey = "fbp_rs";
    public const string LoginPopupName = "FacebookLoginPopup";

    public bool justEnteredInGarage;
    public int initialCounter = 1;
    public int deltaCounter = 1;
    public int maxDisplayCount = 3;
    public bool initialized;
    public UIManager? uiManager;
    public int counterThreshold;
    public int firstTimeShowed;
    public int rewardPopupShowed;

    public static TorvanFBLoginPopupManager? Instance => Get();

    public void CheckFBPopupCanShow(bool gameJustLoaded)
    {
        if (!justEnteredInGarage) return;
        if (!initialized)
        {
            initialized = true;
            var data = TorvanDataLoader.Instance?.GetFacebookPopupData();
            // Read once per instance; null data or fewer than three entries leave the field values
            // in force.
            if (data is { Length: >= 3 }) (initialCounter, deltaCounter, maxDisplayCount) = (data[0], data[1], data[2]);
        }
        bool show = true;
        if (Read(FirstGarageKey, 0) != 0)
        {
            int t = Read(CounterKey, initialCounter);
            counterThreshold = t;
            int s = Read(SkippedKey, 0);
            int n = Read(ShownKey, 0);
            // With 1, 1, 3: skipped 0 against threshold 1 skips, then 1 against 1 offers. The
            // threshold drops to 0, so the next two arrivals offer as well; once shown reaches 3,
            // later arrivals only raise the skipped count.
            if (s >= t && n < maxDisplayCount)
            {
                // The offering arrival is itself not counted as skipped, hence one less: a
                // deltaCounter of 3 stores 2, so two arrivals pass and the third offers.
                EncryptedPlayerPrefs.SetInt(CounterKey, deltaCounter - 1);
                EncryptedPlayerPrefs.SetInt(SkippedKey, 0);
                EncryptedPlayerPrefs.SetInt(ShownKey, n + 1);
            }
            else
            {
                EncryptedPlayerPrefs.SetInt(SkippedKey, s + 1);
                show = false;
            }
        }
        uiManager ??= UIManager.Instance;
        if (show) ShowFBPopup();
    }

    public void ShowFBPopup()
    {
        if (Read(FirstGarageKey, 0) == 0)
        {
            TorvanDailyBonusManager.Instance?.SceneObject.Send("SetupDailyBonus", true, ReceiverRule.Optional);
            EncryptedPlayerPrefs.SetInt(FirstGarageKey, 1);
            return;
        }
        firstTimeShowed = Read(StepsKey, 0);
        rewardPopupShowed = Read(RewardKey, 0);
        int appearAfter = TorvanDataLoader.Instance?.GetFacebookRewardAppearAfter() ?? 2;
        // With the fallback of 2, stored steps 0 and 1 open the popup and 2 or more start the
        // log-in sequence, unless the stored reward flag is 1, which keeps the popup.
        if (firstTimeShowed < appearAfter || rewardPopupShowed == 1) TorvanUITransitionManager.Instance?.OpenPopup(LoginPopupName);
        else UIRoot.Instance?.ShowFBLoginSequence(SuccessCallback, askedByPlayer: false);
        EncryptedPlayerPrefs.SetInt(StepsKey, firstTimeShowed + 1);
    }

    public void SuccessCallback(bool success) => UIRoot.Instance?.HideLoadingPopup();

    public void OnFBopupClosed(UIButton button)
    {
        TorvanUITransitionManager.Instance?.ClosePopup(null);
        button?.onReleaseEvent.RemoveTarget(SceneObject);
    }

    private static int Read(string key, int fallback) => Math.Max(0, EncryptedPlayerPrefs.GetInt(key, fallback));
}
