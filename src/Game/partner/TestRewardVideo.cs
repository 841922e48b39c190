namespace Torvan;

/// <summary>A substitute rewarded-video panel; it removes itself when the facade exists, and it pays nothing.</summary>
public class TestRewardVideo : Behaviour
{
    [ThreadStatic] public static TestRewardVideo? instance;
    [ThreadStatic] public static float videoMaxTime;

    public float startTime;
    public float currentTime;
    public SceneObject? closeBtn;
    public SceneObject? panel;

    protected override void OnCreate()
    {
        if (videoMaxTime <= 0) videoMaxTime = 15f;
        if (JAllCalls.instance != null) { SceneObject.SetActive(false); return; }
        World.KeepAcrossLoads(SceneObject);
        instance = this;
    }

    public void ShowRewardVideo()
    {
        startTime = (float)Time.GameTime;
        closeBtn?.SetActive(false);
        panel?.SetActive(true);
    }

    protected override void OnFrame()
    {
        currentTime = videoMaxTime + 1 - ((float)Time.GameTime - startTime);
        if (currentTime > 0) return;
        currentTime = 0;
        closeBtn?.SetActive(true);
    }

    public void OnClose() => panel?.SetActive(false);
    public void SliderChange(float value) => videoMaxTime = value;
}
