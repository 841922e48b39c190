using System.Globalization;
using Ravix.Core;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The daily bonus: a five-day cycle counted from session begins as whole 24-hour periods. Each session begin
/// may count a new day, continue the streak or find it lost (the lost-streak popup can buy it back); the
/// calendar popup pays the counted day once, guarded by a payment token flushed with the counted day.
/// </summary>
[RunOrder(CreationOrder.SessionsManager + 50)]
public partial class TorvanDailyBonusManager : Manager<TorvanDailyBonusManager>
{
    public const int MaxDailyBonusDays = 5;
    public const string DailyBonusPopupName = "DailyBonusPopup";
    public const string DailyBonusSequencePopupName = "DailyBonusSequencePopup";

    // Store keys.
    public const string CounterKey = "dck", LastDayKey = "ldk", LastDayValidKey = "ldvk", DaysInARowKey = "dark";
    public const string PreviousCounterKey = "pdck", ShowPopupKey = "sdbk", ShowSequenceKey = "ssk";
    public const string FirstEvaluationKey = "ftek", FirstMissionPopupKey = "ft_mpop";
    public const string NextBoosterKey = "nextBoosterToWin", NextCarKey = "nextCarToWin";
    /// <summary>1 while the counted day is still to be paid; written in the same flush as the day and as the credit.</summary>
    public const string PaymentTokenKey = "dbpk";

    [NotContent] public List<DailyBonusData>? bonusList;
    [NotContent] public int dailyBonusDaysCounter = -1;
    [NotContent] public TorvanBooster.BoosterType nextBoosterToWin = TorvanBooster.BoosterType.Turbo;
    [NotContent] public TorvanGameplay.CarId nextCarToWin = TorvanGameplay.CarId.None;
    [NotContent] public readonly List<TorvanGameplay.CarId> carAvailableForReward = new();
    [NotContent] public DailyBonusData? rewardItem;
    [NotContent] public bool forceActiveMissionsUpdate;
    [NotContent] public bool newsBadgdesActive;

    public static TorvanDailyBonusManager? Instance => Get();

    // ---- lifecycle ----

    protected override void OnCreate()
    {
        base.OnCreate();
        SetupDailyBonus(false);
        TorvanSessionsManager.Instance?.onSessionBegin.AddTarget(SceneObject, nameof(OnDailyBonusSessionBegin));
    }

    protected override void OnDestroyed()
    {
        TorvanSessionsManager.Instance?.onSessionBegin.RemoveTarget(SceneObject, nameof(OnDailyBonusSessionBegin));
        base.OnDestroyed();
    }

    public void OnDailyBonusSessionBegin() => SetupDailyBonus(false);

    // ---- properties over the store ----

    public bool DailyPopupHasToShow
    {
        get => EncryptedPlayerPrefs.GetInt(ShowPopupKey, 0) == 1;
        set => EncryptedPlayerPrefs.SetInt(ShowPopupKey, value ? 1 : 0);
    }

    public bool DailyBonusSequencePopupHasToShow
    {
        get => EncryptedPlayerPrefs.GetInt(ShowSequenceKey, 0) == 1;
        set => EncryptedPlayerPrefs.SetInt(ShowSequenceKey, value ? 1 : 0);
    }

    /// <summary>The day the calendar shows as today (0 before any day).</summary>
    public int DaysInARow => EncryptedPlayerPrefs.GetInt(DaysInARowKey, 0);

    /// <summary>Days left to the end of the cycle the lost streak would have had.</summary>
    public int DaysRemaining => MaxDailyBonusDays - EncryptedPlayerPrefs.GetInt(PreviousCounterKey, StoredCounter());

    public int DaysPassed => MaxDailyBonusDays - DaysRemaining;

    /// <summary>Whether the stored lost day can be bought back ("pdck" within 2..5).</summary>
    public static bool HasRestorableStreak
    {
        get
        {
            int previous = EncryptedPlayerPrefs.GetInt(PreviousCounterKey, 0);
            return previous is >= 2 and <= MaxDailyBonusDays;
        }
    }

    /// <summary>Whether the counted day is still unpaid.</summary>
    public static bool PaymentDue => EncryptedPlayerPrefs.GetInt(PaymentTokenKey, 0) == 1;

    public bool ForceActiveMissionsUpdate { get => forceActiveMissionsUpdate; set => forceActiveMissionsUpdate = value; }
    public bool NewsBadgdesActive { get => newsBadgdesActive; set => newsBadgdesActive = value; }

    public bool ShowFirstTimeMissionPopup
    {
        get => EncryptedPlayerPrefs.GetInt(FirstMissionPopupKey, 0) == 1;
        set => EncryptedPlayerPrefs.SetInt(FirstMissionPopupKey, value ? 1 : 0);
    }

