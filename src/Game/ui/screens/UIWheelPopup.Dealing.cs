/*
 * Decides which eight prizes lie on the wheel and which slot a spin should reach. InitializeWheel
 * loads the configured prizes, finds the cars that can be won, then restores the saved set or
 * deals and saves a new one. wheelItems holds the prizes in slot order, while the three wheel
 * lists group the same objects by level. ComputeReward draws from those groups and maps the prize
 * back to its slot, so the lists must be changed together.
 */
using System.Globalization;
using EngineLog = Engine.Log;

namespace Torvan;

public partial class UIWheelPopup
{
    public const int SliceCount = 8;
    public const string SetDateKey = "wspin_date", ItemKey = "wspin_item_", QuantityKey = "wspin_item_q_", LevelKey = "wspin_item_l_";

    [NotContent] public readonly List<WheelItem> wheelItems = new();
    /// <summary>
    /// The configured prizes of each level, from which a new set is drawn; the wheel lists below
    /// hold only what is on the wheel.
    /// </summary>
    [NotContent] public readonly List<WheelItem> cheapPrices = new(), mediumPrices = new(), richPrices = new();
    [NotContent] public readonly List<WheelItem> wheelCheapPrices = new(), wheelMediumPrices = new(), wheelRichPrices = new();
    [NotContent] public float cheapPerc = 60f, mediumPerc = 30f, richPerc = 10f;
    /// <summary>
    /// Position within the candidate list of the last draw, not a wheel slot; −1 matches no
    /// position.
    /// </summary>
    [NotContent] public int lastSliceIndex = -1;
    [NotContent] public bool nearWinActive;
    [NotContent] public int nearWinDirection;
    [NotContent] public TorvanGameplay.CarId nextCarToWin = TorvanGameplay.CarId.None;
    [NotContent] public readonly List<TorvanGameplay.CarId> carAvailableForReward = new();

    private static Rng Random => Rng.Shared;

    private List<WheelItem> WheelLevelList(WheelItem.Level level) => level switch
    {
        WheelItem.Level.rich => wheelRichPrices,
        WheelItem.Level.medium => wheelMediumPrices,
        _ => wheelCheapPrices,
    };

    /// <summary>Whether a prize can be paid now (a car needs a car to unlock, a freeze no running freeze).</summary>
    private bool Eligible(WheelItem w) => w.item switch
    {
        UIWheelItem.WheelItem.Car => carAvailableForReward.Count > 0,
        UIWheelItem.WheelItem.FuelFreeze => !(TorvanFuelManager.Instance?.IsFuelFreezeActive() ?? false),
        _ => true,
    };

    /// <summary>Deals the eight prizes: the saved set when it can still be paid, else a new one, saved.</summary>
    public void InitializeWheel()
    {
        wheelItems.Clear();
        cheapPrices.Clear(); mediumPrices.Clear(); richPrices.Clear();
        wheelCheapPrices.Clear(); wheelMediumPrices.Clear(); wheelRichPrices.Clear();
        var loader = TorvanDataLoader.Instance;
        if (loader != null)
        {
            cheapPrices.AddRange(loader.GetWheelData("cheap"));
            mediumPrices.AddRange(loader.GetWheelData("medium"));
            richPrices.AddRange(loader.GetWheelData("rich"));
        }
        // Has to come before the saved set is read or a new one dealt, because Eligible judges car
        // prizes by the list filled here.
        SetupAvailableWheelCars();
        if (!TryReadSavedSet()) DealNewSet(loader);
        RefreshWheelGraphic();
    }

