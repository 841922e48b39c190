/*
 * Runs the daily calendar from three popup signals and a per-frame step. OnShow resets the state
 * of the previous showing, lets LayOutTiles find today's tile, and pays through
 * TorvanDailyBonusManager if payment is due. An unpaid mystery day sets alphaFade, which makes
 * OnFrame play the reveal and keeps the collect button hidden until it ends. Collect moves no
 * reward: it starts the fireworks and sets a deadline, after which OnFrame plays the exit motion
 * and then pops the popup. The deadlines are measured on MasterTime, and a negative value means
 * that none is pending.
 */
using System.Globalization;
using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The daily-bonus calendar ("DailyBonusPopup"): five day tiles, today's pulsing. Showing it pays today's reward
/// once (the payment token); a mystery day reveals its drawn prize with a fade before collect appears. Collect
/// celebrates and closes the popup two seconds later.
/// </summary>
public class UIDailyBonusPopup : Behaviour
{
    /// <summary>
    /// The two waits follow each other: a collect at master time 10 starts the exit at 12 and pops
    /// the popup at 12.3.
    /// </summary>
    public const float CloseDelay = 2f, ExitSeconds = 0.3f;
    public const float PulseScale = 1.1f, PulseLegSeconds = 0.3f;
    /// <summary>
    /// The length of this array also sets the number of tiles, so it has to cover the days the
    /// bonus manager can report.
    /// </summary>
    public static readonly float[] TileX = { -3.5f, -1.75f, 0f, 1.75f, 3.5f };

    public UIDailyBonusDay? itemRef;
    public UITextField? title, subTitle;
    /// <summary>
    /// SetDayIcon picks from this by fixed index, from 0 to 9, so the order matters; Icon answers
    /// null for an index beyond the array.
    /// </summary>
    public Sprite?[] dailyBonusIcons = Array.Empty<Sprite?>();
    public Sprite? misteryItemIcon;
    /// <summary>
    /// Position i belongs to the booster whose enum value is i, so the order must follow
    /// BoosterType.
    /// </summary>
    public Sprite?[] dailyBonusBoosterIcons = Array.Empty<Sprite?>();
    public UIWheelPopup.CarSprite[] carIcons = Array.Empty<UIWheelPopup.CarSprite>();
    public UIButton? collectButton;

    /// <summary>
    /// Null until BuildTiles has a template. Index 0 holds day 1.
    /// </summary>
    [NotContent] public List<UIDailyBonusDay>? daysObjects;
    [NotContent] public readonly Dictionary<TorvanBooster.BoosterType, Sprite?> dailyBonusBoosterIconsDictionary = new();
    /// <summary>
    /// Zero-based index of today's tile, or -1 when no tile matches the day.
    /// </summary>
    [NotContent] public int currentDayIdx = -1;
    [NotContent] public float closeDailyBonusPopupTimer = -1f;
    [NotContent] public UIDailyBonusDay? itemAnimated;
    /// <summary>
    /// State and direction of the mystery reveal: -1 fades the question picture out, 1 fades the
    /// prize in, 0 means no reveal. OnShow also reads it to know whether a prize must be drawn.
    /// </summary>
    [NotContent] public int alphaFade;
    public float animationDelay = 1f;
    [NotContent] public float alphaAnimationDelay;
    [NotContent] public float alphaValue = -1f;
    /// <summary>
    /// Alpha change per second. At 1.5 each fade takes about 0.67 seconds, so with the one-second
    /// delay a reveal lasts roughly 2.3 seconds.
    /// </summary>
    public float alphaSpeed = 1.5f;
    /// <summary>
    /// The drawn mystery prize, kept so that the reveal shows the same one that was paid; null on
    /// other days or when the day has no candidates.
    /// </summary>
    [NotContent] public TorvanDailyBonusManager.DailyBonusData? misteryReward;

    private UIPopup? popup;
    /// <summary>
    /// collected blocks a second collect within one showing and is reset by OnShow; entered
    /// outlives a re-showing and is reset when the popup leaves the stack.
    /// </summary>
    private bool collected, entered;
    private float exitEndsAt = -1f;
    private long shownFrame = -1;

    public int CurrentDayIdx => currentDayIdx;

    protected override void OnCreate()
    {
        popup = SceneObject.GetComponent<UIPopup>();
        popup?.onShow.AddTarget(SceneObject, nameof(OnShow));
        popup?.onHide.AddTarget(SceneObject, nameof(Signal_OnExit));
        popup?.onRemoveFromStack.AddTarget(SceneObject, nameof(Signal_OnRemovedFromStack));
        BuildTiles();
    }

