using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// Rewards being collected, on the UI root: small copies of the coin, fuel, level-star and diamond icons leave a
/// start object one after another, fly to their icon on the currency or level bar, and each arrival adds a chunk to
/// a counter shown in a text field. Coins reach the wallet (and the disk) when their count-up starts; experience is
/// handed to the level bar, whose fill adds it while the stars fly, and a level gained on the way pauses both until
/// the level-up popup is collected. <see cref="FinishAll"/> ends every count at once.
/// </summary>
public partial class UIExpAnimation : Behaviour
{
    public enum FloatingObjectsUpdateTypes { LERP = 0, SLERP = 1, MOVE_TOWARDS = 2 }

    public const int POOL_SIZE = 10;
    public const float ArrivalDistance = 0.15f;
    public const string RecordMessage = "StartNewRecordAnimation";

    [ThreadStatic] private static UIExpAnimation? instance;

    public FloatingObjectsUpdateTypes FloatingObjectsUpdateType = FloatingObjectsUpdateTypes.LERP;
    public TorvanInterfaceSounds? interfaceSounds;
    /// <summary>The icons the copies are made from and fly to; found under the UI root by their paths when not set.</summary>
    public SceneObject? m_pCoinsAnim, m_pMetersAnim, m_pDiamondsAnim, m_pFuelsAnim;
    public UITextField? m_pCoinsText, m_pMetersText, m_pDiamondsText, m_pCoinsCollectedText;
    public SceneObject? CoinEffect;

    public float UPDATE_TIMEOUT = 0.06f;
    public float EXP_COEFF = 0.03f;
    public float COINS_COEFF = 0.02f;
    public float FLOATING_COINS_SPEED = 11f;
    public float FLOATING_FUELS_SPEED = 12f;
    public float FUELS_COEFF = 1f;
    public float FUELS_ALPHA = 1f;
    public float FLOATING_STARS_SPEED = 10f;
    public float SPAWN_OFFSET = 0.4f;
    public float COINS_ALPHA = 0.7f;
    public float STARS_ALPHA = 0.8f;
    public float Delay = 0.4f;

    [NotContent] public bool pauseAnimations;
    [NotContent] public bool metersAnimationEnded = true;
    [NotContent] public bool updateTextfield;
    [NotContent] public bool meterAnim;
    [NotContent] public int m_iOldPlayerCoins, m_iOldPlayerDiamonds;
    [NotContent] public float m_fUpdateTimer, m_fGeneralTimer;

    /// <summary>One kind of flying copy: its pool, its count-up and where it flies.</summary>
    public sealed class Flight
    {
        public SceneObject?[] pool = Array.Empty<SceneObject?>();
        public SceneObject? startObject;
        public int collected, toCollect;
        public float coefficient;
        public readonly CountText collectedText = new(), walletText = new();

        public bool Counting => toCollect > 0 && collected < toCollect;

        public bool AnyFlying
        {
            get
            {
                foreach (var copy in pool) if (copy != null && copy.ActiveSelf) return true;
                return false;
            }
        }
    }

    /// <summary>A text field written only when its number changes.</summary>
    public sealed class CountText
    {
        private int shown = int.MinValue;
        public void Show(UITextField? field, int value)
        {
            if (field == null || value == shown) return;
            shown = value;
            field.text = UIRoot.FormatTextNumber(value);
        }
        public void Forget() => shown = int.MinValue;
    }

    [NotContent] public readonly Flight coins = new(), stars = new(), diamonds = new(), fuels = new(), fakeStars = new();

    public static UIExpAnimation? Instance => instance;

    /// <summary>True while any count-up still runs or any copy still flies.</summary>
    public bool IsAnimating => coins.Counting || stars.Counting || diamonds.Counting || fuels.Counting || fakeStars.Counting
                               || coins.AnyFlying || stars.AnyFlying || diamonds.AnyFlying || fuels.AnyFlying || fakeStars.AnyFlying;

