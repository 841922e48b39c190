using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>A list that rolls slowly upward by itself (credits) until a finger holds or flicks it, and starts over at its end.</summary>
public class UIScrollerController : Behaviour
{
    public const float RollSpeed = 0.5f;

    [NotContent] public UIScroller? scr;
    [NotContent] public bool isMovingUnderMouse;

    protected override void OnCreate() => scr = SceneObject.GetComponent<UIScroller>();

    protected override void OnFrame()
    {
        if (Pointer.Pressed) isMovingUnderMouse = true;
        if (Pointer.Released) isMovingUnderMouse = false;
        if (scr == null || isMovingUnderMouse) return;
        float dt = UIManager.Instance?.UITimeSource.DeltaTime ?? 0f;
        float v = scr.OffsetVelocity.Y;
        if (v * v >= dt) return;
        var offset = scr.Offset;
        scr.Offset = new Vec2(0f, offset.Y + RollSpeed * dt);
        var range = scr.OffsetRect;
        if (scr.Offset.Y >= range.YMax) scr.Offset = new Vec2(0f, range.YMin);
    }
}

/// <summary>Animations that run only while a button can be pressed: stopped (at their first frame) while it is disabled.</summary>
public class StopAnimOnButtonDisable : Behaviour
{
    public UIButton? Button;
    public List<ClipPlayer?> Animations = new();
    public bool RewindOnStop = true, RewindOnEnable = true;

    protected override void OnFirstFrame()
    {
        if (Button == null) EngineLog.Error("Missing button reference!");
        if (Animations.Count == 0) EngineLog.Error("No Animations found!");
        if (Button == null) return;
        Button.onDisableEvent.AddTarget(SceneObject, nameof(StopAnim));
        Button.onEnableEvent.AddTarget(SceneObject, nameof(ResumeAnim));
    }

    public void StopAnim(UIButton b)
    {
        foreach (var a in Animations)
        {
            if (a == null) continue;
            if (!RewindOnStop) { a.Stop(); continue; }
            // The first frame is sampled while the clip still plays: a stopped clip is not sampled.
            a.Rewind();
            AtStart(a);
            a.Stop();
        }
    }

    public void ResumeAnim(UIButton b)
    {
        foreach (var a in Animations)
        {
            if (a == null) continue;
            if (!RewindOnEnable) { a.Play(); continue; }
            a.Rewind();
            a.Play();
            AtStart(a);
        }
    }

    private static void AtStart(ClipPlayer a)
    {
        if (a.DefaultClip is { } clip && a.GetState(clip.Name) is { } state) state.NormalizedTime = 0f;
        a.Sample();
    }
}

/// <summary>A text that takes a smaller size while it is longer than a count of characters.</summary>
public class AdaptText : Behaviour
{
    public int CharCount, WantedSize;
    [NotContent] public int defaultSize;
    [NotContent] public UITextField? textfield;

    protected override void OnCreate()
    {
        textfield = SceneObject.GetComponent<UITextField>();
        if (textfield != null) defaultSize = textfield.size;
    }

    protected override void OnFrame()
    {
        if (textfield == null) return;
        int wanted = textfield.text.Length > CharCount ? WantedSize : defaultSize;
        if (wanted == textfield.size) return;
        textfield.size = wanted;
        textfield.ApplyParameters(true);
    }
}

/// <summary>Starts the object's looping animation at a random point, so copies of it run out of step.</summary>
public class AnimationRandomTime : Behaviour
{
    protected override void OnFirstFrame()
    {
        var player = SceneObject.GetComponent<ClipPlayer>();
        if (player?.DefaultClip is not { } clip)
        {
            EngineLog.Warn("AnimationRandomTime -> animation component not found!");
            return;
        }
        player.Play(clip.Name);
        if (player.GetState(clip.Name) is { } state) state.NormalizedTime = Rng.CreateIndependent().Range(0f, 0.99f);
    }
}

/// <summary>What animation clips call by name: the unlock's camera shake and sound, the new-mission sound.</summary>
public class UIGenericEvents : Behaviour
{
    public void UnlockAndShakeCam()
    {
        World.FindByTag(TorvanGameplay.MainCameraTag)?.Send("StartShakeCamera", new FollowCharacter.ShakeData(0.2f, 0.4f, 0.5f), ReceiverRule.Optional);
        TorvanInterfaceSounds.Instance?.PlayUnlockSound();
    }

    public void PlayNewMissionSound() => TorvanSounds.Instance?.PlayGeneralGameSound(TorvanSounds.GeneralGameSounds.MissionCompleted);
}

/// <summary>A row of store links: a press clicks and is logged, and opens nothing.</summary>
public class UILinksBar : Behaviour
{
    public void OnDownloadVersionRelease(UIButton b)
    {
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click);
        EngineLog.Info("LINK BUTTON: " + b.SceneObject.Name);
    }
}
