/*
 * Drives one overlay rectangle through the frame lists of named animations. The constructor only
 * registers an animation; PlayAnimation selects one by name and resets the timer and frame, after
 * which the owner must call Update regularly. Update adds the clock's delta to the timer, and
 * frame changes there, in PlayAnimation or through CurrentFrame go to ShowFrame, which writes the
 * frame's rectangle to the overlay. The remaining members forward to that overlay.
 */
using Ravix.Core;
using Ravix.Math;

namespace Ravix.UI;

/// <summary>
/// An overlay that steps through the frames of an animation, at most one frame per update, on its own clock or
/// the master clock. An animation without frames shows nothing and never finishes.
/// </summary>
public sealed class AnimatedOverlay : UIElement
{
    public delegate void Callback(AnimatedOverlay overlay);

    private readonly Overlay overlay;
    private readonly List<UIAnimation> animations = new();
    private UIAnimation? currentAnimation;
    private float frameTimer;
    private int currentFrame;
    /// <summary>
    /// With looping on, finished means that one pass has completed and stepping goes on; with it
    /// off, it also stops the stepping.
    /// </summary>
    private bool looped = true, paused, finished;
    private float delay;
    private float playTime;
    private Callback? onUpdate, onFinish;
    private TimeSource? timeSource;

    public AnimatedOverlay(RavixMatrix4x4 transform, Rect scrRect, Color color, UIAnimation animation)
    {
        animations.Add(animation);
        overlay = new Overlay(animation.batch, transform, scrRect, animation.frames.Count > 0 ? animation.frames[0] : default, color);
        if (animation.frames.Count == 0) overlay.Visibility = false;
    }

    public Overlay Overlay => overlay;
    public Rect ImageRect => overlay.ImageRect;
    public UIAnimation? CurrentAnimation => currentAnimation;
    /// <summary>
    /// Leaves frameTimer alone, so the new frame lasts only for what remains of the current delay.
    /// </summary>
    public int CurrentFrame { get => currentFrame; set { currentFrame = value; ShowFrame(); } }
    public float PlayTime => playTime;
    public IReadOnlyList<UIAnimation> Animations => animations;
    public TimeSource? TimeSource { get => timeSource; set => timeSource = value; }
    public Callback? OnUpdate { get => onUpdate; set => onUpdate = value; }
    public bool Finished => finished;

    private TimeSource? Clock => timeSource ?? TimeManager.Instance?.MasterSource;

    /// <summary>
    /// The first match in insertion order wins, so a later animation with the same name can't be
    /// reached here.
    /// </summary>
    public UIAnimation? GetAnimation(string name)
    {
        foreach (var a in animations) if (a.name == name) return a;
        return null;
    }

    public void AddAnimation(UIAnimation animation) => animations.Add(animation);

    public void PlayAnimation(string name, float frameRate, bool loop, Callback? finishCallback)
    {
        frameTimer = 0f;
        currentFrame = 0;
        looped = loop;
        onFinish = finishCallback;
        delay = float.IsFinite(frameRate) && frameRate > 0f ? 1f / frameRate : 0f;
        // The clock's total time at the start, not an elapsed duration.
        playTime = Clock?.TotalTime ?? 0f;
        currentAnimation = GetAnimation(name);
        // An unknown name leaves the last picture on the overlay and nothing to step, though the
        // timer, loop flag and callback are already replaced.
        if (currentAnimation is null) return;
        if (overlay.Batch != currentAnimation.batch) overlay.Batch = currentAnimation.batch;
        finished = delay <= 0f;
        ShowFrame();
    }

    /// <summary>
    /// PlayAnimation doesn't clear this flag: an animation started while paused shows its first
    /// frame and waits for Play.
    /// </summary>
    public void Pause() => paused = true;
    public void Play() => paused = false;
    public void Stop() => currentAnimation = null;

    /// <summary>Advances at most one frame; <see cref="OnUpdate"/> is called in every case.</summary>
    public void Update()
    {
        float dt = Clock?.DeltaTime ?? 0f;
        // A NaN added to frameTimer would stay there and make the comparison with delay false
        // until the next PlayAnimation.
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        var a = currentAnimation;
        if (a is not null && a.frames.Count > 0 && !paused && delay > 0f && !(finished && !looped))
        {
            frameTimer += dt;
            if (frameTimer > delay)
            {
                // Keeps the remainder: with a delay of 0.1 and a delta of 0.25, one frame advances
                // and 0.15 carries over, enough for another step on the next update.
                frameTimer -= delay;
                if (currentFrame >= a.frames.Count - 1)
                {
                    // Set before the callback, so a PlayAnimation call inside it can clear the
                    // flag again.
                    finished = true;
                    if (looped) currentFrame = 0;
                    else onFinish?.Invoke(this);
                }
                else currentFrame++;
                ShowFrame();
            }
        }
        onUpdate?.Invoke(this);
    }

    private void ShowFrame()
    {
        var a = currentAnimation;
        if (a is null || a.frames.Count == 0) { if (a is not null) overlay.Visibility = false; return; }
        // Written back to the field, so with 4 frames a requested 7 becomes 3 and -2 becomes 0.
        currentFrame = System.Math.Clamp(currentFrame, 0, a.frames.Count - 1);
        overlay.ImageRect = a.frames[currentFrame];
    }

    public OverlaysBatch? Batch => overlay.Batch;
    public RavixMatrix4x4 Transform { get => overlay.Transform; set => overlay.Transform = value; }
    public Rect ScreenRect { get => overlay.ScreenRect; set => overlay.ScreenRect = value; }
    public Color Color { get => overlay.Color; set => overlay.Color = value; }
    public bool Visibility { get => overlay.Visibility; set => overlay.Visibility = value; }
    public int Depth { get => overlay.Depth; set => overlay.Depth = value; }
    public void SetScissorRect(string name, Rect scissorRect) => overlay.SetScissorRect(name, scissorRect);
    public void SetScissorRectWithTransform(string name, Rect scissorRect, RavixMatrix4x4 transform) => overlay.SetScissorRectWithTransform(name, scissorRect, transform);
    public void RemoveScissorRect() => overlay.RemoveScissorRect();
    public string? GetScissorRectName() => overlay.GetScissorRectName();
    public void Destroy() => overlay.Destroy();
}
