/*
 * Tracks which friends were invited or given fuel, how much of each period's allowance is used and
 * when the periods restart. The first access through Instance runs Initialize, which loads the
 * saved state from EncryptedPlayerPrefs and the limits from TorvanDataLoader. SendFuelGift and
 * AddToInvitedList then change memory and stored values together, while ResetGiftAndInviteDone
 * moves the periods on by the days its caller reports. The remaining callbacks steer popups and UI
 * through the optional ServiceLinks hooks.
 */
using System.Globalization;
using Ravix.Core;

namespace Torvan;

/// <summary>
/// Social bookkeeping of friend fuel gifts and invitations: friend id lists, the period's counters and the days
/// left until they reset. Nothing in this build supplies friends, so the lists stay empty unless a caller adds.
/// </summary>
[RunOrder(CreationOrder.NotificationManager)]
public class TorvanNotificationManager : Manager<TorvanNotificationManager>
{
    public const string fuel_notification_id = "gift_fuel_notification";
    public const string kInvitedFriendsId = "fb_tinv";

    public sealed class FuelGiftNotification
    {
        public string type = fuel_notification_id;
        public string content = "";
    }

    public sealed class NotificationData
    {
        public string id = "";
        public string messageId = "";
    }

    public int fuel_gift_value = 1;
    [NotContent] public bool neverResetInvites;
    /// <summary>
    /// Days left in the invite period, despite the name: it is loaded from and restarted with
    /// GetDaysResetInvites.
    /// </summary>
    [NotContent] public int daysToResetDiamondsreward;
    [NotContent] public int daysToResetGiftsLimit;
    [NotContent] public int maxInvites;
    [NotContent] public int maxGifts;
    /// <summary>
    /// Holds friend names, as does reInviteList, whereas alreadyGifted and waitingForInviteReward
    /// hold friend ids; the two kinds must not be mixed in lookups.
    /// </summary>
    [NotContent] public List<string> alreadyInvited = new();
    /// <summary>
    /// The names invited in the period before; inviting one of them again does not use up the
    /// allowance.
    /// </summary>
    [NotContent] public List<string> reInviteList = new();
    [NotContent] public List<string> alreadyGifted = new();
    [NotContent] public List<string> waitingForInviteReward = new();
    /// <summary>
    /// Covers the whole invite period, not one day: only ResetGiftAndInviteDone sets it back to 0.
    /// </summary>
    [NotContent] public int friendsInvitedToday;
    [NotContent] public int giftsDoneToday;
    [NotContent] public FuelGiftNotification? fuelGiftNotification;
    [NotContent] public List<NotificationData>? fuelNotificationList;
    [NotContent] public List<string> testIds = new();

