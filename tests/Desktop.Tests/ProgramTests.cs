/*
 * Launches the whole program in process on the headless host and checks what a caller sees: the
 * exit code, stdout, stderr and the log in the data folder. Each test passes its own data folder,
 * except the one that needs an unusable one, and the base folder stands for the executable's own,
 * where settings.json is looked for. The codes checked are 0 for a normal end, 2 for bad options
 * or settings and 3 for a data folder that cannot be used.
 */
namespace Torvan.Desktop.Tests;

/// <summary>Whole launches on the headless host: exit codes, stderr and the log file.</summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// A fresh folder per test instance, so no test finds a log or settings file left by another.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "torvan-program-" + Guid.NewGuid().ToString("N"));
    private string BaseDir => Path.Combine(root, "app");
    private string DataDir => Path.Combine(root, "data");

    public ProgramTests() => Directory.CreateDirectory(BaseDir);

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Returns both streams as text, since an error has to be a single line on stderr and success
    /// has to leave stderr empty.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr, BaseDir);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [InlineData("--headless --frames 3", 0, "")]
    [InlineData("--headless --frames 2 --scene EngineCheck --lang fr --seed 7", 0, "")]
    [InlineData("--help", 0, "")]
    [InlineData("--headless --frames 2 --scene Nowhere", 2, "Torvan: unknown scene 'Nowhere' (registered: ")]
    [InlineData("--frames zero", 2, "Torvan: --frames needs a whole number")]
    [InlineData("--unknown", 2, "Torvan: unknown option '--unknown'")]
    public void ExitCodesAndOneLineOnStderr(string args, int expectedCode, string stderrStart)
    {
        // The options are split at single spaces, so no value in the table can contain one. The
        // data folder is added to every case, even those that fail, to keep logs out of the real
        // one.
        var (code, output, err) = Run([.. args.Split(' '), "--data-dir", DataDir]);
        Assert.Equal(expectedCode, code);
        if (expectedCode == 0) Assert.Equal("", err);
        else
        {
            Assert.StartsWith(stderrStart, err);
            Assert.Single(err.TrimEnd().Split('\n'));
        }
        if (args == "--help") Assert.Contains("--screenshot FILE", output);
    }

    [Fact]
    public void HeadlessRunWritesTheLogInTheDataFolderAndQuitsAfterTheFrames()
    {
        Assert.Equal(0, Run("--headless", "--frames", "5", "--data-dir", DataDir, "--seed", "42").Code);
        var log = File.ReadAllLines(Path.Combine(DataDir, "log.txt"));
        Assert.Contains(log, l => l.Contains("seed 42") && l.Contains("headless"));
        Assert.Equal("INFO Quit at frame 6", log[^1]); // five drawn frames, the sixth runs the quit

        // A second launch keeps the previous log.
        Assert.Equal(0, Run("--headless", "--frames", "1", "--data-dir", DataDir).Code);
        // The second launch draws one frame, so a quit at frame 6 can only come from the first
        // run's log.
        Assert.Contains("Quit at frame 6", File.ReadAllText(Path.Combine(DataDir, "log.prev.txt")));
    }

    [Fact]
    public void ADataFolderThatExistsButCannotBeWrittenStopsTheStart()
    {
        // Other systems have no /proc, so there the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // /proc exists and refuses new files even to root, which file permissions alone do not.
        var (code, output, err) = Run("--headless", "--frames", "2", "--data-dir", "/proc");
        Assert.Equal(3, code);
        Assert.StartsWith("Torvan: the data folder cannot be used", err);
        Assert.Single(err.TrimEnd().Split('\n'));
        // The refusal comes before anything is printed to stdout.
        Assert.Equal("", output);
    }

    [Fact]
    public void SettingsFileBesideTheExecutableIsReadAndABrokenOneStopsTheStart()
    {
        File.WriteAllText(Path.Combine(BaseDir, "settings.json"), "{\"Headless\": true, \"Frames\": \"2\", \"Seed\": 9}");
        // Neither --headless nor --frames is passed, so both come from the file. Frames is written
        // as a string and Seed as a number, and the launch must accept both forms.
        Assert.Equal(0, Run("--data-dir", DataDir).Code);
        Assert.Contains("seed 9", File.ReadAllText(Path.Combine(DataDir, "log.txt")));

        // Cut off after the colon, so it is not valid JSON. The launch must stop with code 2
        // instead of going on with defaults.
        File.WriteAllText(Path.Combine(BaseDir, "settings.json"), "{\"Headless\": ");
        var (code, _, err) = Run("--data-dir", DataDir);
        Assert.Equal(2, code);
        Assert.Contains("settings.json cannot be read", err);
    }
}
