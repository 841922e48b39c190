using System.Globalization;
using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The horizontal level bar: one segment per level from the player's up to the maximum, the items coming levels
/// unlock and the rewards they pay, and the player's marker at the exact fractional rank. On the results page the
/// marker glides with the experience count-up and a tap moves the page to its second step; in "RankBarPopup"
/// (opened by a tap on the level bar) a tap closes the popup.
/// </summary>
public partial class UIRankScroller : Behaviour
{
    public const string PopupName = "RankBarPopup";

    public UIScroller? scroller;
    public SceneObject? baseElementRef, unlockableElementRef, bonusConsumableRef, playerElementRef, friendElementRef;
    public float initXPosition = -2.4f;
    /// <summary>The width of a segment's bar in the strip's own units, for the level spacing.</summary>
    public float segmentWidth = 1.2f;

    [NotContent] public int defaultLevelWindow = 35;
    [NotContent] public int maxLevel = 35;
    [NotContent] public readonly List<SceneObject> scrollerItems = new();
    [NotContent] public float deltaXPosition, offsetXPosition;
    [NotContent] public float startLevel, endLevel;
    [NotContent] public readonly List<int> alreadyUsedIndex = new();
    [NotContent] public bool updatePlayerFlag;
    [NotContent] public Transform? playerElement, playerBar;
    [NotContent] public bool updatingPlayer;
    [NotContent] public float lastXPos = -99f;
    [NotContent] public Vec2 tapMousePos;

    private UIRankPlayer? player;

    protected override void OnCreate()
    {
        int configured = TorvanDataLoader.Instance?.GetMaxPlayerLevel() ?? -1;
        maxLevel = configured > 0 ? configured : -1;
        scroller ??= Transform.Find("Scroller/RankingScroller")?.SceneObject.GetComponent<UIScroller>();
    }

    protected override void OnDeactivated() => updatingPlayer = false;

    /// <summary>Builds the bar from scratch: on the results page (marker following the count-up) or in the popup.</summary>
    public void InitRankScroller(bool isPopup)
    {
        updatePlayerFlag = !isPopup;
        DestroyScroller();
        if (scroller == null) return;
        float rank = TorvanRankManager.Instance?.CurrentRank ?? PlayerPersistentData.Instance.Level;
        startLevel = MathF.Max(0f, MathF.Floor(rank));
        int segments;
        if (maxLevel < 0)
        {
            segments = defaultLevelWindow;
            endLevel = startLevel + defaultLevelWindow + 1;
        }
        else
        {
            endLevel = maxLevel + 1;
            segments = Math.Max(0, maxLevel - (int)startLevel);
        }
        float ratio = UIManager.Instance?.AspectScale ?? 1f;
        float d = segmentWidth * 0.985f;
        if (ratio < 1f) d /= ratio;
        deltaXPosition = d;
        offsetXPosition = deltaXPosition * (startLevel - 1f);
        alreadyUsedIndex.Clear();

        scroller.BeginAddElements();
        AddUnlockables();
        AddBonuses();
        AddPlayer(rank, isPopup);
        AddFriendsListElements(startLevel, endLevel);
        for (int i = 0; i < segments; i++)
        {
            int level = (int)startLevel + i + 1;
            var segment = Place(baseElementRef, initXPosition + i * deltaXPosition);
            segment?.GetComponent<UIRankElement>()?.Initialize(level.ToString(CultureInfo.InvariantCulture), alreadyUsedIndex.Contains(level));
        }
        if (isPopup) LogPopupOpen();
        var end = World.CreateObject("end");
        scroller.AddElement(end.Transform);
        scroller.EndAddElements();
        World.DestroyNow(end);
    }

    private float LevelX(float level) => initXPosition + (level - 1f) * deltaXPosition - offsetXPosition;

    private bool InWindow(int level) => level > startLevel && level < endLevel;

    private SceneObject? Place(SceneObject? template, float x)
    {
        if (template == null || scroller == null) return null;
        var item = World.Instantiate(template, scroller.Transform);
        item.Transform.LocalPosition = new Vec3(x, 0f, 0f);
        scroller.AddElement(item.Transform);
        scrollerItems.Add(item);
        return item;
    }

    private void AddUnlockables()
    {
        var rank = TorvanRankManager.Instance;
        if (rank == null) return;
        foreach (var u in rank.UnlockableItems)
        {
            if (!InWindow(u.rankLevel)) continue;
            var item = Place(unlockableElementRef, LevelX(u.rankLevel))?.GetComponent<UIRankUnlockable>();
            if (item == null) continue;
            item.scrollerGo = SceneObject;
            item.Initialize(u.rankLevel.ToString(CultureInfo.InvariantCulture), u.sprite);
            alreadyUsedIndex.Add(u.rankLevel);
        }
    }

