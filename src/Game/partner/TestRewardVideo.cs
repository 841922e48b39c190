using System.Globalization;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// A substitute rewarded-video panel: a countdown of <see cref="videoMaxTime"/> + 1 s, then its close button. It
/// removes itself when the facade exists, and it pays nothing.
/// </summary>
public class TestRewardVideo : Behaviour
{
    [ThreadStatic] public static TestRewardVideo? instance;
    [ThreadStatic] private static float maxTime;

    /// <summary>Seconds a substitute video lasts; 15 until the slider sets it.</summary>
    public static float videoMaxTime { get => maxTime > 0 ? maxTime : 15f; set => maxTime = value; }

    public float startTime;
    public float currentTime;
    public UITextField? timeLeftTxt;
    public UITextField? sliderCurrentValText;
    public SceneObject? closeBtn;
    public SceneObject? panel;

    /// <summary>The countdown as shown: whole seconds while time is left, then empty.</summary>
    public string CountdownText { get; private set; } = "";
    private int shownSeconds = -1;

    protected override void OnCreate()
    {
        if (JAllCalls.instance != null) { SceneObject.SetActive(false); return; }
        World.KeepAcrossLoads(SceneObject);
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnFirstFrame() => SliderChange(videoMaxTime);

    public void ShowRewardVideo()
    {
        startTime = (float)Time.GameTime;
        shownSeconds = -1;
        closeBtn?.SetActive(false);
        panel?.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (panel != null && !panel.ActiveSelf) return;
        currentTime = videoMaxTime + 1 - ((float)Time.GameTime - startTime);
        int seconds = currentTime > 0 ? (int)currentTime : -2;
        if (currentTime <= 0)
        {
            currentTime = 0;
            closeBtn?.SetActive(true);
        }
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        CountdownText = seconds >= 0 ? seconds.ToString(CultureInfo.InvariantCulture) : "";
        if (timeLeftTxt != null) timeLeftTxt.text = CountdownText;
    }

    public void OnClose() => panel?.SetActive(false);

    public void SliderChange(float value)
    {
        videoMaxTime = value;
        if (sliderCurrentValText != null) sliderCurrentValText.text = ((int)value).ToString(CultureInfo.InvariantCulture);
    }
}
