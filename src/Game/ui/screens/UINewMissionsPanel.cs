/*
 * Fills the panel for one driver mission in two looks. UpdatePanel shows goal and reward and
 * decides between the new-mission animation and the normal one, by comparing the mission's id with
 * the last id remembered for the current environment; those ids are loaded from Prefs in OnCreate
 * and written back on each UpdatePanel call that has a mission. UpdateRewardPanel shows the
 * completed or failed look, and UpdateRewardPanelForcePassed then turns a filled panel into a
 * completed one. Both looks share SetRewardItem for the reward line and the progress group, and
 * FindDiamond for the diamond icon.
 */
using System.Globalization;
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The tier mission of the location being driven. On the garage and booster pages it shows the goal and the
/// reward (with a new-mission look the first time a mission is seen for a location); on the results page it
/// shows passed or failed, pays the mission's reward through the missions' own guard, counts the pass, opens a
/// location at mission levels 4, 8 and 12 while it is still locked, and then hands the page on.
/// </summary>
public partial class UINewMissionsPanel : Behaviour
{
    /// <summary>
    /// Prefix of the Prefs keys that remember seen missions; changing it makes stored ids
    /// unreachable, so missions already seen would play the new-mission animation again.
    /// </summary>
    public const string OldMissionKeyBase = "koldm_id";
    public const float EndWait = 2f;

    public ClipPlayer? Anim;
    public UITextField? NewMissionText;
    /// <summary>A one-line look (the garage's): the mission's description alone.</summary>
    public UITextField? missionText;
    public UITextField? titleText, descriptionText;
    public UITextField? rewardText, rewardValue;
    public SceneObject? coinsRewardItem, expRewardItem, gemsRewardItem;
    public SceneObject? missionCompletedItem;
    public UITextField? progressTextPrefix, progressTextGoal, progressTextPostfix;
    public SceneObject? progressGroup;
    public SceneObject? diamondIcon;
    public UITextField? specialText;
    public Sprite? missionFailedSprite, missionCompletedSprite;
    public Transform?[] MissionPanelActiveStuff = Array.Empty<Transform?>();
    public Transform?[] MissionPanelNewActiveStuff = Array.Empty<Transform?>();

    [NotContent] public string xpPostfix = "";
    /// <summary>
    /// The progress group's x before the first centring; null until SetRewardItem has measured it
    /// once.
    /// </summary>
    private float? progressGroupHomeX;
    /// <summary>
    /// Last mission id shown per environment, a copy of what Prefs holds. An id that is missing or
    /// differs from the current mission's marks that mission as new.
    /// </summary>
    [NotContent] public readonly Dictionary<TorvanEnvironment.Environments, string> m_kOldMissions = new();
    [NotContent] public string kOldMissKey_base = OldMissionKeyBase;

    /// <summary>
    /// Environments whose remembered ids OnCreate loads. One that is not listed starts without an
    /// entry, so its first unpassed mission after creation counts as new even if Prefs holds its
    /// id.
    /// </summary>
    private static readonly TorvanEnvironment.Environments[] PanelEnvironments =
    {
        TorvanEnvironment.Environments.Europe, TorvanEnvironment.Environments.NY,
        TorvanEnvironment.Environments.Asia, TorvanEnvironment.Environments.USA,
    };

    /// <summary>
    /// Falls back to the key itself when there is no loader or no text, so a missing translation
    /// shows up as its key.
    /// </summary>
    private static string Localized(string key) => TorvanDataLoader.Instance?.GetLocaleString(key) ?? key;
    private static string Number(int n) => UIRoot.FormatTextNumber(n);

    protected override void OnCreate()
    {
        // Read once here, so a later language change does not reach it, and a reward line filled
        // before creation would have no postfix.
        xpPostfix = Localized("xp_postfix");
        if (NewMissionText != null)
        {
            string caption = Localized("new_mission");
            // An underscore means the lookup returned the raw key "new_mission" and not a
            // translation, so a fixed English caption is used.
            NewMissionText.text = caption.Contains('_') ? "NEW MISSION !" : caption.ToUpperInvariant();
        }
        foreach (var env in PanelEnvironments) m_kOldMissions[env] = Prefs.GetString(OldMissionKey(env), "");
    }

    /// <summary>
    /// For example "koldm_id_Europe". The enum member's name is part of the stored key, so renaming
    /// a member loses its remembered mission.
    /// </summary>
    private string OldMissionKey(TorvanEnvironment.Environments env) => kOldMissKey_base + "_" + env.ToString();

    protected override void OnDeactivated()
    {
        if (Anim == null) return;
        Anim.Stop();
        // Both sets are hidden, so the next activation starts with neither look until UpdatePanel,
        // a clip or SkipNewMissionAnim brings one back.
        Show(MissionPanelActiveStuff, false);
        Show(MissionPanelNewActiveStuff, false);
    }

    private static void Show(Transform?[] set, bool show)
    {
        // Array slots left empty in the scene are skipped.
        foreach (var t in set) t?.SceneObject.SetActive(show);
    }