    /// <summary>Copies the tile template into the five day tiles, once.</summary>
    private void BuildTiles()
    {
        dailyBonusBoosterIconsDictionary.Clear();
        // MoreCheckpointTime is the last booster accepted; sprites beyond its value are ignored.
        for (int i = 0; i < dailyBonusBoosterIcons.Length && i <= (int)TorvanBooster.BoosterType.MoreCheckpointTime; i++)
            dailyBonusBoosterIconsDictionary[(TorvanBooster.BoosterType)i] = dailyBonusBoosterIcons[i];
        closeDailyBonusPopupTimer = -1f;
        // The list doubles as the built mark, so a second call would add no more tiles. The
        // template itself serves as day 1, which leaves four copies to make.
        if (daysObjects != null || itemRef == null) return;
        daysObjects = new List<UIDailyBonusDay> { itemRef };
        var parent = itemRef.Transform.Parent;
        itemRef.Transform.LocalPosition = new Vec3(TileX[0], 0f, 0f);
        for (int i = 1; i < TileX.Length; i++)
        {
            var copy = World.Instantiate(itemRef.SceneObject, parent);
            copy.Name = itemRef.SceneObject.Name + i.ToString(CultureInfo.InvariantCulture);
            copy.Transform.LocalPosition = new Vec3(TileX[i], 0f, 0f);
            daysObjects.Add(copy.GetComponent<UIDailyBonusDay>()!);
        }
        var last = daysObjects[^1].Transform;
        last.Find("dayten_bg")?.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Deadlines are set and tested on this one clock; mixing it with another time source would
    /// shift the close.
    /// </summary>
    private static float MasterTime => TimeManager.Instance?.MasterSource.TotalTime ?? (float)Time.GameTime;
    private static float MasterDelta => TimeManager.Instance?.MasterSource.DeltaTime ?? Time.Delta;

    private static string Text(string key) => TorvanGameplay.Localized(key);

    /// <summary>Each time the popup shows: lays out the tiles and pays today's day when it is still unpaid.</summary>
    public void OnShow(UIPopup shown)
    {
        // Drops a close still pending from an earlier collect, so a calendar that is shown again
        // waits for a new one.
        closeDailyBonusPopupTimer = -1f;
        exitEndsAt = -1f;
        TorvanFireworks.Instance?.ClearFireworks();
        collected = false;
        shownFrame = Time.FrameCount;
        if (!entered)
        {
            // Rises in once per opening; shown again after a popup above it closed, it stays where it is.
            entered = true;
            SceneObject.Broadcast("StartEnterExitAnimation", UIEnterExitAnimations.AnimationType.EnterPopup, ReceiverRule.Optional);
            SceneObject.Broadcast("StartEnterExitAnimation", UIEnterExitAnimations.AnimationType.FadeInPopup, ReceiverRule.Optional);
        }
        alphaFade = 0;
        misteryReward = null;
        if (title != null) title.text = Text("daily_bonus_title");
        if (subTitle != null) subTitle.text = Text("daily_bonus_descr");
        SetCollectText();
        // Must come before LayOutTiles, which hides the button again for an unpaid mystery day.
        ShowCollect(true);

        var manager = TorvanDailyBonusManager.Instance;
        // Day 0 stands for a missing manager state and fails the range check below, so manager is
        // not used on that path.
        int today = TorvanDailyBonusManager.Get() != null ? manager!.DaysInARow : 0;
        bool validDay = today is >= 1 and <= TorvanDailyBonusManager.MaxDailyBonusDays;
        // Read once before the payment, so the layout and the branches below work from the same
        // answer.
        bool due = validDay && TorvanDailyBonusManager.PaymentDue;
        currentDayIdx = -1;
        LayOutTiles(today, due);
        if (!validDay)
        {
            EngineLog.Warn("Daily bonus: the calendar has no day " + today.ToString(CultureInfo.InvariantCulture) + " to pay");
            alphaFade = 0;
            ShowCollect(true);
            return;
        }
        // LayOutTiles has set the index for a valid day, provided that the tiles were built and
        // reach that day.
        var tile = daysObjects![currentDayIdx];
        // Back to base size first, so the pulse swings between 1 and 1.1 and not from a scale left
        // by an interrupted one.
        tile.Transform.LocalScale = Vec3.One;
        Tweens.ScaleTo(tile.SceneObject, PulseScale, PulseLegSeconds).Loop(LoopType.PingPong);
        // Tied to the due payment, so showing the last day again does not report the achievement
        // twice.
        if (today == TorvanDailyBonusManager.MaxDailyBonusDays && due)
            TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.COME_BACK_MEDIUM, 1f);

        if (!due)
        {
            // Shown again (a popup above it closed, or reopened): nothing more to pay.
            alphaFade = 0;
            ShowCollect(true);
            tile.Transform.Find("fireworks")?.SceneObject.SetActive(false);
            tile.ShowPaid(true);
            EngineLog.Info("Daily bonus: day " + today.ToString(CultureInfo.InvariantCulture) + " already paid");
            return;
        }
        // Non-zero here means that LayOutTiles met an unpaid mystery day. With no candidates the
        // prize stays null and the reveal fades the question picture back in.
        if (alphaFade != 0)
        {
            var candidates = manager!.DayRecord(currentDayIdx)?.misteryRewards;
            if (candidates is { Count: > 0 }) misteryReward = candidates[Rng.Shared.Range(0, candidates.Count)];
        }
        // The payment comes before the reveal and does not wait for Collect, so closing the popup
        // early does not lose the reward.
        manager!.AssignDailyBonusReward(currentDayIdx, misteryReward);
        manager.LogPaid(today);
        // The prize is in the wallet from this moment; a mystery prize says so once it is revealed.
        if (alphaFade == 0) tile.ShowPaid(true);
    }

