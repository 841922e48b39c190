using System.Globalization;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// A start-page tier tile's watch-to-unlock part: how many rewarded videos the locked tier still needs, and a
/// lock shown while the tier is locked. The videos watched for tier t are the plain counter "IsAlreadyWatch" +
/// "Mode" + t, which the partner layer's "Mode" reward counts up.
/// </summary>
public class JTireItem : Behaviour
{
    public const string VideoSuffix = " X VIDEO";

    public int tierId;
    public SceneObject? lockObj;
    public UITextField? countWideo;
    public int[] watchCounts = { 0, 5, 8, 10 };

    private int shownCount = int.MinValue;

    protected override void OnFirstFrame() => CheckLock();

    /// <summary>The plain counter of the videos watched towards a tier.</summary>
    public static string WatchKey(int tier) => GameManager.IsAlreadyWatchKey + "Mode" + tier.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The videos still needed: the tier's requirement less those watched, the watched count clamped to 0 and
    /// the requirement, so a stray counter never shows a negative or oversized number.
    /// </summary>
    public int GetWatchCount()
    {
        int needed = tierId >= 0 && tierId < watchCounts.Length ? Math.Max(0, watchCounts[tierId]) : 0;
        int watched = Math.Clamp(Prefs.GetInt(WatchKey(tierId), 0), 0, needed);
        return needed - watched;
    }

    /// <summary>Shows the videos still needed and the lock exactly while the tier is locked.</summary>
    public void CheckLock()
    {
        int n = GetWatchCount();
        if (countWideo != null && n != shownCount)
        {
            shownCount = n;
            countWideo.text = n.ToString(CultureInfo.InvariantCulture) + VideoSuffix;
        }
        lockObj?.SetActive(PlayerPersistentData.Instance.IsParkingLotLocked(tierId));
    }

    /// <summary>Every tile's <see cref="CheckLock"/>, after a counted video or an unlock.</summary>
    public static void CheckAllLocks()
    {
        foreach (var tile in World.FindAll<JTireItem>()) tile.CheckLock();
    }

    /// <summary>The one-button popup with a title and a message.</summary>
    public void ShowFeedbackPopupPurchase(string title, string message)
    {
        var ui = UIManager.Instance;
        if (ui?.GetPopup("SingleButtonPopup") is not { } popup) return;
        if (!ui.IsPopupInStack(popup)) ui.PushPopup(popup, false);
        SetText(popup.Transform, "content/popupTextField", message);
        SetText(popup.Transform, "content/titleTextField", title);
        popup.Transform.Find("content/OkButton")?.SceneObject.SetActive(true);
    }

    private static void SetText(Transform root, string path, string text)
    {
        var field = root.Find(path)?.SceneObject.GetComponent<UITextField>();
        if (field != null) field.text = text;
    }
}