    private bool TryReadSavedSet()
    {
        // The date serves only as a sign that a set was saved; its value is not parsed here.
        if (EncryptedPlayerPrefs.GetString(SetDateKey, "").Length == 0) return false;
        for (int i = 0; i < SliceCount; i++)
        {
            string idx = i.ToString(CultureInfo.InvariantCulture);
            string kind = EncryptedPlayerPrefs.GetString(ItemKey + idx, "");
            int level = EncryptedPlayerPrefs.GetInt(LevelKey + idx, 1);
            int quantity = EncryptedPlayerPrefs.GetInt(QuantityKey + idx, 1);
            // Enum.TryParse also accepts numbers as text, so a kind such as "3" is refused by the
            // int.TryParse test; only names pass.
            bool kindOk = Enum.TryParse(kind, false, out UIWheelItem.WheelItem item) && Enum.IsDefined(item) && !int.TryParse(kind, out _);
            if (!kindOk || level is < 0 or > 2 || quantity < 1)
            {
                EngineLog.Warn("Wheel: the saved prize set is damaged (slot " + idx + "); a new one is dealt");
                return Discard();
            }
            var w = new WheelItem(item, quantity, (WheelItem.Level)level);
            if (!Eligible(w)) return Discard();
            wheelItems.Add(w);
            WheelLevelList(w.level).Add(w);
        }
        return true;
    }

    /// <summary>
    /// Clears the slots read before the failing one, so that DealNewSet starts from an empty wheel.
    /// </summary>
    private bool Discard()
    {
        wheelItems.Clear();
        wheelCheapPrices.Clear(); wheelMediumPrices.Clear(); wheelRichPrices.Clear();
        return false;
    }

    /// <summary>
    /// A new set: each level's configured count drawn without repeats from the prizes that can be paid now;
    /// an exhausted level takes from the medium, then the cheap copies, last the smallest coin prize.
    /// </summary>
    private void DealNewSet(TorvanDataLoader? loader)
    {
        // Used when there is no loader: 4 cheap, 3 medium and 1 rich fill the eight slots.
        int[] counts = { 4, 3, 1 };
        if (loader != null)
            for (int l = 0; l < 3; l++) counts[l] = Math.Max(0, loader.GetWheelDataQuantities(l));
        var copies = new[] { cheapPrices, mediumPrices, richPrices };
        // Separate lists, because TakeFrom removes what it draws while the configured lists must
        // stay whole for SmallestCoinQuantity.
        var eligible = new[] { new List<WheelItem>(), new List<WheelItem>(), new List<WheelItem>() };
        for (int l = 0; l < 3; l++)
            foreach (var w in copies[l]) if (Eligible(w)) eligible[l].Add(w);

        // Levels are served cheap first and cut off at eight: counts 6, 3, 1 give 6 cheap, 2
        // medium and no rich. Counts 4, 2, 1 give seven, and the loop below adds one cheap.
        for (int l = 0; l < 3 && wheelItems.Count < SliceCount; l++)
            for (int n = 0; n < counts[l] && wheelItems.Count < SliceCount; n++)
                Deal(TakeFrom(eligible, l), (WheelItem.Level)l);
        while (wheelItems.Count < SliceCount) Deal(TakeFrom(eligible, 0), WheelItem.Level.cheap);

        // Shuffled before saving, so the saved slot numbers match the wheel shown.
        TorvanUtils.Shuffle(wheelItems);
        SaveWheelConfiguration();
    }

    private void Deal(WheelItem item, WheelItem.Level level)
    {
        // A prize borrowed from another level is copied with the level it now fills, which leaves
        // the configured object unchanged and keeps its chance that of the slot's level.
        var placed = item.level == level ? item : new WheelItem(item.item, item.quantity, level);
        wheelItems.Add(placed);
        WheelLevelList(level).Add(placed);
    }

    private WheelItem TakeFrom(List<WheelItem>[] eligible, int level)
    {
        // For level 1 the order is 1, 1, 0; the repeat merely finds the same empty list again.
        int[] order = level == 0 ? new[] { 0, 1 } : new[] { level, 1, 0 };
        foreach (int l in order)
        {
            var list = eligible[l];
            if (list.Count == 0) continue;
            int at = Random.Range(0, list.Count);
            var w = list[at];
            list.RemoveAt(at);
            return w;
        }
        return new WheelItem(UIWheelItem.WheelItem.Coin, SmallestCoinQuantity(), WheelItem.Level.cheap);
    }

    private int SmallestCoinQuantity()
    {
        int best = int.MaxValue;
        foreach (var list in new[] { cheapPrices, mediumPrices, richPrices })
            foreach (var w in list)
                if (w.item == UIWheelItem.WheelItem.Coin && w.quantity >= 1 && w.quantity < best) best = w.quantity;
        // Falls back to 100 when no configured coin prize has a quantity of at least 1.
        return best == int.MaxValue ? 100 : best;
    }

