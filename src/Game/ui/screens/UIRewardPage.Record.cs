using System.Collections;
using System.Globalization;
using Ravix.Core;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>The results page's record moment: a new best distance slides in "new record" with fireworks; then the mission panel's turn.</summary>
public partial class UIRewardPage
{
    public const int RecordFireworks = 5;

    /// <summary>Sent by the star count-up when it ends (or at once without experience); acts once per entry.</summary>
    public void StartNewRecordAnimation()
    {
        if (payout == null || payout.recordShown) return;
        payout.recordShown = true;
        ShowRunMeters();
        if (hasBeenBestScore)
        {
            EngineLog.Info("Results: new record " + payout.meters.ToString(CultureInfo.InvariantCulture) + " m");
            showFireworks = true;
            if (newRecord != null)
                Tweens.MoveLocal(newRecord, "x", newRecordInitX, animationTime).Delay(animationTime * 1.5f + bestMetersDelay).Ease(Ease.OutBack);
            Pulse(m_pCurrentMetersText?.SceneObject, 0f);
            TorvanInterfaceSounds.Instance?.WheelExtraSpin();
            StartSequence(BestValueUpdate(), nameof(BestValueUpdate));
        }
        if (firstStep) StartMissionSequence();
    }

    private void Pulse(SceneObject? target, float delay)
    {
        if (target == null) return;
        Tweens.ScaleTo(target, scaleFactor, animationTime).Delay(delay).Ease(Ease.InOutCubic);
        Tweens.ScaleTo(target, 1f, animationTime).Delay(delay + animationTime).Ease(Ease.OutBounce);
    }

    private IEnumerator BestValueUpdate()
    {
        yield return Wait.Seconds(bestMetersDelay);
        if (m_pBestMetersText != null) m_pBestMetersText.text = UIRoot.FormatTextNumber(PlayerPersistentData.Instance.GetBestMeters());
        Pulse(m_pBestMetersLabel?.SceneObject, 0f);
        Pulse(m_pBestMetersText?.SceneObject, 0f);
        yield return Wait.Seconds(0.25f);
        if (showFireworks) TorvanFireworks.Instance?.StartFireworksEffect(RecordFireworks, Transform.Find("fireworks"));
    }

    /// <summary>Stops the page's own tweens, sounds and timed parts; the fly-ins are the caller's.</summary>
    public void StopAllPageAnimations()
    {
        showFireworks = false;
        StopSequence(nameof(FirstStep));
        StopSequence(nameof(BestValueUpdate));
        StopSequence(nameof(MissionSequenceWithoutPanel));
        foreach (var o in new[] { newRecord, m_pCurrentMetersText?.SceneObject, m_pBestMetersLabel?.SceneObject, m_pBestMetersText?.SceneObject })
        {
            if (o == null) continue;
            Tweens.Stop(o);
            o.Transform.LocalScale = Vec3.One;
        }
        TorvanInterfaceSounds.Instance?.StopWheelExtraSpinSound();
    }

    /// <summary>Sharing has no service behind it: the click only.</summary>
    public void Signal_OnShareRelease(Ravix.UI.UIButton button)
    {
        TorvanInterfaceSounds.Instance?.PlayGeneralInterfaceSound(TorvanInterfaceSounds.InterfaceSoundsType.Click);
        ServiceNotice.NotAvailable("Sharing");
    }
}