    public TorvanBooster.BoosterType CurrentRewardBooster => nextBoosterToWin;
    public TorvanGameplay.CarId CurrentRewardCar => nextCarToWin;

    /// <summary>The stored day counter; a value outside −1..5 reads as −1.</summary>
    private static int StoredCounter()
    {
        int counter = EncryptedPlayerPrefs.GetInt(CounterKey, -1);
        return counter is >= -1 and <= MaxDailyBonusDays ? counter : -1;
    }

    // ---- choices made once per run ----

    private void Initialize()
    {
        bonusList = new List<DailyBonusData>();
        var loader = TorvanDataLoader.Instance;
        if (loader != null)
        {
            int count = loader.GetActiveDailyBonusesNumber();
            for (int i = 0; i < count; i++) bonusList.Add(loader.GetBonusDataById(i));
        }

        // The booster of a Boost day: a stored name that is no booster kind means choose a new one.
        string booster = EncryptedPlayerPrefs.GetString(NextBoosterKey, "");
        if (!TryParseBooster(booster, out nextBoosterToWin))
        {
            nextBoosterToWin = (TorvanBooster.BoosterType)Rng.Shared.Range(0, (int)TorvanBooster.BoosterType.MoreCheckpointTime + 1);
            EncryptedPlayerPrefs.SetString(NextBoosterKey, nextBoosterToWin.ToString());
        }

        FindCarsAvailableForReward();
        string car = EncryptedPlayerPrefs.GetString(NextCarKey, "");
        var first = carAvailableForReward.Count > 0 ? carAvailableForReward[0] : TorvanGameplay.CarId.None;
        if (!TryParseCar(car, out nextCarToWin))
        {
            nextCarToWin = first;
            EncryptedPlayerPrefs.SetString(NextCarKey, nextCarToWin.ToString());
        }
        else if (!carAvailableForReward.Contains(nextCarToWin)) nextCarToWin = first;
    }

    private static bool TryParseBooster(string name, out TorvanBooster.BoosterType type) =>
        Enum.TryParse(name, false, out type) && Enum.IsDefined(type) && !int.TryParse(name, out _)
        && type <= TorvanBooster.BoosterType.MoreCheckpointTime;

    private static bool TryParseCar(string name, out TorvanGameplay.CarId id) =>
        Enum.TryParse(name, false, out id) && Enum.IsDefined(id) && !int.TryParse(name, out _);

    /// <summary>Each open tier's third car, when the daily bonus holds it locked.</summary>
    private void FindCarsAvailableForReward()
    {
        carAvailableForReward.Clear();
        var gameplay = TorvanGameplay.Instance;
        if (gameplay == null) return;
        var profile = PlayerPersistentData.Instance;
        for (int tier = 0; tier < 4; tier++)
        {
            if (profile.IsParkingLotLocked(tier)) continue;
            var cars = gameplay.GetCarsFromIndex(tier);
            if (cars.Length < 3 || cars[2] == null) continue;
            var car = cars[2]!.GetComponent<PlayerKinematics>();
            if (car == null) continue;
            var id = car.carId;
            if (profile.GetPlayerData(id) is { lockedByDaily: true }) carAvailableForReward.Add(id);
        }
    }

    // ---- counting days ----

    /// <summary>Evaluates the session begin: counts a new day, continues or loses the streak.</summary>
    public void SetupDailyBonus(bool forceDailyBonus)
    {
        var sessions = TorvanSessionsManager.Instance;
        DateTime begin = sessions?.GetCurrentSessionBegin() ?? new DateTime(0, DateTimeKind.Utc);
        bool beginValid = sessions?.IsCurrentSessionBeginValid() ?? false;
        if (bonusList == null) Initialize();

        var ui = Ravix.UI.UIManager.Instance;
        bool popupOpen = IsInStack(ui, DailyBonusPopupName);
        bool evaluated = EncryptedPlayerPrefs.GetInt(FirstEvaluationKey, 0) == 1;
        if (!popupOpen && (evaluated || forceDailyBonus))
        {
            if (!CountDay(begin, beginValid)) return;
        }

        EncryptedPlayerPrefs.SetInt(FirstEvaluationKey, 1);
        EncryptedPlayerPrefs.Save();
        if (forceDailyBonus)
        {
            DailyPopupHasToShow = true;
            UIRoot.Instance?.ShowDailyBonusPopup();
        }
    }