    /// <summary>
    /// Days count from 1 and tiles from 0. With today at 3, tiles 0 and 1 are passed, tile 2
    /// becomes currentDayIdx, and tiles 3 and 4 are still to come.
    /// </summary>
    private void LayOutTiles(int today, bool due)
    {
        if (daysObjects == null) return;
        var loader = TorvanDataLoader.Instance;
        for (int i = 1; i <= daysObjects.Count; i++)
        {
            var tile = daysObjects[i - 1];
            // A day without a record is laid out as zero coins, so the tile still has a picture
            // and a number.
            var record = loader?.GetBonusDataById(i - 1) ?? new TorvanDailyBonusManager.DailyBonusData(TorvanDailyBonusManager.DailyBonus.Coin, 0);
            bool isToday = i == today, passed = i < today;
            bool mistery = record.bonusType == TorvanDailyBonusManager.DailyBonus.Mistery;
            if (isToday) currentDayIdx = i - 1;
            if (tile.dayTextField != null)
            {
                tile.dayTextField.color = passed ? Yellow : Color.White;
                tile.dayTextField.text = isToday ? "" : Text("day") + " " + i.ToString(CultureInfo.InvariantCulture);
                tile.dayTextField.CreateTextMesh(); // the colour reaches the mesh only when it is made
            }
            if (tile.prizeTextField != null)
            {
                tile.prizeTextField.color = isToday ? Color.Black : Yellow;
                // A mystery day shows no number, which would hint at the prize; StepReveal fills
                // it in at the turn of the fade.
                tile.prizeTextField.text = passed || mistery ? "" : UIRoot.FormatTextNumber(record.quantity);
                tile.prizeTextField.CreateTextMesh();
            }
            if (tile.todayTextField != null) tile.todayTextField.text = Text("today");
            // SetState also hides the paid mark, so OnShow and StepReveal turn it on after this
            // layout.
            tile.SetState(passed, isToday);
            tile.Transform.LocalScale = Vec3.One;
            tile.Transform.Find("fireworks")?.SceneObject.SetActive(false);
            // Starts the reveal for an unpaid mystery day: the picture stays opaque for
            // animationDelay, then fades out. Hiding the button also blocks collecting by back key
            // or tile, because Collect tests CollectActive.
            if (isToday && mistery && due)
            {
                ShowCollect(false);
                itemAnimated = tile;
                alphaFade = -1;
                alphaAnimationDelay = animationDelay;
                alphaValue = 1f;
                tile.Transform.Find("fireworks")?.SceneObject.SetActive(true);
            }
            SetDayIcon(tile.icon, record, !passed);
            // Restores full opacity in case an earlier reveal was cut off halfway.
            SetIconAlpha(tile, 1f);
        }
    }

    private static readonly Color Yellow = new(1f, 0.85f, 0.2f, 1f);