    /// <summary>The manager, initialised on first access.</summary>
    public static TorvanNotificationManager? Instance
    {
        get
        {
            var m = Get();
            // fuelGiftNotification doubles as the "initialised" flag. Initialize assigns it first,
            // so reading Instance again while loading does not start a second load.
            if (m != null && m.fuelGiftNotification is null) m.Initialize();
            return m;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        World.KeepAcrossLoads(SceneObject);
    }

    public void Initialize()
    {
        fuelGiftNotification = new FuelGiftNotification { content = fuel_gift_value.ToString(CultureInfo.InvariantCulture) };
        waitingForInviteReward = ReadList("key_wr");
        alreadyInvited = ReadList("key_ai");
        alreadyGifted = ReadList("key_ag");
        reInviteList = ReadList("key_rei");
        var config = TorvanDataLoader.Instance;
        maxInvites = config?.GetMaxInvites() ?? 0;
        maxGifts = config?.GetMaxGifts() ?? 0;
        int resetInvites = config?.GetDaysResetInvites() ?? 0;
        // A period of 0 days, which is also the result without a configuration loader, means that
        // invites never reset.
        neverResetInvites = resetInvites == 0;
        // The configured period is only the default; a stored countdown wins. With 7 configured
        // and 3 stored, 3 days remain.
        daysToResetDiamondsreward = EncryptedPlayerPrefs.GetInt("key_dtrrew", resetInvites);
        friendsInvitedToday = EncryptedPlayerPrefs.GetInt(kInvitedFriendsId, 0);
        daysToResetGiftsLimit = EncryptedPlayerPrefs.GetInt("key_dtrg", config?.GetDaysResetGifts() ?? 0);
        giftsDoneToday = EncryptedPlayerPrefs.GetInt("key_gd", 0);
    }

    /// <summary>A stored id list: ids joined by ","; repeats and empty pieces are dropped.</summary>
    public static List<string> ReadList(string key)
    {
        var list = new List<string>();
        // First-seen order is kept: "a,,b,a" gives a, b.
        foreach (var id in EncryptedPlayerPrefs.GetString(key, "").Split(','))
            if (id.Length > 0 && !list.Contains(id)) list.Add(id);
        return list;
    }

    /// <summary>
    /// Entries must be free of commas, since ReadList splits on them.
    /// </summary>
    public static void WriteList(string key, List<string> list) => EncryptedPlayerPrefs.SetString(key, string.Join(",", list));

    public int PendingNotifications => fuelNotificationList?.Count ?? 0;
    /// <summary>
    /// The upper bound is raised to at least 0 because Math.Clamp throws when its maximum is below
    /// its minimum. With 5 allowed and 7 used, −2 becomes 0.
    /// </summary>
    public int InvitesRemaining => Math.Clamp(maxInvites - friendsInvitedToday, 0, Math.Max(0, maxInvites));
    public int GiftRemaining => Math.Clamp(maxGifts - giftsDoneToday, 0, Math.Max(0, maxGifts));
    public bool GiftAlreadyDone(string friendId) => alreadyGifted.Contains(friendId);
    public bool IsAlreadyInvited(string friendName) => alreadyInvited.Contains(friendName);
    public bool IsReInvited(string friendName) => reInviteList.Contains(friendName);

    public void SendFuelGift(string friendId)
    {
        // Each call counts, while the list takes a friend once: two gifts to one friend make 2
        // gifts and one entry.
        giftsDoneToday++;
        EncryptedPlayerPrefs.SetInt("key_gd", giftsDoneToday);
        if (!string.IsNullOrEmpty(friendId) && !alreadyGifted.Contains(friendId)) alreadyGifted.Add(friendId);
        WriteList("key_ag", alreadyGifted);
    }

    public void AddToInvitedList(string friendId, string friendName)
    {
        if (!reInviteList.Contains(friendName)) friendsInvitedToday++;
        EncryptedPlayerPrefs.SetInt(kInvitedFriendsId, friendsInvitedToday);
        // Equality opens the popup as the count lands on the limit, not once it is beyond it.
        if (friendsInvitedToday == maxInvites) ServiceLinks.OpenPopup?.Invoke("FBFeedbackPopup");
        if (!string.IsNullOrEmpty(friendName) && !alreadyInvited.Contains(friendName)) alreadyInvited.Add(friendName);
        WriteList("key_ai", alreadyInvited);
        if (!string.IsNullOrEmpty(friendId) && !waitingForInviteReward.Contains(friendId)) waitingForInviteReward.Add(friendId);
        WriteList("key_wr", waitingForInviteReward);
    }

    /// <summary>Counts both reset periods down by the days passed and restarts those that ran out (no flush).</summary>
    public void ResetGiftAndInviteDone(int daysPassed)
    {
        var config = TorvanDataLoader.Instance;
        daysToResetDiamondsreward -= daysPassed;
        daysToResetGiftsLimit -= daysPassed;
        // Overshoot is not carried over: 2 days left and 5 passed give −3, and a full period
        // starts again. Without the neverResetInvites test, a period of 0 would clear the invites
        // on every daily call.
        if (daysToResetDiamondsreward <= 0 && !neverResetInvites)
        {
            daysToResetDiamondsreward = config?.GetDaysResetInvites() ?? 0;
            // Has to be a copy taken before Clear; sharing the list would empty both.
            reInviteList = new List<string>(alreadyInvited);
            WriteList("key_rei", reInviteList);
            alreadyInvited.Clear();
            WriteList("key_ai", alreadyInvited);
            friendsInvitedToday = 0;
            EncryptedPlayerPrefs.SetInt(kInvitedFriendsId, 0);
        }
        // Gifts have no never-reset flag, so a period of 0 days restarts them on each call with
        // daysPassed of 0 or more.
        if (daysToResetGiftsLimit <= 0)
        {
            daysToResetGiftsLimit = config?.GetDaysResetGifts() ?? 0;
            alreadyGifted.Clear();
            WriteList("key_ag", alreadyGifted);
            giftsDoneToday = 0;
            EncryptedPlayerPrefs.SetInt("key_gd", 0);
        }
        // Written even when neither period ended, so that the days already counted down are not
        // lost at the next load.
        EncryptedPlayerPrefs.SetInt("key_dtrrew", daysToResetDiamondsreward);
        EncryptedPlayerPrefs.SetInt("key_dtrg", daysToResetGiftsLimit);
    }

    public void PopupClosed()
    {
        // Pending gifts come first: their popup method is handed to ClosePopup, and the invite
        // check and home button reset are skipped for this close.
        if (PendingNotifications > 0)
        {
            ServiceLinks.ClosePopup?.Invoke(ShowGiftReceivedPopup);
            return;
        }
        ServiceLinks.ClosePopup?.Invoke(waitingForInviteReward.Count > 0 ? CheckForInviteAccepted : null);
        ServiceLinks.ResetHomeButton?.Invoke();
    }

    public void OnLoginSuccessuful()
    {
        // With a popup in front the check is skipped here; PopupClosed passes the same method on
        // when invitations are waiting and no gifts are pending.
        if (ServiceLinks.FrontPopup?.Invoke() == null) CheckForInviteAccepted();
    }

    /// <summary>Reads how many invitations await a reward; grants nothing.</summary>
    public void CheckForInviteAccepted() { _ = waitingForInviteReward.Count; }

    public void OnNotificationReceivedSuccess()
    {
        // A fresh list replaces the former one, so PendingNotifications reads 0 by the time the UI
        // is told to update its button text.
        fuelNotificationList = new List<NotificationData>();
        var ui = ServiceLinks.UIManagerObject?.Invoke();
        if (ui != null) ui.Broadcast("UpdateFacebookButtonText", true, ReceiverRule.Optional);
    }

    public void OnNotificationReceivedFailed() => Log.Info("*** OnNotificationReceivedFailed");
    public void OnNotificationSingleReceivedFailed() => Log.Info("*** OnNotificationReceivedFailed");
    public void OnNotificationSingleReceivedSuccess() { }
    public void CheckForFuelGiftNotifications() { }
    public void ShowGiftReceivedPopup() { }
}