    private void AddBonuses()
    {
        var list = TorvanConsumableBonusManager.Instance?.GetConsumableBonusList();
        if (list == null) return;
        foreach (var b in list)
        {
            if (b.type is TorvanConsumableBonusManager.ConsumableType.None or TorvanConsumableBonusManager.ConsumableType.Other
                or TorvanConsumableBonusManager.ConsumableType.OnlyDiamonds or TorvanConsumableBonusManager.ConsumableType.Car) continue;
            if (!InWindow(b.level)) continue;
            var item = Place(bonusConsumableRef, LevelX(b.level))?.GetComponent<UIRankBonus>();
            if (item == null) continue;
            item.Initialize(b);
            alreadyUsedIndex.Add(b.level);
        }
    }

    private void AddPlayer(float rank, bool isPopup)
    {
        var marker = Place(playerElementRef, LevelX(rank));
        if (marker == null) return;
        playerElement = marker.Transform;
        playerBar = marker.Transform.Find("Bar");
        player = marker.GetComponent<UIRankPlayer>();
        player?.Initialize(null, TorvanDataLoader.Instance?.GetLocaleString("rank_bar_player") ?? "");
        updatingPlayer = true;
        lastXPos = -99f;
        if (!isPopup) player?.StartFX();
    }

    protected override void OnFrame()
    {
        if (!updatingPlayer || playerElement == null || scroller == null) return;
        UpdatePlayerElement();
    }

    /// <summary>Places the marker at the rank the level bar shows (the profile's rank in the popup); allocates nothing.</summary>
    public void UpdatePlayerElement()
    {
        if (playerElement == null || scroller == null) return;
        var profile = PlayerPersistentData.Instance;
        float rank = updatePlayerFlag ? profile.Level + LevelBarProgress(profile) : TorvanRankManager.Instance?.CurrentRank ?? profile.Level;
        float x = LevelX(rank);
        if (x != lastXPos) player?.StartFX();
        else player?.StopFX();
        lastXPos = x;
        playerElement.LocalPosition = new Vec3(x, 0f, 0f);
        if (playerBar != null)
        {
            // The progress fill runs from the start of the strip to the marker (its template is one unit long, leftwards).
            var s = playerBar.LocalScale;
            playerBar.LocalScale = new Vec3(MathF.Max(0f, x - initXPosition), s.Y, s.Z);
        }
    }

    private UILevelBar? levelBar;

    /// <summary>How far the level bar's fill stands in the level (it runs ahead of the profile while it fills).</summary>
    private float LevelBarProgress(PlayerPersistentData profile)
    {
        levelBar ??= UIRoot.Instance?.Transform.Find("TopLeftObjects/LevelBar")?.SceneObject.GetComponent<UILevelBar>();
        float p = levelBar is { startedAnimation: true } bar ? bar.GetLevelBarProgress() : profile.CurrentExperiencePerc;
        return float.IsFinite(p) ? Math.Clamp(p, 0f, 1f) : 0f;
    }

    /// <summary>True while the marker's sparkle plays (the marker moved this frame).</summary>
    public bool IsAnimationPlaying() => player != null && player.fxPlaying;

    public void Signal_OnTapPress(UIButton button) => tapMousePos = PointerInCameraAxes();

    /// <summary>On the results page any release moves to the second step; in the popup a still tap closes it.</summary>
    public void Signal_OnTapScrollBar(UIButton? button)
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        if (ui.ActivePageName == TorvanGameplay.RewardPageName && ui.FrontPopup == null)
        {
            GoToSecondStep();
            return;
        }
        if (ui.FrontPopup?.SceneObject.Name != PopupName) return;
        var p = PointerInCameraAxes();
        bool inside = scroller != null && scroller.ContainsCameraPoint(new Vec3(p.X, p.Y, 0f), ui);
        bool close = inside
            ? (p - tapMousePos).SqrMagnitude < float.Epsilon
            : scroller == null || MathF.Abs(scroller.OffsetVelocity.X) < 5f;
        if (close) TorvanUITransitionManager.Instance?.ClosePopup(null);
    }

    private static Vec2 PointerInCameraAxes()
    {
        var ui = UIManager.Instance;
        if (ui == null) return default;
        var p = Pointer.Position;
        var q = ui.ToCameraAxes(ui.ScreenToWorld(new Vec3(p.X, p.Y, 0f)));
        return new Vec2(q.X, q.Y);
    }

    /// <summary>The results page's second step (the page does the work).</summary>
    public void GoToSecondStep()
    {
        var page = UIManager.Instance?.ActivePage?.GetComponent<UIRewardPage>();
        page?.GoToSecondStep();
    }

    public void ResetRankScroller()
    {
        var node = Transform.Find("Scroller/RankingScroller/offsetNode");
        if (node != null) node.LocalScale = Vec3.One;
    }

    public void HideRank()
    {
        Signal_OnTapScrollBar(null);
        updatingPlayer = false;
    }

    /// <summary>Destroys every placed item at once and rests the strip.</summary>
    public void DestroyScroller()
    {
        foreach (var item in scrollerItems) World.DestroyNow(item);
        scrollerItems.Clear();
        playerElement = playerBar = null;
        player = null;
        updatingPlayer = false;
        if (scroller == null) return;
        scroller.Offset = Vec2.Zero;
        scroller.OffsetVelocity = Vec2.Zero;
        scroller.UpdateScroller(0f, false);
    }

    /// <summary>Logged when the popup opens (the level bar sends "InitRankScroller" after opening it).</summary>
    private static void LogPopupOpen()
    {
        float rank = TorvanRankManager.Instance?.CurrentRank ?? PlayerPersistentData.Instance.Level;
        EngineLog.Info("Rank bar: popup open at rank " + rank.ToString("0.00", CultureInfo.InvariantCulture));
    }
}