    /// <summary>Puts the reward's picture on a tile (or hides it).</summary>
    public void SetDayIcon(SceneObject? icon, TorvanDailyBonusManager.DailyBonusData data, bool active)
    {
        if (icon == null) return;
        icon.SetActive(active);
        if (!active) return;
        var drawable = icon.GetComponent<SpriteDrawable>();
        float scale = 1f;
        Sprite? picture = null;
        int q = data.quantity;
        switch (data.bonusType)
        {
            case TorvanDailyBonusManager.DailyBonus.Coin:
                scale = 0.7f;
                // The picture grows with the amount: 100 coins use icon 0, 300 use icon 3 and 5000
                // use icon 8. Above 5000 the result is null and the drawable keeps its current
                // sprite.
                picture = q <= 100 ? Icon(0) : q <= 500 ? Icon(3) : q <= 5000 ? Icon(8) : null;
                break;
            case TorvanDailyBonusManager.DailyBonus.Diamond:
                if (q <= 5) { picture = Icon(4); scale = 0.9f; }
                else { picture = Icon(9); scale = 0.7f; }
                break;
            case TorvanDailyBonusManager.DailyBonus.Fuel: picture = Icon(q <= 2 ? 1 : 6); break;
            case TorvanDailyBonusManager.DailyBonus.ExtraSpin: picture = Icon(q <= 1 ? 2 : 7); break;
            case TorvanDailyBonusManager.DailyBonus.Boost:
                // The booster comes from the manager's current reward, not from the record passed
                // in; without a manager it is Turbo.
                var booster = TorvanDailyBonusManager.Instance?.CurrentRewardBooster ?? TorvanBooster.BoosterType.Turbo;
                dailyBonusBoosterIconsDictionary.TryGetValue(booster, out picture);
                break;
            case TorvanDailyBonusManager.DailyBonus.SpecialCar:
                // Without a car to give, the tile shows the same picture and scale as a large
                // diamond prize.
                if ((TorvanDailyBonusManager.Instance?.CurrentRewardCar ?? TorvanGameplay.CarId.None) != TorvanGameplay.CarId.None)
                    picture = GetCarSprite();
                else { picture = Icon(9); scale = 0.7f; }
                break;
            case TorvanDailyBonusManager.DailyBonus.Mistery: picture = misteryItemIcon; break;
        }
        icon.Transform.LocalScale = new Vec3(scale * IconSize, scale * IconSize, 1f);
        if (drawable != null && picture != null) drawable.Sprite = picture;
    }

    /// <summary>The tile picture's base size (world units), set by the scene builder.</summary>
    public float IconSize = 1f;

    private Sprite? Icon(int i) => i >= 0 && i < dailyBonusIcons.Length ? dailyBonusIcons[i] : null;

    /// <summary>The daily car prize's picture, else the large diamonds.</summary>
    public Sprite? GetCarSprite()
    {
        var car = TorvanDailyBonusManager.Instance?.CurrentRewardCar ?? TorvanGameplay.CarId.None;
        foreach (var c in carIcons)
            if (c.type == car && car != TorvanGameplay.CarId.None) return c.icon;
        return Icon(9);
    }

    // ---- each frame: the reveal and the close ----

    protected override void OnFrame()
    {
        // The reveal takes the frame's time step, while the close below compares absolute times.
        if (alphaFade != 0) StepReveal(MasterDelta);
        // While another popup lies on top the close does not begin; the deadline stays set in the
        // meantime.
        if (closeDailyBonusPopupTimer > 0f && MasterTime >= closeDailyBonusPopupTimer && IsFront)
        {
            // The celebration is over: the popup sinks out, then leaves the stack.
            closeDailyBonusPopupTimer = -1f;
            exitEndsAt = MasterTime + ExitSeconds;
            SceneObject.Broadcast("StartEnterExitAnimation", UIEnterExitAnimations.AnimationType.ExitPopup, ReceiverRule.Optional);
            SceneObject.Broadcast("StartEnterExitAnimation", UIEnterExitAnimations.AnimationType.FadeOutPopup, ReceiverRule.Optional);
        }
        if (exitEndsAt > 0f && MasterTime >= exitEndsAt)
        {
            // Cleared before the pop, so a later frame cannot pop the popup beneath as well.
            exitEndsAt = -1f;
            if (UIManager.Instance is { } ui && IsFront) ui.PopPopup();
        }
    }

    private void StepReveal(float dt)
    {
        if (itemAnimated == null) { alphaFade = 0; return; }
        // The frame that uses up the delay also returns here, so the fade starts on the following
        // one.
        if (alphaAnimationDelay >= 0f) { alphaAnimationDelay -= dt; return; }
        // alphaFade gives the sign: a step of 0.02 seconds changes alpha by 0.03, down while it is
        // -1 and up while it is 1.
        alphaValue += alphaSpeed * dt * alphaFade;
        if (alphaFade < 0 && alphaValue <= 0f)
        {
            alphaValue = 0f;
            // The picture is swapped at zero alpha, where the change cannot be seen.
            if (misteryReward != null)
            {
                SetDayIcon(itemAnimated.icon, misteryReward, true);
                if (itemAnimated.prizeTextField != null) itemAnimated.prizeTextField.text = UIRoot.FormatTextNumber(misteryReward.quantity);
            }
            alphaFade = 1;
        }
        else if (alphaFade > 0 && alphaValue >= 1f)
        {
            alphaValue = 1f;
            // Ends the reveal, so OnFrame stops calling this method; now the button returns and
            // the paid mark may name the prize as received.
            alphaFade = 0;
            SetCollectText();
            ShowCollect(true);
            itemAnimated.Transform.Find("fireworks")?.SceneObject.SetActive(false);
            itemAnimated.ShowPaid(true);
        }
        SetIconAlpha(itemAnimated, alphaValue);
    }

