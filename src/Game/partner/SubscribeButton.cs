using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>A channel-subscribe button that turns itself off once the subscription counts as done.</summary>
public class SubscribeButton : Behaviour
{
    private UiButton? button;

    protected override void OnCreate() => button = SceneObject.GetComponent<UiButton>();

    protected override void OnFirstFrame()
    {
        if (button != null && JAllCalls.instance != null && JAllCalls.IsSubscribeChannel()) button.Interactable = false;
    }

    protected override void OnActivated()
    {
        JFreeCredit.OnSubscribed += OnSubscribed;
        EngineLog.Info("Subscribed Event Added");
    }

    protected override void OnDeactivated()
    {
        JFreeCredit.OnSubscribed -= OnSubscribed;
        EngineLog.Info("Subscribed Event Removed");
    }

    public void SubscribeNow() => JAllCalls.instance?.OnYoutubeSubscribeClick();

    public void OnSubscribed()
    {
        if (button != null) button.Interactable = false;
    }
}

/// <summary>A channel button on a game screen that hides itself, with its picture, once subscribed.</summary>
public class YouTubeButton : Behaviour
{
    public SceneObject? picObj;

    protected override void OnFirstFrame() => CheckIsAlreadySubscribe();

    public void CheckIsAlreadySubscribe()
    {
        if (!JAllCalls.IsSubscribeChannel()) return;
        SceneObject.SetActive(false);
        picObj?.SetActive(false);
    }
}