/// <summary>The player's marker on the level bar (and each friend's): a tag text, an icon, a sparkle.</summary>
public class UIRankPlayer : Behaviour
{
    public UITextField? rankTagTextfield;
    public SpriteDrawable? icon;
    public Particles? fx;
    [NotContent] public bool fxPlaying;

    public void Initialize(Sprite? iconSprite, string? text)
    {
        if (!string.IsNullOrEmpty(text) && rankTagTextfield != null)
        {
            rankTagTextfield.text = text;
            rankTagTextfield.ApplyParameters();
        }
        if (iconSprite != null && icon != null) icon.Sprite = iconSprite;
        if (fx != null) fx.SceneObject.SetActive(false);
    }

    public void StartFX()
    {
        if (fx == null || fxPlaying) return;
        fxPlaying = true;
        fx.SceneObject.SetActive(true);
        fx.Play();
    }

    public void StopFX()
    {
        if (fx == null || !fxPlaying) return;
        fxPlaying = false;
        fx.Stop();
    }
}

/// <summary>An item a coming level unlocks (a location, a car, a special vehicle), sparkling near the bar's middle.</summary>
public class UIRankUnlockable : Behaviour
{
    public const float SparkleDistance = 3.4f;

    public UITextField? levelTextfield;
    public SpriteDrawable? icon;
    public SceneObject? fireworksGo;
    [NotContent] public SceneObject? scrollerGo;

    public void Initialize(string text, Sprite? iconSprite)
    {
        if (levelTextfield != null) levelTextfield.text = text;
        if (iconSprite != null && icon != null) icon.Sprite = iconSprite;
    }

    protected override void OnFrame()
    {
        if (fireworksGo == null || scrollerGo == null) return;
        float d = MathF.Abs(scrollerGo.Transform.InverseTransformPoint(Transform.Position).X);
        bool show = d < SparkleDistance;
        if (fireworksGo.ActiveSelf != show) fireworksGo.SetActive(show);
    }
}

/// <summary>A level's segment: its number and the diamonds reaching it pays, hidden where an item stands.</summary>
public class UIRankElement : Behaviour
{
    public UITextField? diamondTextfield, levelTextfield;
    public SceneObject? diamondIcon;

    public void Initialize(string text, bool visible)
    {
        if (levelTextfield != null)
        {
            levelTextfield.text = text;
            levelTextfield.Transform.Parent?.SceneObject.SetActive(!visible);
        }
        int level = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int l) ? l : 0;
        int diamonds = Math.Max(1, TorvanConsumableBonusManager.Instance?.GetDiamondsForLevelUp(level) ?? 1);
        if (diamondTextfield != null) diamondTextfield.text = UIRoot.FormatTextNumber(diamonds);
        diamondIcon?.SetActive(!visible);
    }
}

/// <summary>A coming level's reward on the bar: its level, its picture and its quantity.</summary>
public class UIRankBonus : Behaviour
{
    public SpriteDrawable? itemSprite;
    public UITextField? levelTextfield, numTextfield;

    public void Initialize(TorvanConsumableBonusManager.ConsumableBonus cons)
    {
        var c = CultureInfo.InvariantCulture;
        if (levelTextfield != null) levelTextfield.text = cons.level.ToString(c);
        var sprite = TorvanConsumableBonusManager.Instance?.GetConsumableSprite(cons.type);
        if (itemSprite != null && sprite != null) itemSprite.Sprite = sprite;
        if (numTextfield != null) numTextfield.text = UIRoot.FormatTextNumber(cons.quantity);
    }
}
