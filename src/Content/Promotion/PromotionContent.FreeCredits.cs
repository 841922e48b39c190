/*
 * Builds the free-credits page of the ads canvas and connects its controls to the behaviours that
 * act on them. Tile presses go to the JFreeCredit on the page, while the daily tile carries a
 * SubTimer and a DailyReward that receives the panel, the claim buttons and the day markers. The
 * DailyReward has to exist before the panel is filled, because the claim buttons bind to it. The
 * page, the panel and the day markers start inactive, and Fill stores the returned page in the
 * handler.
 */
namespace Torvan.Content;

public static partial class PromotionContent
{
    /// <summary>
    /// Prefix of a numbered setting; the number is added from 1, as in ChannelVideoUrl1.
    /// </summary>
    public const string ChannelVideoSetting = "ChannelVideoUrl";
    /// <summary>
    /// Indexed by day - 1, so day 1 gives 200 and day 4 gives 600. The text is shown in the slot
    /// and also parsed as the amount claimed, so each entry must be a plain integer, and the
    /// four-day loop needs four entries.
    /// </summary>
    private static readonly string[] DailyAmounts = { "200", "300", "400", "600" };

    /// <summary>
    /// The free-credits page: four tiles (channel subscription, channel video, games-service and social sign-in),
    /// the daily tile with its countdown, and the four-day reward panel that pops up when the countdown ends.
    /// </summary>
    private static SceneObject BuildFreeCreditPage(SceneObject canvas, JAdsHandler handler)
    {
        var page = View(canvas, "freeCreditPage");
        var credit = page.AddComponent<JFreeCredit>();
        // The length of the credit's own array decides how many settings are read. Index 0 reads
        // the setting numbered 1 and has the fallback ending in partner1.
        for (int i = 0; i < credit.youTubeVideoUrl.Length; i++)
        {
            string fallback = "https://video.invalid/watch/partner" + (i + 1);
            string? value = EngineContext.HasCurrent ? EngineContext.Current.Settings.Get(ChannelVideoSetting + (i + 1), fallback) : fallback;
            // A blank setting counts as missing, and spaces around a real one are trimmed. Without
            // a current engine the value is the fallback already.
            credit.youTubeVideoUrl[i] = string.IsNullOrWhiteSpace(value) ? fallback : value.Trim();
        }
        Localized(StartupCanvas.Label(page, "Title", new Vec2(0, 270), new Vec2(600, 50), "FREE COINS", 32, StartupCanvas.ButtonColour), "free_coins_title");

        // Tiles are 200 wide and their centres 220 apart, which leaves gaps of 20 and centres the
        // row on the page.
        credit.subscribeYT = Tile(page, "SubscribeTile", -330, "SUBSCRIBE", "subscribe_channel", "+1000", credit, nameof(JFreeCredit.OnYoutubeSubscribeBy));
        credit.watchBtn = Tile(page, "VideoTile", -110, "WATCH A VIDEO", "watch_channel_video", "+50", credit, nameof(JFreeCredit.WatchYouTubeVideo));
        credit.signInG = Tile(page, "SignInTile", 110, "SIGN IN", "sign_in", "+250", credit, nameof(JFreeCredit.CheckCreditStuff));
        // A second listener beside the CheckCreditStuff one that Tile attached. The instance is
        // looked up at press time, so it may be created after the page; while it is null the press
        // starts no sign-in.
        credit.signInG.OnClick.AddPersistentListener(() => JAllCalls.instance?.SignInGoogle());
        credit.signInF = Tile(page, "ConnectTile", 330, "CONNECT", "connect", "", credit, nameof(JFreeCredit.CheckCreditStuff));
        credit.signInF.OnClick.AddPersistentListener(() => UIRoot.Instance?.ShowFBLoginSequence(null));

        var daily = StartupCanvas.Box(page, "DailyTile", new Vec2(0, -60), new Vec2(420, 90));
        daily.AddComponent<Image>().Color = StartupCanvas.PanelColour;
        Localized(StartupCanvas.Label(daily, "Title", new Vec2(0, 22), new Vec2(400, 36), "DAILY REWARD", 22, StartupCanvas.TextColour), "daily_reward_title");
        var label = StartupCanvas.Label(daily, "Time", new Vec2(0, -20), new Vec2(400, 36), "", 22, StartupCanvas.ButtonColour);
        var timer = daily.AddComponent<SubTimer>();
        var reward = daily.AddComponent<DailyReward>();
        timer.prefString = "dr_due";
        timer.dicKeyType = "dailyTime";
        timer.keys = new[] { "dailyTime" };
        timer.text = "{0}";
        timer.emptyText = "CLAIM";
        timer.updateDelay = 1f;
        timer.shouldContinuToNextTime = false;
        timer.hoursToGo = 24;
        timer.minuteToGo = 0;
        timer.secondsToGo = 0;
        timer.timeTextUI = label;
        // Unlike the texts made by Localized, this one is given the timer and no target label.
        var claimText = daily.AddComponent<PromotionText>();
        claimText.key = "claim";
        claimText.timer = timer;

        var panel = StartupCanvas.Panel(page, "DailyPanel", new Vec2(0, -190), new Vec2(900, 170), StartupCanvas.PanelColour).SceneObject;
        panel.GetComponent<Image>()!.RaycastTarget = true;
        // Zero scale as well as inactive: showing the panel takes both activating it and scaling
        // it up.
        panel.Transform.LocalScale = Vec3.Zero;
        panel.SetActive(false);
        reward.panel = panel;
        // Fills index 0 of claimButton, and Today0 does the same for todaySymbol, so that day n
        // sits at index n in both lists. Without these two, day 1 would land at index 0.
        var hidden = StartupCanvas.Box(panel, "ClaimDay0", new Vec2(-600, 0), new Vec2(10, 10));
        hidden.SetActive(false);
        reward.claimButton.Add(hidden.AddComponent<UiButton>());
        var hiddenToday = StartupCanvas.Box(panel, "Today0", new Vec2(-600, 0), new Vec2(10, 10));
        hiddenToday.SetActive(false);
        reward.todaySymbol.Add(hiddenToday);
        for (int day = 1; day <= 4; day++)
        {
            // Day 1 is at -330 and day 4 at 330. With slots 200 wide the outer edges reach 430 on
            // either side, inside the 900-wide panel.
            float x = -330 + (day - 1) * 220;
            var slotObject = StartupCanvas.Box(panel, "Day" + day, new Vec2(x, 30), new Vec2(200, 90));
            slotObject.AddComponent<Image>().Color = Slot;
            var slot = slotObject.AddComponent<DailyRewardSP>();
            slot.dayTxt = StartupCanvas.Label(slotObject, "DayText", new Vec2(0, 22), new Vec2(190, 30), "", 18, StartupCanvas.TextColour);
            slot.volumeTxt = StartupCanvas.Label(slotObject, "Volume", new Vec2(30, -18), new Vec2(120, 30), "", 18, StartupCanvas.ButtonColour);
            var coin = StartupCanvas.Panel(slotObject, "Coins", new Vec2(-50, -18), new Vec2(26, 26), StartupCanvas.ButtonColour);
            slot.imageType.Add(coin);
            var volume = new DailyRewardVolume { prefValue = "dr_day" + day, volume = DailyAmounts[day - 1], currentNType = 0, rewardAction = DailyRewardVolume.TypeOfAction.give };
            slot.SetReward(day, volume.volume, volume.currentNType);

            // Declared inside the loop so that each listener captures its own amount; day 3 claims
            // 400. Parsing here makes a malformed entry throw while the page is built and not when
            // a button is pressed.
            int amount = int.Parse(volume.volume, System.Globalization.CultureInfo.InvariantCulture);
            // Each claim button gets two listeners, OnClaimed by method name and OnClaimReward
            // with the day's amount. It starts non-interactable, so neither can run from a press
            // until something enables it.
            var claim = StartupCanvas.Button(panel, "ClaimDay" + day, new Vec2(x, -45), new Vec2(160, 40), "CLAIM", StartupCanvas.ButtonColour, reward, nameof(DailyReward.OnClaimed));
            claim.OnClick.AddPersistentListener(() => reward.OnClaimReward(amount));
            claim.Interactable = false;
            // Relies on StartupCanvas.Button having made a child named "Label" with a UiText;
            // without one this line throws.
            Localized(claim.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<UiText>()!, "claim");
            var pulse = claim.SceneObject.AddComponent<ClipPlayer>();
            var clip = new Clip("ClaimPulse", 0.8f, WrapMode.Loop);
            // Green goes from 0.62 up to 0.8 and back within 0.8 seconds. The first and last keys
            // are equal, so the loop has no jump.
            clip.SetCurve<Image>("", "Color.G", new Curve(new Keyframe(0f, 0.62f), new Keyframe(0.4f, 0.8f), new Keyframe(0.8f, 0.62f)));
            pulse.DefaultClip = clip;
            pulse.AddClip(clip);
            pulse.Enabled = false;
            var shine = claim.SceneObject.AddComponent<ShineEffect>();
            shine.target = claim.SceneObject.GetComponent<Image>();
            // Pulse and shine both start disabled, matching the button's non-interactable state.
            shine.Enabled = false;
            reward.claimButton.Add(claim);
            var today = StartupCanvas.Label(panel, "Today" + day, new Vec2(x, 88), new Vec2(160, 24), "TODAY", 16, StartupCanvas.ButtonColour).SceneObject;
            today.SetActive(false);
            reward.todaySymbol.Add(today);
        }
        Close(page, "CloseFreeCredits", new Vec2(440, 285), handler, nameof(JAdsHandler.HideAll), 48);
        return page;
    }

    /// <summary>
    /// Makes one tile of the top row. The method is passed by name and must exist on the target,
    /// hence nameof at the call sites.
    /// </summary>
    private static UiButton Tile(SceneObject page, string name, float x, string label, string key, string reward, Component target, string method)
    {
        var tile = StartupCanvas.Button(page, name, new Vec2(x, 120), new Vec2(200, 150), label, StartupCanvas.LinkColour, target, method);
        Localized(tile.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<UiText>()!, key);
        // An empty reward, as on the connect tile, adds no label. The label ignores presses so
        // that they reach the tile beneath it.
        if (reward.Length > 0) StartupCanvas.Label(tile.SceneObject, "Reward", new Vec2(0, -45), new Vec2(180, 30), reward, 18, StartupCanvas.ButtonColour).RaycastTarget = false;
        return tile;
    }

    /// <summary>
    /// Puts the text component on the label's own object and returns the same label, so the call
    /// can wrap the one that creates it.
    /// </summary>
    private static UiText Localized(UiText text, string key)
    {
        var localized = text.SceneObject.AddComponent<PromotionText>();
        localized.key = key;
        localized.target = text;
        return text;
    }
}
