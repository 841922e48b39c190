using Ravix.Core;

namespace Torvan;

/// <summary>
/// Fireworks over a set of placeholder points: a caller names an object whose children mark where fireworks may
/// go, and gets that many of them, fired at random in bursts of up to three. Each placeholder gets one firework
/// the first time it is used; later calls stop, clear and fire the same one, so nothing piles up.
/// </summary>
public class TorvanFireworks : Manager<TorvanFireworks>
{
    /// <summary>The name of the firework made under each placeholder point.</summary>
    public const string FireworkName = "Firework";
    public const float FirstBurstDelay = 0.5f;

    public SceneObject? fireworksTemplate;
    public TorvanInterfaceSounds? interfaceSounds;
    /// <summary>Each firework takes one of these at random when it fires; none keeps the template's colour.</summary>
    public Color[] fireworkColours = Array.Empty<Color>();
    [NotContent] public Vec3[] fireworksPlaceHolders = Array.Empty<Vec3>();
    [NotContent] public Particles?[] fireworks = Array.Empty<Particles?>();
    [NotContent] public List<Particles> fireworksToPlay = new();
    [NotContent] public float fireworksTimer = -1f;
    [NotContent] public int fireworksPlaceHoldersCount;

    private readonly List<int> freeIndexes = new();

    public static TorvanFireworks? Instance => Get();

    protected override void OnCreate()
    {
        base.OnCreate();
        World.KeepAcrossLoads(SceneObject);
    }

    protected override void OnFirstFrame() => FindSounds();

    private void FindSounds() =>
        interfaceSounds ??= World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();

    /// <summary>
    /// Fires <paramref name="fireworksCount"/> fireworks over the children of <paramref name="placeholders"/>; the
    /// count is held to the number of children, and 0 or less (or no children) fires nothing.
    /// </summary>
    public void StartFireworksEffect(int fireworksCount, Transform? placeholders)
    {
        ClearFireworks();
        int points = placeholders?.ChildCount ?? 0;
        if (placeholders == null || points == 0 || fireworksCount <= 0) return;
        FindSounds();
        interfaceSounds?.PlayFireworkSound();

        fireworksPlaceHoldersCount = points;
        if (fireworks.Length < points)
        {
            fireworks = new Particles?[points];
            fireworksPlaceHolders = new Vec3[points];
        }
        for (int i = 0; i < points; i++)
        {
            var point = placeholders.GetChild(i);
            fireworksPlaceHolders[i] = point.Position;
            fireworks[i] = FireworkAt(point);
        }
        for (int i = points; i < fireworks.Length; i++) fireworks[i] = null;

        freeIndexes.Clear();
        for (int i = 0; i < points; i++) freeIndexes.Add(i);
        var rng = Rng.Shared;
        int count = Math.Min(fireworksCount, points);
        for (int n = 0; n < count; n++)
        {
            int at = rng.Range(0, freeIndexes.Count);
            var firework = fireworks[freeIndexes[at]];
            if (firework != null) fireworksToPlay.Add(firework);
            freeIndexes.RemoveAt(at);
        }
        fireworksTimer = fireworksToPlay.Count > 0 ? ActorLinks.MasterTime + FirstBurstDelay : -1f;
    }

    /// <summary>The placeholder's own firework: the one an earlier call made, else a new one from the template.</summary>
    private Particles? FireworkAt(Transform point)
    {
        for (int c = 0; c < point.ChildCount; c++)
        {
            var child = point.GetChild(c);
            if (child.SceneObject.Name == FireworkName) return child.SceneObject.GetComponent<Particles>();
        }
        if (fireworksTemplate == null) return null;
        var made = World.Instantiate(fireworksTemplate, point.Position, Quat.Identity, point);
        made.Name = FireworkName;
        made.Layer = point.SceneObject.Layer;
        var particles = made.GetComponent<Particles>();
        particles?.Stop();
        particles?.Clear();
        return particles;
    }

    /// <summary>Stops and clears the current call's fireworks at once and cancels the bursts still to come.</summary>
    public void ClearFireworks()
    {
        fireworksTimer = -1f;
        fireworksToPlay.Clear();
        for (int i = 0; i < fireworksPlaceHoldersCount && i < fireworks.Length; i++)
        {
            var f = fireworks[i];
            if (f == null || !World.Exists(f)) continue;
            f.Stop();
            f.Clear();
        }
    }

    protected override void OnFrame() => UpdateFireworks();

    /// <summary>One burst of up to three fireworks when its time has come, then the time of the next.</summary>
    public void UpdateFireworks()
    {
        if (fireworksTimer <= 0f) return;
        float now = ActorLinks.MasterTime;
        if (now < fireworksTimer) return;
        var rng = Rng.Shared;
        FireNext(rng.Range(1.75f, 2.75f));
        if (fireworksToPlay.Count > 0) FireNext(rng.Range(1.5f, 2.5f));
        if (fireworksToPlay.Count > 0) FireNext(rng.Range(1.75f, 2.75f));
        fireworksTimer = fireworksToPlay.Count > 0 ? now + rng.Range(0.1f, 0.2f) : -1f;
    }

    private void FireNext(float startSize)
    {
        var f = fireworksToPlay[0];
        fireworksToPlay.RemoveAt(0);
        if (!World.Exists(f)) return;
        f.StartSize = startSize;
        if (fireworkColours.Length > 0) f.StartColor = fireworkColours[Rng.Shared.Range(0, fireworkColours.Length)];
        f.Play();
    }
}
