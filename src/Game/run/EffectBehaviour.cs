namespace Torvan;

/// <summary>
/// A pooled effect: it places itself when asked, plays once and gives itself back. The release is a timer on
/// scaled time, renewed by every start and cleared when the effect is deactivated.
/// </summary>
public class EffectBehaviour : Behaviour
{
    /// <summary>Where and how an effect starts. The pool reuses one; the effect copies what it needs.</summary>
    public sealed class EffectSpawnParameters
    {
        public Transform? spawnTransform;
        public Vec3 spawnOffset;
        public Vec3 spawnPoint;
        public bool shouldParentToTransform;

        public EffectSpawnParameters() { }

        public EffectSpawnParameters(Transform spawnTransform, Vec3 spawnOffset, bool shouldParentToTransform) =>
            Set(spawnTransform, spawnOffset, shouldParentToTransform);

        public void Set(Transform spawnTransform, Vec3 spawnOffset, bool shouldParentToTransform)
        {
            this.spawnTransform = spawnTransform;
            this.spawnOffset = spawnOffset;
            this.shouldParentToTransform = shouldParentToTransform;
        }

        public Transform? SpawnTransform => spawnTransform;
        public Vec3 SpawnOffset => spawnOffset;
        public bool ParentToTransform => shouldParentToTransform;
        public Vec3 SpawnPoint { get => spawnPoint; set => spawnPoint = value; }
    }

    /// <summary>Seconds an effect without particles stays out.</summary>
    public const float PlainReleaseSeconds = 2f;

    /// <summary>Seconds an effect with particles stays out after its particle system's duration.</summary>
    public const float ParticleTailSeconds = 0.5f;

    public TorvanObjectsPool.ObjectType effectType = TorvanObjectsPool.ObjectType.None;
    [NotContent] public Particles? particleSystem;

    // Scaled seconds left until the effect goes back; below 0 when it is not out.
    private float releaseTimer = -1f;

    public bool IsReleasePending => releaseTimer >= 0f;

    protected override void OnCreate()
    {
        particleSystem = GetComponent<Particles>();
        particleSystem?.Stop(true);
    }

    protected override void OnDeactivated() => releaseTimer = -1f;

    private void Spawn(EffectSpawnParameters p)
    {
        if (p.spawnTransform is { } at && !at.IsDestroyed)
        {
            Transform.Position = at.Position + p.spawnOffset;
            Transform.Rotation = at.Rotation;
            if (p.shouldParentToTransform) Transform.SetParent(at, true);
        }
        if (!SceneObject.ActiveInHierarchy) return;
        if (particleSystem is not null)
        {
            particleSystem.Clear(true);
            particleSystem.Play(true);
            releaseTimer = particleSystem.Duration + ParticleTailSeconds;
        }
        else releaseTimer = PlainReleaseSeconds;
    }

    private void SpawnInPoint(Vec3 point)
    {
        Transform.Position = point;
        if (particleSystem is not null)
        {
            particleSystem.Play(true);
            releaseTimer = particleSystem.Duration + ParticleTailSeconds;
        }
        else releaseTimer = PlainReleaseSeconds;
    }

    private void OnGameover()
    {
        Log.Info("FREEING EFFECTS");
        HandBack();
    }

    protected override void OnFrame()
    {
        if (releaseTimer < 0f) return;
        releaseTimer -= Time.Delta;
        if (releaseTimer >= 0f) return;
        HandBack();
    }

    private void HandBack()
    {
        releaseTimer = -1f;
        particleSystem?.Stop(true);
        TorvanObjectsPool.Instance?.EffectFinshed(this);
    }
}
