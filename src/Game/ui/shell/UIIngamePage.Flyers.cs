using Ravix.UI;

namespace Torvan;

/// <summary>
/// The HUD's flyers: coins won on the road and by the combo, the combo text behind the car, the police car's 100
/// and the live-news banner. Copies are made under "UI" and live at UI world positions; leaving the run destroys
/// every one still flying, so nothing is credited after the run.
/// </summary>
public partial class UIIngamePage
{
    public const int PoliceCoins = 100;

    private SceneObject? comboFlyer, liveNewsFlyerCopy;

    public SceneObject? ComboFlyer => comboFlyer;
    public SceneObject? LiveNewsFlyer => liveNewsFlyerCopy;

    private Transform FlyerParent() => Transform.Parent ?? Transform;

    private UICoinsFlyer? MakeFlyer(SceneObject? template, string setup, UICoinsFlyer.CoinsFlyerData data)
    {
        if (template == null) return null;
        var copy = World.Instantiate(template, gOffset, Quat.Identity, FlyerParent());
        UISortingBand.Place(copy, UISortingBand.Band.Flyers);
        copy.SetActive(true);
        var flyer = copy.GetComponent<UICoinsFlyer>();
        if (flyer == null) { World.Destroy(copy); return null; }
        switch (setup)
        {
            case nameof(UICoinsFlyer.InitializeWithPercentage): flyer.InitializeWithPercentage(data); break;
            case nameof(UICoinsFlyer.InitializeWithPercentageY): flyer.InitializeWithPercentageY(data); break;
            case nameof(UICoinsFlyer.InitializeWithPercentageY2): flyer.InitializeWithPercentageY2(data); break;
            default: flyer.Initialize(data); break;
        }
        return flyer;
    }

    /// <summary>A world point of the road mapped onto the UI plane, kept inside the screen's text area.</summary>
    private static Vec3 RoadToUI(Vec3 world)
    {
        var main = TorvanGameplay.Instance?.MainCamera;
        var uiCamera = UIManager.Instance?.UICamera;
        if (main == null || uiCamera == null) return new Vec3(float.NaN, float.NaN, 0f);
        var viewport = main.WorldToViewportPoint(world);
        var p = uiCamera.ViewportToWorldPoint(new Vec3(viewport.X, viewport.Y, 0f));
        float size = uiCamera.OrthographicSize, k = uiCamera.Aspect * size;
        return new Vec3(Math.Clamp(p.X, -0.85f * k, 0.85f * k), Math.Clamp(p.Y, -0.625f * size, 0.625f * size), p.Z);
    }

    /// <summary>Coins won at a road position: shown times the money multiplier, credited when the flyer arrives.</summary>
    public void OnCoinsForCollision(Vec3 worldPosition, int coins, bool waterfallEffect)
    {
        int multiplier = TorvanGameplay.Instance?.MoneyMultiplier ?? 1;
        int n = coins * multiplier;
        if (n <= 0) return;
        if (coinsFlyer == null)
        {
            var run = TorvanGameplay.Instance;
            if (run != null) run.CoinsCollected += n;
            return;
        }
        var start = RoadToUI(worldPosition) + gOffset;
        var goal = start + new Vec3(0f, -2f, 0f) + gOffset;
        if (waterfallEffect) goal += new Vec3(Rng.Shared.Range(-0.75f, 0.75f), 0f, 0f);
        MakeFlyer(coinsFlyer, nameof(UICoinsFlyer.Initialize), new UICoinsFlyer.CoinsFlyerData
        {
            text = UIRoot.FormatTextNumber(n), initPosition = start, goalPosition = goal,
            scaleSpeed = 7f, timeInIdle = 0f, timeToExit = 0.85f, coinsGained = n,
        });
    }

    public void OnCoinsForCollision(float x, float y, float z, int coins, bool waterfallEffect) =>
        OnCoinsForCollision(new Vec3(x, y, z), coins, waterfallEffect);

    /// <summary>The combo's text flies off behind the car, flashing at once and fading as it moves.</summary>
    public void StartPlayerComboFlyier(Vec3 direction)
    {
        int multiplier = uiSharedData?.ScoreDistanceMultiplier ?? 0;
        if (multiplier <= 0 || playerObject == null) return;
        var start = RoadToUI(playerObject.Transform.Position - playerObject.Transform.Forward * 2.5f) + gOffset;
        var flyer = MakeFlyer(comboPlayerFlyer, nameof(UICoinsFlyer.Initialize), new UICoinsFlyer.CoinsFlyerData
        {
            text = TorvanGameplay.Localized("combo") + " " + NumberTexts.Plain(multiplier),
            initPosition = start, goalPosition = start + direction * 2f,
            scaleSpeed = 7f, timeInIdle = 0.6f, flashAfter = 0f, fadeAfter = 0.2f, fadeSpeed = 10f, flashTime = 0.5f,
        });
        if (flyer != null) comboFlyer = flyer.SceneObject;
    }

    public void DestroyPlayerComboFlyier() => DestroyComboFlyer();

    private void DestroyComboFlyer()
    {
        if (comboFlyer != null) World.Destroy(comboFlyer);
        comboFlyer = null;
    }

    /// <summary>A police car destroyed: 100 coins, not multiplied, fly up to the coin counter.</summary>
    public void OnPoliceDestroyed()
    {
        if (coinsFlyer == null)
        {
            var run = TorvanGameplay.Instance;
            if (run != null) run.CoinsCollected += PoliceCoins;
            return;
        }
        MakeFlyer(coinsFlyer, nameof(UICoinsFlyer.InitializeWithPercentage), new UICoinsFlyer.CoinsFlyerData
        {
            text = UIRoot.FormatTextNumber(PoliceCoins),
            initPosition = new Vec3(0.2f, 1.2f, 0f) + gOffset, goalPosition = new Vec3(0.91f, 1.93f, 0f) + gOffset,
            scaleSpeed = 2.5f, timeInIdle = 0.5f, coinsGained = PoliceCoins,
        });
    }

    /// <summary>The live-news banner slides in from the right edge and stays for the duration.</summary>
    public void OnLiveNews(float duration)
    {
        DestroyLiveNewsFlyer();
        float y = CurrentMissionDone ? 0.5f : 0.07f;
        var flyer = MakeFlyer(liveNewsFlyer, nameof(UICoinsFlyer.InitializeWithPercentageY2), new UICoinsFlyer.CoinsFlyerData
        {
            text = "", initPosition = new Vec3(-2.42f, y, 0f) + gOffset, goalPosition = new Vec3(-2.2f, y, 0f) + gOffset,
            timeInIdle = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f, scaleSpeed = 4f, timeToExit = 0.85f, flyerWidth = 1.8f,
        });
        if (flyer != null) liveNewsFlyerCopy = flyer.SceneObject;
    }

    public void DestroyLiveNewsFlyer()
    {
        if (liveNewsFlyerCopy != null) World.Destroy(liveNewsFlyerCopy);
        liveNewsFlyerCopy = null;
    }

    /// <summary>Every flyer still on its way is dropped with what it carries.</summary>
    private void DestroyFlyers()
    {
        DestroyComboFlyer();
        DestroyLiveNewsFlyer();
        foreach (var flyer in World.FindAll<UICoinsFlyer>()) World.Destroy(flyer.SceneObject);
    }
}