    protected override void OnCreate()
    {
        instance = this;
        // A new interface owes no level of an earlier one.
        ResetLevelUps();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnFirstFrame()
    {
        interfaceSounds ??= World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();
        m_pCoinsAnim ??= Find("CurrencyBar/CoinsItem/GreenButtonSquare/Normal/coin") ?? Find("CurrencyBar/CoinsItem/coin");
        m_pDiamondsAnim ??= Find("CurrencyBar/DiamondsItem/GreenButtonSquare/Normal/diamond") ?? Find("CurrencyBar/DiamondsItem/diamond");
        m_pMetersAnim ??= Find("TopLeftObjects/LevelBar/star_fb_user");
        m_pFuelsAnim ??= Find("CurrencyBar/FuelItem/FuelNormal/fuel");
        m_pCoinsText ??= Find("CurrencyBar/CoinsItem/ValueTextField")?.GetComponent<UITextField>();
        m_pDiamondsText ??= Find("CurrencyBar/DiamondsItem/ValueTextField")?.GetComponent<UITextField>();
        m_pMetersText ??= Find("RewardPage/CenterScreenAnchor/AnimAnchor/Meters/ValueTextField")?.GetComponent<UITextField>();
        m_pCoinsCollectedText ??= Find("RewardPage/CenterScreenAnchor/AnimAnchor/Coins/ValueTextField")?.GetComponent<UITextField>();
        MakePool(coins, m_pCoinsAnim, 0);
        MakePool(stars, m_pMetersAnim, 0);
        MakePool(diamonds, m_pDiamondsAnim, 25);
        MakePool(fuels, m_pFuelsAnim, 0);
        MakePool(fakeStars, m_pMetersAnim, 0);
    }

    private SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>Ten hidden copies of an icon, made once, drawn above the pages.</summary>
    private void MakePool(Flight flight, SceneObject? icon, int sortingOrder)
    {
        if (icon == null || flight.pool.Length > 0) return;
        flight.pool = new SceneObject?[POOL_SIZE];
        for (int i = 0; i < POOL_SIZE; i++)
        {
            var copy = World.Instantiate(icon, Transform);
            copy.Name = icon.Name + "_copy";
            foreach (var d in copy.GetComponentsInChildren<SpriteDrawable>(true)) d.SortingOrder = Math.Max(d.SortingOrder, sortingOrder) + 900;
            // They fly over the page to the shared bars, behind any popup.
            UISortingBand.Place(copy, UISortingBand.Band.Flyers);
            copy.SetActive(false);
            flight.pool[i] = copy;
        }
    }

    private static float Now => ActorLinks.MasterTime;

    // ------------------------------------------------------------------ starts

    /// <summary>The coins fly to the currency bar; they are in the wallet, and on disk, before the first copy leaves.</summary>
    public void StartCoinsAnimation(int coinsToAdd, SceneObject? startPositionObj, float coinsCoeff, float delay)
    {
        var wallet = PlayerPersistentData.Instance;
        ShowCoinsAnimation(coinsToAdd, (int)wallet.Coins, startPositionObj, coinsCoeff, delay);
        if (coins.toCollect <= 0) return;
        wallet.IncrementCurrency(PriceData.CurrencyType.FirstCurrency, coins.toCollect);
    }

    /// <summary>
    /// Coins already in the wallet fly to the currency bar, its text counting up from <paramref name="walletBefore"/>:
    /// how the results show what they have paid.
    /// </summary>
    public void ShowCoinsAnimation(int coinsShown, int walletBefore, SceneObject? startPositionObj, float coinsCoeff, float delay)
    {
        COINS_COEFF = coinsCoeff;
        Delay = delay;
        m_fGeneralTimer = m_fUpdateTimer = Now;
        m_iOldPlayerCoins = walletBefore;
        Begin(coins, coinsShown, startPositionObj, coinsCoeff);
        coins.walletText.Forget();
    }

    /// <summary>
    /// Stars fly to the level bar while <paramref name="valueToDisplay"/> counts up; <paramref name="expToAdd"/>
    /// goes to the level bar, whose fill adds it to the profile over about the same time.
    /// </summary>
    public void StartExpAnimation(int expToAdd, int valueToDisplay, SceneObject? startPositionObj, float expCoeff, float delay,
                                  bool updateText, bool isMetersAnim)
    {
        BeginStars(valueToDisplay, startPositionObj, expCoeff, delay, updateText, isMetersAnim);
        int experience = Math.Max(0, expToAdd);
        if (experience > 0)
        {
            var root = UIRoot.Instance;
            if (root != null) root.UpdateExperienceBarAnimated(delay, experience, FillSpeed(experience, expCoeff));
            else GiveExperience(experience);
        }
        if (stars.toCollect <= 0 && updateTextfield) stars.collectedText.Show(m_pMetersText, 0);
    }

    /// <summary>
    /// As <see cref="StartExpAnimation"/> for experience the profile already holds (<paramref name="experienceGained"/>,
    /// the run's multiplier applied): the held level bar fills over it, stopping at each level crossed.
    /// </summary>
    public void ShowExpAnimation(int experienceGained, int valueToDisplay, SceneObject? startPositionObj, float expCoeff, float delay,
                                 bool updateText, bool isMetersAnim)
    {
        BeginStars(valueToDisplay, startPositionObj, expCoeff, delay, updateText, isMetersAnim);
        int experience = Math.Max(0, experienceGained);
        if (experience > 0) UIRoot.Instance?.ShowHeldExperienceGain(delay, experience, FillSpeed(experience, expCoeff));
        if (stars.toCollect <= 0 && updateTextfield) stars.collectedText.Show(m_pMetersText, 0);
    }

    private void BeginStars(int valueToDisplay, SceneObject? startPositionObj, float expCoeff, float delay, bool updateText, bool isMetersAnim)
    {
        EXP_COEFF = expCoeff;
        Delay = delay;
        m_fGeneralTimer = m_fUpdateTimer = Now;
        m_iOldPlayerDiamonds = PlayerPersistentData.Instance.Diamonds;
        Begin(stars, valueToDisplay, startPositionObj, expCoeff);
        metersAnimationEnded = false;
        updateTextfield = updateText;
        meterAnim = isMetersAnim;
    }

    /// <summary>Bar widths a second: a gain takes about as long to fill as its stars take to fly.</summary>
    private static float FillSpeed(int experience, float expCoeff) => expCoeff > 0f ? experience / (5f / expCoeff * 8000f) : 1f;

    /// <summary>Diamonds fly to the currency bar; the caller pays them (<paramref name="paidAlready"/>: before this call).</summary>
    public void StartDiamondsAnimation(int diamondsToAdd, SceneObject? startPositionObj, float diamondsCoeff, float delay, bool paidAlready = false)
    {
        EXP_COEFF = diamondsCoeff;
        Delay = delay;
        m_fGeneralTimer = m_fUpdateTimer = Now;
        m_iOldPlayerDiamonds = PlayerPersistentData.Instance.Diamonds - (paidAlready ? Math.Max(0, diamondsToAdd) : 0);
        Begin(diamonds, diamondsToAdd, startPositionObj, diamondsCoeff);
        diamonds.walletText.Forget();
    }

    private static void Begin(Flight flight, int target, SceneObject? start, float coefficient)
    {
        flight.collected = 0;
        flight.toCollect = target > 0 ? target : 0;
        flight.startObject = start;
        flight.coefficient = coefficient;
        flight.collectedText.Forget();
    }

    public void PauseAnimations() => pauseAnimations = true;
    public void ResumeAnimations() => pauseAnimations = false;

    // ------------------------------------------------------------------ each frame

    public const Key RestartCountsKey = Key.Q;
    private bool debugKeys;

    protected override void OnActivated() => debugKeys = EngineContext.Current.Settings.GetBool(TorvanCoinsService.DebugKeysSetting, false);

    protected override void OnFrame()
    {
        if (debugKeys && Input.KeyDown(RestartCountsKey))
        {
            // Debug: the counts start again from 0 (what was paid stays paid).
            m_fUpdateTimer = Now;
            stars.collected = coins.collected = fuels.collected = fakeStars.collected = 0;
        }
        if (pauseAnimations && diamonds.toCollect != 1) return;
        float now = Now;
        if (now - m_fGeneralTimer < Delay) return;
        float delta = ActorLinks.MasterDelta;
        MoveCopies(fuels, m_pFuelsAnim, FLOATING_FUELS_SPEED, delta);
        MoveCopies(coins, m_pCoinsAnim, FLOATING_COINS_SPEED, delta);
        MoveCopies(stars, m_pMetersAnim, FLOATING_STARS_SPEED, delta);
        MoveCopies(diamonds, m_pDiamondsAnim, FLOATING_STARS_SPEED, delta);
        MoveCopies(fakeStars, m_pMetersAnim, FLOATING_STARS_SPEED, delta);
        if (now - m_fUpdateTimer < UPDATE_TIMEOUT) return;
        m_fUpdateTimer = now;
        if (fakeStars.Counting) Spawn(fakeStars, STARS_ALPHA);
        if (stars.Counting)
        {
            if (updateTextfield) stars.collectedText.Show(m_pMetersText, stars.collected);
            Spawn(stars, STARS_ALPHA);
        }
        if (fuels.Counting) Spawn(fuels, FUELS_ALPHA);
        if (coins.toCollect > 0)
        {
            if (coins.collected < coins.toCollect)
            {
                coins.collectedText.Show(m_pCoinsCollectedText, coins.collected);
                Spawn(coins, COINS_ALPHA);
            }
            else coins.collectedText.Show(m_pCoinsCollectedText, coins.toCollect);
        }
        if (diamonds.Counting)
        {
            Spawn(diamonds, COINS_ALPHA);
            if (diamonds.toCollect == 1) diamonds.collected = 1;
        }
    }

    private void MoveCopies(Flight flight, SceneObject? icon, float speed, float delta)
    {
        if (icon == null) return;
        var target = icon.Transform.Position;
        var targetScale = icon.Transform.LocalScale;
        for (int i = 0; i < flight.pool.Length; i++)
        {
            var copy = flight.pool[i];
            if (copy == null || !copy.ActiveSelf) continue;
            var t = copy.Transform;
            if (Vec3.Distance(t.Position, target) < ArrivalDistance)
            {
                copy.SetActive(false);
                Arrive(flight, delta);
                continue;
            }
            float step = delta * speed;
            t.Position = FloatingObjectsUpdateType == FloatingObjectsUpdateTypes.MOVE_TOWARDS
                ? Vec3.MoveTowards(t.Position, target, step)
                : Vec3.Lerp(t.Position, target, step);
            t.LocalScale = FloatingObjectsUpdateType == FloatingObjectsUpdateTypes.MOVE_TOWARDS
                ? Vec3.MoveTowards(t.LocalScale, targetScale, step)
                : Vec3.Lerp(t.LocalScale, targetScale, step);
        }
    }

    /// <summary>One copy landed: its chunk joins the count, and the count's text, wallet text and sound follow.</summary>
    private void Arrive(Flight flight, float delta)
    {
        if (flight.toCollect <= 0) return;
        int chunk = ReferenceEquals(flight, coins) ? (int)(flight.coefficient * flight.toCollect)
            : ReferenceEquals(flight, fuels) ? (int)(FUELS_COEFF * flight.toCollect)
            : ReferenceEquals(flight, fakeStars) ? (int)(delta * EXP_COEFF * flight.toCollect)
            : (int)(delta * flight.coefficient * flight.toCollect);
        flight.collected = Math.Clamp(flight.collected + Math.Clamp(chunk, 1, flight.toCollect), 0, flight.toCollect);
        if (ReferenceEquals(flight, coins))
        {
            coins.walletText.Show(m_pCoinsText, m_iOldPlayerCoins + coins.collected);
            PlayCoinEffect();
            interfaceSounds?.CounterCoin();
        }
        else if (ReferenceEquals(flight, fuels))
        {
            FuelArrived();
            interfaceSounds?.CounterCoin();
        }
        else if (ReferenceEquals(flight, fakeStars)) { }
        else if (ReferenceEquals(flight, stars))
        {
            if (updateTextfield) stars.collectedText.Show(m_pMetersText, stars.collected);
            interfaceSounds?.CounterStar();
            RecordHook();
        }
        else
        {
            diamonds.walletText.Show(m_pDiamondsText, m_iOldPlayerDiamonds + diamonds.collected);
            interfaceSounds?.CounterStar();
        }
    }

    /// <summary>The star count reached its target on the results page: the page's record animation starts, once.</summary>
    private void RecordHook()
    {
        if (metersAnimationEnded || stars.collected < stars.toCollect || !updateTextfield) return;
        metersAnimationEnded = true;
        var ui = UIManager.Instance;
        if (meterAnim && ui != null && ui.ActivePageName == TorvanGameplay.RewardPageName)
            ui.ActivePage?.SceneObject.Send(RecordMessage, ReceiverRule.Optional);
    }

    private void PlayCoinEffect()
    {
        if (CoinEffect == null || m_pCoinsAnim == null) return;
        var fx = World.Instantiate(CoinEffect, m_pCoinsAnim.Transform.Position, Quat.Identity, Transform);
        UISortingBand.Place(fx, UISortingBand.Band.Flyers);
        World.Destroy(fx, 1f);
    }

    private void Spawn(Flight flight, float alpha)
    {
        SceneObject? copy = null;
        foreach (var c in flight.pool)
            if (c != null && !c.ActiveSelf) { copy = c; break; }
        if (copy == null) return;
        var start = flight.startObject != null ? flight.startObject.Transform.Position : Transform.Position;
        var rng = Rng.Shared;
        if (rng.Value < 0.5f) start.Y += SPAWN_OFFSET;
        if (rng.Value < 0.5f) start.Y -= SPAWN_OFFSET;
        if (rng.Value < 0.5f) start.X += SPAWN_OFFSET;
        if (rng.Value < 0.5f && !ReferenceEquals(flight, fuels)) start.X -= SPAWN_OFFSET;
        copy.Transform.Position = start;
        copy.Transform.LocalScale = new Vec3(0.01f, 0.01f, 1f);
        var d = copy.GetComponent<SpriteDrawable>();
        if (d != null) d.Color = new Color(1f, 1f, 1f, alpha);
        copy.SetActive(true);
    }

    // ------------------------------------------------------------------ experience

    /// <summary>Experience into the profile at once, through the level bar (the run's multiplier applies), and saved.</summary>
    public static void GiveExperience(int amount)
    {
        if (amount <= 0) return;
        var root = UIRoot.Instance;
        if (root != null) root.UpdateExperienceBarImmediatly(amount);
        else
        {
            var profile = PlayerPersistentData.Instance;
            for (int left = amount; left > 0;)
            {
                int step = Math.Min(left, Math.Max(1, profile.NextExperienceLevelThreshold - profile.Experience));
                profile.UpdateExperiencePoints(step, true);
                left -= step;
            }
        }
        PlayerPersistentData.Instance.Save(true);
    }

    /// <summary>The level bar's fill ended at once, its rest booked (levels gained on the way are owed).</summary>
    public static void FinishLevelBarFill() =>
        UIRoot.Instance?.Transform.Find("TopLeftObjects/LevelBar")?.SceneObject.GetComponent<UILevelBar>()?.StopExperienceLevelAnimation();

    // ------------------------------------------------------------------ stopping

    /// <summary>
    /// Ends every count-up at once: the level bar's fill books its rest, the copies hide, diamonds included, and
    /// each field shows its count's target.
    /// </summary>
    public void FinishAll()
    {
        FinishLevelBarFill();
        if (stars.toCollect > 0)
        {
            stars.collected = stars.toCollect;
            if (updateTextfield) stars.collectedText.Show(m_pMetersText, stars.toCollect);
        }
        if (coins.toCollect > 0)
        {
            coins.collected = coins.toCollect;
            coins.collectedText.Show(m_pCoinsCollectedText, coins.toCollect);
        }
        diamonds.collected = diamonds.toCollect;
        fuels.collected = fuels.toCollect;
        fakeStars.collected = fakeStars.toCollect;
        HideCopies(coins);
        HideCopies(stars);
        HideCopies(diamonds);
        HideCopies(fuels);
        HideCopies(fakeStars);
        ServiceLinks.UpdateCurrenciesItem?.Invoke();
        metersAnimationEnded = true;
    }

    /// <summary>
    /// Leaving the results: counts and targets to 0 and the copies hidden (diamonds keep flying). Only while stars or
    /// coins count: fuel or fake stars flying on their own are left to land.
    /// </summary>
    public void DisableFloatingStuff()
    {
        if (stars.toCollect <= 0 && coins.toCollect <= 0) return;
        Stop(stars);
        Stop(fakeStars);
        Stop(coins);
        Stop(fuels);
    }

    private static void Stop(Flight flight)
    {
        flight.collected = flight.toCollect = 0;
        HideCopies(flight);
    }

    private static void HideCopies(Flight flight)
    {
        foreach (var copy in flight.pool) copy?.SetActive(false);
    }
}
