using Ravix.Extras;

namespace Torvan.Content;

/// <summary>
/// Makes the gallery's billboard calls: writes the bundled sponsor files into the data folder when missing,
/// prepares and deals the network's materials, fills the scene's list, and logs what the boards show.
/// </summary>
public sealed class ExtrasBillboards : Behaviour
{
    public const string PictureA = "Sponsors/sponsor_a.jpg", PictureB = "Sponsors/sponsor_b.jpg", PictureC = "Sponsors/sponsor_c.png";
    public const string FileA = "extras_sponsor_a.jpg", FileC = "extras_sponsor_c.png";

    [NotContent] public ExternalTexturesManager? files, network, scene;
    private bool dealt;
    private int preparedFrame = -1;

    protected override void OnCreate()
    {
        WriteWhenMissing(FileC, PictureC);
        WriteWhenMissing(FileA, PictureA);
        if (files != null) files.FileLoaded += item => Log.Info($"Billboards: file {item.url} on {item.material?.Name}");
    }

    private static void WriteWhenMissing(string file, string bundled)
    {
        string? path = Files.SafeJoin(App.PersistentDataPath, file);
        if (path == null || File.Exists(path)) return;
        var bytes = ContentFiles.Read(bundled);
        if (bytes == null || !Files.WriteAtomic(path, bytes)) Log.Warn("Billboards: could not write " + file);
    }

    protected override void OnFirstFrame()
    {
        network?.PreloadTessalyTextures();
        scene?.FillMaterialList();
    }

    protected override void OnFrame()
    {
        if (dealt || network == null || !network.PreparationDone) return;
        // The level starts a frame after the preparation ended.
        if (preparedFrame < 0) { preparedFrame = (int)Time.FrameCount; return; }
        if (Time.FrameCount <= preparedFrame) return;
        dealt = true;
        network.OnLevelStarted();
        var line = new System.Text.StringBuilder("Billboards:");
        foreach (var tag in network.tagsEnable)
            foreach (var o in World.FindAllByTag(tag.ToString()))
                line.Append(' ').Append(o.Name).Append(' ').Append(o.GetComponent<MeshDrawable>()?.SharedMaterial?.Name);
        Log.Info(line.ToString());
    }
}
