using Ravix.Core;

namespace Ravix.UI;

/// <summary>
/// A short, self-ending UI animation from a pooled template: one clip (held at its end), usually a text inside.
/// The UI manager steps flyers in use after each frame; at the clip's end the flyer returns to its pool, which hides
/// it and fires <see cref="onEnd"/>.
/// </summary>
public class UIFlyer : IntrusiveListNode<UIFlyer>, IPoolObject<UIFlyer>, IPoolCollectionObject<UIFlyer>
{
    /// <summary>Invoked with the flyer when a stopped flyer starts playing.</summary>
    public Signal onPlay = Signal.Create<UIFlyer>();
    /// <summary>Invoked with the flyer when it returns to its pool (its end, or Stop). One-shot listeners remove themselves.</summary>
    public Signal onEnd = Signal.Create<UIFlyer>();

    private ClipPlayer? flyerAnimation;
    private string clipName = "";
    private ClipState? flyerAnimState;
    private bool animationLooked;
    private bool isPlaying, isPaused;
    private Pool<UIFlyer> pool;
    private bool isUsed;
    private uint instanceID;
    private PoolCollection<UIFlyer> poolCollection;
    private uint originalID;

    public Pool<UIFlyer> Pool { get => pool; set => pool = value; }
    public bool IsUsed { get => isUsed; set => isUsed = value; }
    public uint InstanceID { get => instanceID; set => instanceID = value; }
    public PoolCollection<UIFlyer> PoolCollection { get => poolCollection; set => poolCollection = value; }
    public uint OriginalID { get => originalID; set => originalID = value; }

    public bool IsPlaying => isPlaying;
    public bool IsPaused => isPaused;
    public ClipPlayer? Animation { get { EnsureAnimation(); return flyerAnimation; } }
    public ClipState? AnimState { get { EnsureAnimation(); return flyerAnimState; } }
    public string ClipName => clipName;

    protected override void OnCreate() => EnsureAnimation();

    /// <summary>Finds the clip player and its default clip on first need (creation or the first pool hook).</summary>
    private void EnsureAnimation()
    {
        if (animationLooked) return;
        animationLooked = true;
        flyerAnimation = SceneObject.GetComponentInChildren<ClipPlayer>(true);
        if (flyerAnimation is null) return;
        var clip = flyerAnimation.DefaultClip ?? (flyerAnimation.Clips.Count > 0 ? flyerAnimation.Clips[0] : null);
        if (clip is null) { flyerAnimation = null; return; }
        clipName = clip.Name;
        if (!flyerAnimation.IsPlaying && flyerAnimation.SceneObject.ActiveInHierarchy) flyerAnimation.Play(clipName);
        flyerAnimState = flyerAnimation.GetState(clipName);
        if (flyerAnimState is not null) flyerAnimState.WrapMode = WrapMode.ClampForever;
    }

    public void Play()
    {
        EnsureAnimation();
        if (!isPlaying)
        {
            if (flyerAnimState is not null) flyerAnimState.Speed = 1f;
            isPlaying = true;
            isPaused = false;
            onPlay.Invoke(this);
        }
        else if (isPaused)
        {
            if (flyerAnimState is not null) flyerAnimState.Speed = 1f;
            isPaused = false;
        }
    }

    public void Pause()
    {
        if (!isPlaying || isPaused) return;
        if (flyerAnimState is not null) flyerAnimState.Speed = 0f;
        isPaused = true;
    }

    /// <summary>Ends a playing flyer at once: rewinds it and returns it to its pool (which fires <see cref="onEnd"/>).</summary>
    public void Stop()
    {
        if (!isPlaying) return;
        if (flyerAnimState is not null)
        {
            flyerAnimState.NormalizedTime = 0f;
            flyerAnimState.Speed = 0f;
        }
        isPlaying = false;
        if (!poolCollection.IsNull) poolCollection.Free(this);
    }

    /// <summary>Returns the flyer to its pool once its clip has run to the end (a flyer without a clip ends at once).</summary>
    public void UpdateFlyer()
    {
        if (!isPlaying || isPaused || poolCollection.IsNull) return;
        if (flyerAnimState is null || flyerAnimState.NormalizedTime >= 1f)
        {
            isPlaying = false;
            poolCollection.Free(this);
        }
    }

    public void OnInstantiation()
    {
        EnsureAnimation();
        if (flyerAnimState is not null) flyerAnimState.Speed = 0f;
    }

    public void OnRequested()
    {
        EnsureAnimation();
        if (flyerAnimation is not null)
        {
            flyerAnimation.Play(clipName);
            flyerAnimState = flyerAnimation.GetState(clipName);
            if (flyerAnimState is not null)
            {
                flyerAnimState.WrapMode = WrapMode.ClampForever;
                flyerAnimState.NormalizedTime = 0f;
            }
            flyerAnimation.Sample();
        }
        isPlaying = false;
        isPaused = false;
    }

    public void OnFreed()
    {
        onEnd.Invoke(this);
        isPlaying = false;
        isPaused = false;
    }

    protected override void OnDestroyed()
    {
        if (!poolCollection.IsNull) poolCollection.OnDestroyed(this);
        if (!pool.IsNull) pool.OnDestroyed(this);
    }
}
