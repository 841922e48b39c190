using Ravix.Track;
using static Torvan.NeverendingTrackModified;

namespace Torvan.Tests.Roads;

/// <summary>
/// A headless engine with a tracked car and small block templates built in a few lines: straight blocks of a
/// given length and token count, with layers, optional objects and links.
/// </summary>
public sealed class TrackFixture : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public NeverendingPlayer Car { get; private set; } = null!;
    public List<string> CarMessages { get; } = new();

    public static NeverendingBlock.Layer Easy => new() { name = "Easy", diffMin = 0, diffMax = 40 };
    public static NeverendingBlock.Layer Hard => new() { name = "Hard", diffMin = 41, diffMax = 100 };
    public static NeverendingBlock.Layer Relax => new() { name = "Relax", diffMin = 0, diffMax = 100 };
    public static NeverendingBlock.Layer All => new() { name = "All", diffMin = 0, diffMax = 100 };

    public TrackFixture(bool withCar = true)
    {
        Host.Context.MakeCurrent();
        Rng.SetRootSeed(7);
        var tm = World.CreateObject("TimeManager");
        tm.AddComponent<Ravix.Core.TimeManager>().managefocus = false;
        if (withCar) Car = NewCar("Player");
    }

    public NeverendingPlayer NewCar(string name)
    {
        var car = World.CreateObject(name);
        car.Tag = "Player";
        car.AddComponent<MessageLog>().Into = CarMessages;
        return car.AddComponent<NeverendingPlayer>();
    }

    /// <summary>A straight block template along +Z: entry link at the origin, exit at (0, 0, length), tokens chained.</summary>
    public static NeverendingBlock Block(string name, float length, int tokens = 2, params NeverendingBlock.Layer[] layers)
    {
        var block = Torvan.Content.BlockLibrary.Skeleton(name, length, tokens);
        block.layers = layers;
        block.frequency = NeverendingBlock.Frequency.Lowest;
        block.cacheSize = NeverendingBlock.CacheSize.Small;
        return block;
    }

    /// <summary>An optional object under a block with a renderer, shown for the layers in the mask.</summary>
    public static NeverendingObject Optional(NeverendingBlock block, int mask)
    {
        var o = block.SceneObject.CreateChild("Optional" + mask);
        o.AddComponent<MeshDrawable>().Mesh = MeshBuilder.Box(1f);
        var no = o.AddComponent<NeverendingObject>();
        no.layersMask = mask;
        return no;
    }

    /// <summary>The game's track over the given sceneries, on an object named "Track" built inactive and then switched on.</summary>
    public NeverendingTrackModified Track(params AmbientData[] sceneries) => Track(t => { }, sceneries);

    public NeverendingTrackModified Track(Action<NeverendingTrackModified> configure, params AmbientData[] sceneries)
    {
        var o = World.CreateObject("Track");
        o.SetActive(false);
        var track = o.AddComponent<NeverendingTrackModified>();
        track.ambientsBlockList = sceneries.ToList();
        configure(track);
        o.SetActive(true);
        return track;
    }

    public static AmbientData Scenery(AmbientName name, params NeverendingBlock[] blocks) => new() { ambientId = name, blocks = blocks };

    /// <summary>Starts a run as the run controller does: "OnGameover", then "OnStartGame".</summary>
    public void StartRun(NeverendingTrack track)
    {
        track.SceneObject.Send("OnGameover");
        track.SceneObject.Send("OnStartGame");
    }

    /// <summary>Puts the car at a distance along the road and runs a frame (the track steps, then the tracker).</summary>
    public void DriveTo(float z, float x = 0f)
    {
        Car.Transform.Position = new Vec3(x, 0f, z);
        Host.Step();
    }

    /// <summary>The blocks on a branch, head first, by template name.</summary>
    public static List<string> Road(NeverendingTrack.BlocksBranch branch)
    {
        var names = new List<string>();
        for (var n = branch.head; n != null; n = n.next) names.Add(n.block!.Name.Replace("(Clone)", "").Trim());
        return names;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the tracker's messages on the car's object.</summary>
public sealed class MessageLog : Behaviour
{
    [NotContent] public List<string>? Into;
    private void OnStartRunning() => Into?.Add("OnStartRunning");
    private void OnBlockChanged() => Into?.Add("OnBlockChanged");
    private void OnBranchChanged() => Into?.Add("OnBranchChanged");
    private void OnEndRunning() => Into?.Add("OnEndRunning");
}
