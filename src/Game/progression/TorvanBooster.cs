using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The inventory of the eight pre-run boosters: at most one of each kind held, bought on the booster page or
/// given free, equipped for the next run and announced to the run ("OnEquipBooster") when it starts. A plain
/// lazy singleton for the running engine; each normal kind's "boost_" key says it is held.
/// </summary>
public partial class TorvanBooster
{
    public const string PlayBoosterPurchasedAnimMessage = "PlayBoosterPurchasedAnim";
    public const string AlreadyHeldPopup = TorvanUITransitionManager.SingleButtonPopup;
    public const string AlreadyHeldTextPath = "content/popupTextField";
    public const string SpinForSurprisePackMessage = "SpinForSurprisePack";
    public const string StartFireworksEffectMessage = "StartFireworksEffect";

    /// <summary>One kind's record: held, equipped, its price.</summary>
    public sealed class Booster
    {
        public BoosterType type;
        public string name;
        public string displayedName = "";
        public string description = "";
        public bool equipped;
        public int quantity;
        public PriceData priceData;
        public TorvanBooster boosterManager;
        public object? shopItemComp;
        public bool used;
        internal readonly string key;

        public Booster(TorvanBooster manager, BoosterType type)
        {
            boosterManager = manager;
            this.type = type;
            name = type.ToString();
            key = "boost_" + name;
            var currency = type is BoosterType.DoubleCoins or BoosterType.DoubleExp
                ? PriceData.CurrencyType.SecondCurrency : PriceData.CurrencyType.FirstCurrency;
            priceData = new PriceData(GetPriceDataIdFromBoosterType(type), currency);
        }

        public bool IsPack => type is BoosterType.SurprisePack or BoosterType.MultiplePack;

        public bool TryBuying(int howMany, bool avoidPaying, bool skipFlyier) => boosterManager.OnBuyBooster(type, howMany, avoidPaying, this, false);

        /// <summary>Toggles equipping; false when nothing is held or equipped (packs never are).</summary>
        public bool TryEquipping()
        {
            if (IsPack) return false;
            if (quantity > 0)
            {
                boosterManager.EquippingBooster(type, !equipped);
                return true;
            }
            if (equipped)
            {
                boosterManager.EquippingBooster(type, false);
                return true;
            }
            return false;
        }

        public static PriceData.PriceDataId GetPriceDataIdFromBoosterType(BoosterType type) =>
            (int)type is >= 1 and <= 7 ? (PriceData.PriceDataId)(int)type : PriceData.PriceDataId.BoosterTurbo;
    }

    private static readonly (BoosterType type, string nameKey, string descriptionKey)[] Texts =
    {
        (BoosterType.Turbo, "booster_turbo_name", "booster_turbo_descr"),
        (BoosterType.Shield, "booster_shield_name", "booster_shield_descr"),
        (BoosterType.SpecialCar, "booster_specialcar_name", "booster_specialcar_descr"),
        (BoosterType.DoubleCoins, "booster_doublecoins_name", "booster_doublecoins_descr"),
        (BoosterType.DoubleExp, "booster_doubleexp_name", "booster_doubleexp_descr"),
        (BoosterType.MoreCheckpointTime, "booster_moreckp_name", "booster_moreckp_descr"),
    };

    [ThreadStatic] private static TorvanBooster? instance;
    [ThreadStatic] private static EngineContext? instanceContext;

    public readonly List<Booster> boosters = new();
    public Particles? buyEffect;
    private TorvanGameplay? gameplayManager;

    /// <summary>The inventory of the running engine, built on first use.</summary>
    public static TorvanBooster Instance
    {
        get
        {
            var ctx = EngineContext.Current;
            if (instance is null || !ReferenceEquals(instanceContext, ctx))
            {
                instanceContext = ctx;
                instance = new TorvanBooster();
            }
            return instance;
        }
    }

    private TorvanBooster()
    {
        buyEffect = World.FindByName("UI")?.Transform.Find("FxUIBuy")?.SceneObject.GetComponent<Particles>();
        buyEffect?.Stop();
        var loader = TorvanDataLoader.Instance;
        for (int k = 0; k < (int)BoosterType.Count; k++)
        {
            var b = new Booster(this, (BoosterType)k);
            b.equipped = EncryptedPlayerPrefs.GetInt(b.key, 0) == 1;
            boosters.Add(b);
        }
        foreach (var (type, nameKey, descriptionKey) in Texts)
        {
            var b = boosters[(int)type];
            b.displayedName = loader?.GetLocaleString(nameKey) ?? nameKey;
            b.description = loader?.GetLocaleString(descriptionKey) ?? descriptionKey;
        }
    }

    public Booster? GetBoosterById(BoosterType type) => (int)type >= 0 && (int)type < boosters.Count ? boosters[(int)type] : null;

    public bool IsBoosterEquipped(BoosterType type)
    {
        var b = GetBoosterById(type);
        if (b != null) return b.equipped;
        EngineLog.Warn("IsBoosterEquipped Exception: no booster " + type + "found.");
        return false;
    }