    private static void SetText(UITextField? field, string text)
    {
        if (field == null) return;
        // Assigning the text is followed by ApplyParameters; SetRewardItem depends on this when it
        // measures the goal's width right after setting it.
        field.text = text;
        field.ApplyParameters();
    }

    private void FindDiamond(string path)
    {
        // The first icon found is kept, and a path that finds nothing is tried again on the next
        // call. An icon already assigned also skips the search for specialText.
        if (diamondIcon != null) return;
        diamondIcon = Transform.Find(path)?.SceneObject;
        specialText ??= Transform.Find(path + "/tape_new_mission/special_text")?.SceneObject.GetComponent<UITextField>();
    }

    // ------------------------------------------------------------------ garage and booster view

    /// <summary>The goal and reward of the location's mission, with the new-mission look for a mission not seen there yet.</summary>
    public void UpdatePanel(TorvanSingleRunMissions.DriverMission? currentMission)
    {
        FindDiamond("RightSide/diamond");
        Transform.Find("RightSide/diamond/tape_new_mission")?.SceneObject.SetActive(false);
        // Cleared before the null check below, so a call without a mission does not leave the
        // previous reward standing.
        SetText(rewardValue, "");
        // Without the gameplay managers or their environment component, the mission is remembered
        // under Europe.
        var env = World.FindByTag(TorvanGameplay.GameplayManagersTag)?.GetComponent<TorvanEnvironment>()?.currentEnvironment
                  ?? TorvanEnvironment.Environments.Europe;
        if (Anim != null)
        {
            m_kOldMissions.TryGetValue(env, out var oldId);
            // This must be worked out before the id is stored below, or no mission would ever look
            // new. With "m3" remembered and "m4" current and not passed, it is true; the next call
            // finds "m4" remembered and gives false. A passed mission never gets the new look.
            bool isNew = currentMission != null && currentMission.id != oldId && !currentMission.IsPassed;
            if (isNew)
            {
                Anim.Play("MissionPanelNewMission@");
                // Queued behind the new-mission clip, so the panel ends in its normal look.
                Anim.PlayQueued("MissionPanel@");
            }
            else
            {
                // A mission already seen goes straight to the normal look; the object sets are
                // switched by hand because the new-mission clip does not run.
                Show(MissionPanelActiveStuff, true);
                Show(MissionPanelNewActiveStuff, false);
                Anim.Sample();
                Anim.Play("MissionPanel@");
            }
        }
        if (missionText != null) missionText.text = currentMission?.description ?? "";
        // With no mission the remembered id stays as it is, and title, description and diamond
        // keep what an earlier call gave them.
        if (currentMission == null) return;
        // Dictionary and Prefs are written together: the first answers the next call in this run,
        // the second the next OnCreate.
        m_kOldMissions[env] = currentMission.id;
        Prefs.SetString(OldMissionKey(env), currentMission.id);

        SetText(titleText, Localized("run_goal"));
        SetText(descriptionText, currentMission.description);
        SetRewardItem(currentMission, false);
        // Emptied first because the text is set again only for a diamond mission; otherwise the
        // last special caption would remain.
        SetText(specialText, "");
        bool diamond = currentMission.DiamondRewardActive;
        diamondIcon?.SetActive(diamond);
        if (diamond) SetText(specialText, Localized("special_mission"));
    }

    /// <summary>Jumps the panel to its normal look (a page is left, or Play was pressed).</summary>
    public void SkipNewMissionAnim()
    {
        if (Anim == null) return;
        var state = Anim.GetState("MissionPanel@");
        // Moves the clip's state to 90 percent of its length, for example 1.8 seconds into a 2
        // second clip, so that only its end is left. The object sets are then switched directly
        // and do not wait for the clip.
        if (state != null) state.Time = state.Length * 0.9f;
        Anim.Play("MissionPanel@");
        Show(MissionPanelActiveStuff, true);
        Show(MissionPanelNewActiveStuff, false);
    }