    /// <summary>Counts the day due at <paramref name="begin"/>; false when nothing is due (the evaluation stops).</summary>
    private bool CountDay(DateTime begin, bool beginValid)
    {
        // The evaluation at creation, before the launch's first session, has no begin yet.
        if (begin.Ticks == 0) return false;
        int counter = StoredCounter();
        if (counter > MaxDailyBonusDays - 1) counter = -1;
        DateTime last = EncryptedPlayerPrefs.GetUtcDate(LastDayKey);
        bool noLastDay = last.Ticks == 0;
        bool lastValid = EncryptedPlayerPrefs.GetInt(LastDayValidKey, 0) == 1;
        int days = WholeDaysBetween(last, begin);
        if (days < 1)
        {
            if (begin < last) EngineLog.Info("Daily bonus: clock behind the last counted day");
            return false;
        }
        // Only a real time source can confirm a begin; without one every begin is unconfirmed.
        var clock = DateTimeManager.Instance;
        bool timeSourceExists = clock != null && !string.IsNullOrEmpty(clock.requestURL);
        if (timeSourceExists && !lastValid && !beginValid && counter >= 0) return false;

        if (!noLastDay)
        {
            forceActiveMissionsUpdate = true;
            newsBadgdesActive = true;
            TorvanNotificationManager.Instance?.ResetGiftAndInviteDone(days);
        }

        if (days == 1 || counter < 0)
        {
            counter = Math.Max(counter, 0) + 1;
            DailyPopupHasToShow = true;
            EncryptedPlayerPrefs.SetInt(DaysInARowKey, counter);
        }
        else
        {
            EngineLog.Info("Daily bonus: streak lost after day " + counter.ToString(CultureInfo.InvariantCulture));
            EncryptedPlayerPrefs.SetInt(PreviousCounterKey, counter + 1);
            counter = 1;
            EncryptedPlayerPrefs.SetInt(DaysInARowKey, 1);
            DailyBonusSequencePopupHasToShow = true;
        }
        dailyBonusDaysCounter = counter;
        EncryptedPlayerPrefs.SetInt(CounterKey, counter);
        EncryptedPlayerPrefs.SetUtcDate(LastDayKey, begin);
        EncryptedPlayerPrefs.SetInt(LastDayValidKey, beginValid ? 1 : 0);
        EncryptedPlayerPrefs.SetInt(PaymentTokenKey, 1);
        EngineLog.Info("Daily bonus: day " + counter.ToString(CultureInfo.InvariantCulture) + " counted");
        return true;
    }

    /// <summary>Whole 24-hour periods from <paramref name="from"/> to <paramref name="to"/>, truncated toward zero.</summary>
    public static int WholeDaysBetween(DateTime from, DateTime to)
    {
        long days = (to.Ticks - from.Ticks) / TimeSpan.TicksPerDay;
        return days > int.MaxValue ? int.MaxValue : days < int.MinValue ? int.MinValue : (int)days;
    }

    // ---- buying the streak back ----

    /// <summary>Makes the day the lost streak would have reached today (no flush; the caller's debit flushes).</summary>
    public void RestoreDailyBonusStreak()
    {
        int previous = EncryptedPlayerPrefs.GetInt(PreviousCounterKey, 1);
        if (previous is < 1 or > MaxDailyBonusDays) previous = 1;
        dailyBonusDaysCounter = previous;
        EncryptedPlayerPrefs.SetInt(CounterKey, previous);
        EncryptedPlayerPrefs.SetInt(DaysInARowKey, previous);
        EncryptedPlayerPrefs.DeleteKey(PreviousCounterKey);
        EngineLog.Info("Daily bonus: streak bought back, day " + previous.ToString(CultureInfo.InvariantCulture));
    }

    // ---- which popup opens ----

    /// <summary>Whether a popup of that name is in the stack; none such (the interface not built yet) is no.</summary>
    private static bool IsInStack(Ravix.UI.UIManager? ui, string name) => ui?.GetPopup(name) is { } p && ui.IsPopupInStack(p);

    /// <summary>
    /// The popup the UI root opens now, clearing both show flags: the lost-streak popup when it is due, else the
    /// calendar while today is a day of the cycle still unpaid (also when the game closed before it showed).
    /// </summary>
    public static string? TakePopupToOpen(Ravix.UI.UIManager? ui)
    {
        bool showCalendar = EncryptedPlayerPrefs.GetInt(ShowPopupKey, 0) == 1;
        bool showSequence = EncryptedPlayerPrefs.GetInt(ShowSequenceKey, 0) == 1;
        EncryptedPlayerPrefs.SetInt(ShowPopupKey, 0);
        EncryptedPlayerPrefs.SetInt(ShowSequenceKey, 0);
        int today = EncryptedPlayerPrefs.GetInt(DaysInARowKey, 0);
        bool calendarPayable = today is >= 1 and <= MaxDailyBonusDays && PaymentDue;
        if (showCalendar && !calendarPayable)
        {
            EngineLog.Info("Daily bonus: nothing to pay, the calendar stays closed");
            showCalendar = false;
        }
        if (showCalendar) return DailyBonusPopupName;
        if (showSequence) return DailyBonusSequencePopupName;
        bool sequenceOpen = IsInStack(ui, DailyBonusSequencePopupName);
        return calendarPayable && !sequenceOpen ? DailyBonusPopupName : null;
    }
}