    private static void SetIconAlpha(UIDailyBonusDay tile, float alpha)
    {
        var d = tile.IconDrawable;
        if (d == null) return;
        var c = d.Color;
        // Replaces just the alpha and keeps the drawable's tint; the clamp catches a step that
        // overshoots 0 or 1.
        d.Color = new Color(c.R, c.G, c.B, Math.Clamp(alpha, 0f, 1f));
    }

    private void SetCollectText()
    {
        var label = collectButton?.Transform.Find("tfTextfield")?.SceneObject.GetComponent<UITextField>();
        if (label != null) label.text = Text("collect");
    }

    private void ShowCollect(bool on) => collectButton?.SceneObject.SetActive(on);

    private bool IsFront => UIManager.Instance is { } ui && ReferenceEquals(ui.FrontPopup, popup);

    /// <summary>
    /// The common gate for collecting: the button is hidden during a mystery reveal and after a
    /// collect.
    /// </summary>
    private bool CollectActive => collectButton != null && collectButton.SceneObject.ActiveSelf;

    // ---- buttons ----

    public void Signal_OnOkRelease(UIButton b) => Collect(true);

    /// <summary>
    /// A press on today's tile collects as the button does, except that the spin wheel button is
    /// not refreshed.
    /// </summary>
    public void Signal_OnDailyItemPressed(UIButton b)
    {
        var tile = b.SceneObject.GetComponent<UIDailyBonusDay>();
        if (tile != null && tile.IsToday) Collect(false);
    }

    /// <summary>The back key (from the back-key manager, while this is the front popup): collect when it can.</summary>
    public void OnBackButtonAction()
    {
        // The key press that opened this popup (a skip below it) is not the one that collects.
        if (CollectActive && Time.FrameCount > shownFrame) Collect(true);
    }

    /// <summary>The celebration; the reward was paid when the popup showed.</summary>
    private void Collect(bool fromButton)
    {
        // The first test holds back a collect during the reveal, the second a repeated one in the
        // same showing.
        if (!CollectActive || collected) return;
        collected = true;
        // Only today's pulse stops: the popup's own enter and exit motions keep running.
        if (daysObjects != null && currentDayIdx >= 0 && currentDayIdx < daysObjects.Count)
        {
            var tile = daysObjects[currentDayIdx];
            Tweens.Stop(tile.SceneObject);
            // The tween can stop anywhere between 1 and 1.1, so the size is set back by hand.
            tile.Transform.LocalScale = Vec3.One;
        }
        var sounds = World.FindByTag(TorvanGameplay.SoundsTag);
        sounds?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click, ReceiverRule.Optional);
        StartFireworks(SceneObject.Transform.Find("content/fireworks"));
        if (fromButton) UIRoot.Instance?.RefreshSpinWheelButton();
        ShowCollect(false);
        // OnFrame picks this deadline up; hiding the popup is left to it so that the fireworks can
        // play first.
        closeDailyBonusPopupTimer = MasterTime + CloseDelay;
    }

    /// <summary>
    /// The next opening plays the entry motion again. Being merely hidden does not reset this,
    /// since the popup may return after one above it closes.
    /// </summary>
    public void Signal_OnRemovedFromStack(UIPopup removed) => entered = false;

    /// <summary>The popup left: nothing is left celebrating.</summary>
    public void Signal_OnExit(UIPopup hidden)
    {
        TorvanFireworks.Instance?.ClearFireworks();
        if (daysObjects == null) return;
        // OnShow starts today's pulse anew, so no looping tween needs to keep running on the
        // hidden tiles.
        foreach (var t in daysObjects) Tweens.Stop(t.SceneObject);
    }

    public const int CelebrationFireworks = 25;

    /// <summary>The celebration's fireworks over the popup (only their sound where no fireworks manager runs).</summary>
    public static void StartFireworks(Transform? points)
    {
        if (TorvanFireworks.Instance is { } fireworks) fireworks.StartFireworksEffect(CelebrationFireworks, points);
        else TorvanInterfaceSounds.Instance?.PlayFireworkSound();
    }
}
