namespace Torvan;

/// <summary>A small popup asking for a video to unlock an upgrade; its words are shown as they are.</summary>
public class VideoPopUp : Behaviour
{
    public string upgradeUnlockStr = "Watch XTIME video to unlock this UPGRADETYPE";
    public UiText? msg;

    public void ShowPopUp()
    {
        Tweens.ScaleTo(SceneObject, Vec3.One, 0.45f).Delay(0.45f).Ease(Ease.OutSine);
        if (msg != null) msg.Text = upgradeUnlockStr;
    }

    public void Close() => Tweens.ScaleTo(SceneObject, Vec3.Zero, 0.35f).Ease(Ease.OutSine);

    public string GetExpectedStr(string text) => text;

    public void Ok() { }
}