    /// <summary>
    /// Fills the reward line for both looks. With isOnReward false it writes the reward and the
    /// stamp's visibility, then returns; with true it also writes the progress text and recentres
    /// its group, and leaves the stamp hidden for ShowStamp to bring back.
    /// </summary>
    private void SetRewardItem(TorvanSingleRunMissions.DriverMission mission, bool isOnReward)
    {
        SetText(rewardText, Localized("win"));
        coinsRewardItem?.SetActive(false);
        expRewardItem?.SetActive(false);
        gemsRewardItem?.SetActive(false);
        var reward = mission.Reward;
        string passedXp = Number(reward.GetRewardPassed());
        bool noReward = mission.rewardType == TorvanSingleRunMissions.SingleRunMissionsRewardType.None;
        if (!isOnReward)
        {
            // A finished mission has nothing left to win, so both reward fields go blank and the
            // stamp shows instead.
            if (mission.Done)
            {
                SetText(rewardText, "");
                SetText(rewardValue, "");
            }
            else SetText(rewardValue, noReward ? "0 " + xpPostfix : passedXp + " " + xpPostfix + (mission.DiamondRewardActive ? "+" : ""));
            missionCompletedItem?.SetActive(mission.Done);
            return;
        }
        if (mission.Done) SetText(rewardValue, noReward ? "0 " + xpPostfix : passedXp + (mission.DiamondRewardActive ? " +" : ""));
        else
        {
            // A failed mission pays nothing, so the diamond and both reward texts are taken away.
            diamondIcon?.SetActive(false);
            SetText(rewardText, "");
            SetText(rewardValue, "");
        }
        // A completed mission shows its target as the count, so a counter that ran past it never
        // reads as 12 of 10. Otherwise the counter is rounded: 7.4 shows as 7, and an exact half
        // goes to the even number.
        int shown = mission.Done ? mission.checkCounter : (int)MathF.Round(mission.counter);
        SetText(progressTextPrefix, "[ " + Number(shown) + " / ");
        SetText(progressTextGoal, Number(mission.checkCounter));
        SetText(progressTextPostfix, "]");
        if (progressTextGoal != null && progressTextPostfix != null && progressGroup != null)
        {
            // Has to come after the goal text is set, since the layout below depends on its
            // measured width.
            float goalWidth = progressTextGoal.GetTextSize().X;
            var post = progressTextPostfix.Transform.LocalPosition;
            // The closing bracket is put 0.2 units behind the end of the goal number, so it
            // follows goals of different lengths.
            progressTextPostfix.Transform.LocalPosition = new Vec3(progressTextGoal.Transform.LocalPosition.X + goalWidth + 0.2f, post.Y, post.Z);
            // Centred from where the scene put the group, so a panel filled after every run stays in place.
            var g = progressGroup.Transform.LocalPosition;
            // Only the first call stores the position. Using the current x each time would add the
            // shift again: with a goal width of 0.6 the group would stand at -0.4, then at -0.8.
            progressGroupHomeX ??= g.X;
            // Moves left by half of what the goal and its 0.2 gap take up, which keeps the middle
            // steady: home 0 and width 0.6 give -0.4.
            progressGroup.Transform.LocalPosition = new Vec3(progressGroupHomeX.Value - goalWidth * 0.5f - 0.1f, g.Y, g.Z);
        }
        missionCompletedItem?.SetActive(false);
    }

    // ------------------------------------------------------------------ results view

    /// <summary>The results look: the mission's description, completed or failed, and what it pays.</summary>
    public void UpdateRewardPanel(TorvanSingleRunMissions.DriverMission? currentMission, bool isOnReward)
    {
        FindDiamond("diamond");
        if (currentMission == null)
        {
            // No mission for this location: the panel has nothing to show.
            SceneObject.SetActive(false);
            return;
        }
        // Undoes the hiding done by an earlier call that had no mission.
        SceneObject.SetActive(true);
        SetText(titleText, currentMission.description);
        SetText(descriptionText, Localized(currentMission.Done ? "mission_completed" : "mission_failed"));
        SetText(rewardText, "");
        SetText(rewardValue, "");
        // The progress fields are cleared here because SetRewardItem returns before writing them
        // when isOnReward is false, and an earlier run's count would remain.
        SetText(progressTextPrefix, "");
        SetText(progressTextGoal, "");
        SetText(progressTextPostfix, "");
        SetRewardItem(currentMission, isOnReward);
        SetText(specialText, "");
        bool diamond = currentMission.DiamondRewardActive;
        // Comes after SetRewardItem and has the last word on the icon: it shows only for a
        // completed diamond mission, while the special caption below also appears on a failed one.
        diamondIcon?.SetActive(diamond && currentMission.Done);
        if (diamond) SetText(specialText, Localized("special_mission"));
    }

    /// <summary>A mission bought off: fireworks, no reward line, the completed stamp.</summary>
    public void UpdateRewardPanelForcePassed(TorvanSingleRunMissions.DriverMission? currentMission)
    {
        // Changes only the reward line, the reward items and the stamp; title, description and
        // progress keep what UpdateRewardPanel wrote, so that call should come first.
        StartMissionFireworks();
        SetText(rewardText, "");
        SetText(rewardValue, "");
        coinsRewardItem?.SetActive(false);
        expRewardItem?.SetActive(false);
        gemsRewardItem?.SetActive(false);
        ShowStamp(true);
    }

    public void ResetRewardDiamond() => diamondIcon?.SetActive(false);

    private void ShowStamp(bool completed)
    {
        if (missionCompletedItem == null) return;
        // SetRewardItem may have hidden the stamp, so it is switched on here before its sprite is
        // chosen.
        missionCompletedItem.SetActive(true);
        var d = missionCompletedItem.GetComponent<SpriteDrawable>();
        if (d != null) d.Sprite = completed ? missionCompletedSprite : missionFailedSprite;
    }

    private static void StartMissionFireworks()
    {
        var page = ServiceLinks.ActivePage?.Invoke();
        // Plays at the active page's "fireworks_mission" child; without a page or that child the
        // effect gets a null anchor.
        TorvanFireworks.Instance?.StartFireworksEffect(5, page?.Transform.Find("fireworks_mission"));
    }
}