    /// <summary>
    /// Buys one kind: a normal kind becomes held (its key 1), a pack runs its action. A paid purchase ends with
    /// one flush, so the key and the debit reach the disk together. Not affordable: the currency shop; already
    /// held or equipped: the "already held" popup. Neither changes anything.
    /// </summary>
    public bool OnBuyBooster(BoosterType type, int quantityBought, bool avoidPaying, Booster? boosterRef, bool skipFlyier)
    {
        var b = boosterRef ?? GetBoosterById(type);
        if (b == null) return false;
        float price = b.priceData.Price * Math.Max(1, quantityBought);
        bool allowed = b.quantity <= 0 && !b.equipped;
        var profile = PlayerPersistentData.Instance;
        if (allowed && (avoidPaying || profile.CanAfford(b.priceData.Currency, price)))
        {
            if (!b.IsPack)
            {
                EncryptedPlayerPrefs.SetInt(b.key, 1);
                b.quantity = Math.Clamp(b.quantity + quantityBought, 0, 1);
            }
            else EquippingBooster(type, true);
            if (!avoidPaying)
            {
                profile.BuyItem(b.priceData.Currency, price, false, "", "", UIBuyFeedbackPopup.ItemBought.Other, "");
                profile.Save(true);
            }
            ServiceLinks.UIManagerObject?.Invoke()?.Broadcast(PlayBoosterPurchasedAnimMessage, b, ReceiverRule.Optional);
            ServiceLinks.UpdateCurrenciesItem?.Invoke();
            return true;
        }
        if (allowed)
        {
            UIRoot.Instance?.ShowWarningPopup(b.priceData.Currency == PriceData.CurrencyType.SecondCurrency
                ? UICurrencyPopup.ShopPopupTypes.Diamonds : UICurrencyPopup.ShopPopupTypes.Money);
            return false;
        }
        ServiceLinks.OpenPopup?.Invoke(AlreadyHeldPopup);
        var text = ServiceLinks.FrontPopup?.Invoke()?.Transform.Find(AlreadyHeldTextPath)?.SceneObject.GetComponent<Ravix.UI.UITextField>();
        if (text != null)
        {
            var loader = TorvanDataLoader.Instance;
            text.text = (loader?.GetLocaleString("you_already_have") ?? "you_already_have") + " " + b.name.ToUpperInvariant() + " " +
                        (loader?.GetLocaleString("boost") ?? "boost");
        }
        return false;
    }

    /// <summary>Equips or unequips a normal kind (its new quantity); the packs run their action (−1).</summary>
    public int EquippingBooster(BoosterType type, bool equipped)
    {
        gameplayManager ??= TorvanGameplay.Instance;
        var b = GetBoosterById(type);
        if (b == null)
        {
            EngineLog.Warn("OnEquipBooster Exception: no booster " + type + "found.");
            return -1;
        }
        if (type == BoosterType.SurprisePack)
        {
            World.FindByName("InAppPage")?.Send(SpinForSurprisePackMessage, ReceiverRule.Optional);
            return -1;
        }
        if (type == BoosterType.MultiplePack)
        {
            ServiceLinks.ActivePage?.Invoke()?.Transform.Find("fireworks")?.SceneObject.Send(StartFireworksEffectMessage, 25, ReceiverRule.Optional);
            foreach (var k in boosters)
            {
                if (k.IsPack)
                {
                    k.used = true;
                    continue;
                }
                if (k.equipped) continue;
                k.TryBuying(1, true, false);
                k.TryEquipping();
            }
            return -1;
        }
        b.equipped = equipped;
        b.quantity = Math.Clamp(b.quantity + (equipped ? -1 : 1), 0, 1);
        return b.quantity;
    }

    /// <summary>
    /// Equips a booster for the next run as the shop does: a free purchase, then equipping. A held one is only
    /// equipped (buying it again would be refused with the "already have" popup); an equipped one stays.
    /// </summary>
    public static void Equip(BoosterType type)
    {
        var b = Instance.GetBoosterById(type);
        if (b == null || b.equipped) return;
        if (b.quantity <= 0) b.TryBuying(1, true, false);
        if (!b.equipped) b.TryEquipping();
    }

    /// <summary>
    /// At race start: each equipped booster raises the booster achievements, is recorded for the run,
    /// announced ("OnEquipBooster" under the level root) and consumed. Only the kinds activated here lose
    /// their key; a held, unequipped booster keeps it and comes back equipped after a restart.
    /// </summary>
    public static void ActivateEquippedBoosters()
    {
        var self = Instance;
        self.gameplayManager ??= TorvanGameplay.Instance;
        var root = LevelRoot.Instance;
        foreach (var b in self.boosters)
        {
            b.used = false;
            if (!b.equipped) continue;
            TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.USE_BOOST_EASY, 1f);
            TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.USE_BOOST_HARD, 1f);
            TorvanGameplay.Instance?.UpdateRunParameter(TorvanGameplay.RunParameters.Booster, (int)b.type);
            if (root != null) root.Root.Broadcast(GameplayMessages.OnEquipBooster, b.type, ReceiverRule.Optional);
            b.equipped = false;
            EncryptedPlayerPrefs.SetInt(b.key, 0);
            EngineLog.Info("Boosters: activated " + b.name);
        }
    }

    /// <summary>Nothing to do: the state is written when it changes.</summary>
    public static void SaveBoosters() { }
}
