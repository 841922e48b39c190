namespace Torvan.Tests.Data;

/// <summary>
/// The data folder as a kill of the process would leave it at every moment of a stretch of play: one copy before
/// anything is written and one after each file the game replaces (every write goes through one atomic replace, so
/// between two replaces the disk does not change). Each copy can then be launched as the next start would be.
/// </summary>
public sealed class KillPoints : IDisposable
{
    private readonly string source;
    private readonly string root = Path.Combine(Path.GetTempPath(), "torvan-kills-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> folders = new();
    private readonly List<string> copies = new();

    /// <summary>Starts watching <paramref name="dataDir"/>; the first point is the folder as it is now.</summary>
    public KillPoints(string dataDir)
    {
        source = dataDir;
        Keep("start");
        Files.AfterReplace = path => Keep(Path.GetFileName(path));
    }

    /// <summary>Each point's folder, in order, with the file whose replace made it.</summary>
    public IReadOnlyList<string> Folders => folders;

    public void Stop() => Files.AfterReplace = null;

    private void Keep(string after)
    {
        string dir = Path.Combine(root, folders.Count.ToString("D3") + "-" + after);
        Directory.CreateDirectory(dir);
        foreach (string file in Directory.GetFiles(source))
        {
            string name = Path.GetFileName(file);
            if (name.EndsWith(".tmp", StringComparison.Ordinal) || name.StartsWith("log", StringComparison.Ordinal)) continue;
            File.Copy(file, Path.Combine(dir, name));
        }
        folders.Add(dir);
    }

    /// <summary>A fresh copy of a point's folder to launch from (a launch writes into its folder).</summary>
    public string CopyOf(string folder)
    {
        string dir = Path.Combine(Path.GetTempPath(), "torvan-relaunch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        foreach (string file in Directory.GetFiles(folder)) File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
        copies.Add(dir);
        return dir;
    }

    public void Dispose()
    {
        Stop();
        foreach (string dir in copies.Append(root))
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