    public void SaveWheelConfiguration()
    {
        var clock = DateTimeManager.Instance;
        DateTime now = Clock.UtcNow;
        if (clock != null) clock.GetDate(out now, out _);
        EncryptedPlayerPrefs.SetString(SetDateKey, now.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < wheelItems.Count; i++)
        {
            string idx = i.ToString(CultureInfo.InvariantCulture);
            EncryptedPlayerPrefs.SetString(ItemKey + idx, wheelItems[i].item.ToString());
            EncryptedPlayerPrefs.SetInt(QuantityKey + idx, wheelItems[i].quantity);
            EncryptedPlayerPrefs.SetInt(LevelKey + idx, (int)wheelItems[i].level);
        }
    }

    /// <summary>Each open tier's fourth car that the player does not own.</summary>
    public void SetupAvailableWheelCars()
    {
        carAvailableForReward.Clear();
        var gameplay = TorvanGameplay.Instance;
        var profile = PlayerPersistentData.Instance;
        if (gameplay != null)
            for (int tier = 0; tier < 4; tier++)
            {
                if (profile.IsParkingLotLocked(tier)) continue;
                var cars = gameplay.GetCarsFromIndex(tier);
                // Needs at least four cars in the tier, and a PlayerKinematics on the one at index
                // 3.
                if (cars.Length < 4 || cars[3]?.GetComponent<PlayerKinematics>() is not { } car) continue;
                if (profile.GetPlayerData(car.carId) is { owned: false }) carAvailableForReward.Add(car.carId);
            }
        nextCarToWin = carAvailableForReward.Count > 0 ? carAvailableForReward[Random.Range(0, carAvailableForReward.Count)] : TorvanGameplay.CarId.None;
    }

    /// <summary>Draws the target slot: a level by its chance, a prize of it, and now and then a near miss beside the rich prize.</summary>
    public int ComputeReward()
    {
        // Gives 0.0 to 99.9 in steps of 0.1. With the initial chances, below 10 is rich, 10 to
        // 39.9 medium and the rest cheap; cheapPerc is not read here.
        float roll = (Random.Range(0, 100_000) % 1000) / 10f;
        int nearRoll = Random.Range(0, 100_000) % 1000;
        float nearMiss = TorvanDataLoader.Instance?.GetNearMissPercentage() ?? 0f;
        // nearRoll runs from 0 to 999, so a setting of 50 passes for 50 values in 1000. A roll
        // that would win the rich prize anyway is left alone.
        if (nearMiss > nearRoll && roll > richPerc && wheelRichPrices.Count > 0)
        {
            nearWinActive = true;
            // Just under the limit, so the line below picks the rich list; the slot is moved off
            // that prize further down.
            roll = richPerc - 0.001f;
        }
        var candidates = roll < richPerc ? wheelRichPrices : roll < richPerc + mediumPerc ? wheelMediumPrices : wheelCheapPrices;
        if (candidates.Count == 0) candidates = wheelCheapPrices.Count > 0 ? wheelCheapPrices : wheelMediumPrices.Count > 0 ? wheelMediumPrices : wheelRichPrices;
        if (candidates.Count == 0) { nearWinActive = false; return 0; }
        int p = Random.Range(0, 10_000) % candidates.Count;
        // Redraws up to 64 times to avoid the previous position, then steps to the next one, so
        // the loop is sure to end. A single candidate may repeat.
        for (int tries = 0; p == lastSliceIndex && candidates.Count > 1 && tries < 64; tries++) p = Random.Range(0, 10_000) % candidates.Count;
        if (p == lastSliceIndex && candidates.Count > 1) p = (p + 1) % candidates.Count;
        lastSliceIndex = p;
        int g = Math.Max(0, wheelItems.IndexOf(candidates[p]));
        if (nearWinActive)
        {
            int d = Random.Range(0, 100_000) % 100 <= 50 ? -1 : 1;
            nearWinDirection = d;
            // Adding SliceCount keeps the sum from going negative: slot 0 with −1 gives 7, and
            // slot 7 with +1 gives 0.
            g = (g + d + SliceCount) % SliceCount;
        }
        return g;
    }
}
