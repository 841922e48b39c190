/*
 * Exercises input scripts at three depths: parsing text in memory, loading files with their
 * includes, and whole headless launches through Program.Run. Each test case gets its own temp
 * root, with the program's base folder and data folder beneath it, and Dispose removes the tree
 * afterwards. The launch tests write a script, run the program until it exits, then judge it by
 * its exit code and by log.txt in the data folder.
 */
namespace Torvan.Desktop.Tests;

/// <summary>The input script's commands, its includes, and a scripted launch from the splash to the start page.</summary>
public sealed class InputScriptTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each case, so each one gets a fresh GUID and
    /// starts without saved data, which the fresh-install test relies on.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "torvan-input-" + Guid.NewGuid().ToString("N"));
    private string BaseDir => Path.Combine(root, "app");
    private string DataDir => Path.Combine(root, "data");

    /// <summary>
    /// Creating the base folder also creates root above it, so Dispose has something to delete even
    /// in tests that write no file.
    /// </summary>
    public InputScriptTests() => Directory.CreateDirectory(BaseDir);

    public void Dispose()
    {
        // Clean-up is best effort: a file still held open must not turn a passing test into a
        // failure.
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Returns the program's exit code and drops its standard output. The data folder is not
    /// implied: a caller has to pass --data-dir DataDir, or LogLines will look in a folder the run
    /// did not use.
    /// </summary>
    private int Run(TextWriter stderr, params string[] args) => Program.Run(args, new StringWriter(), stderr, BaseDir);
    /// <summary>
    /// Reads the file again on each access and throws if it is absent, so use it only after a
    /// launch and keep the result in a local.
    /// </summary>
    private string[] LogLines => File.ReadAllLines(Path.Combine(DataDir, "log.txt"));

    /// <summary>
    /// The name may include subfolders, which are created on the way; the full path comes back for
    /// use as a script argument.
    /// </summary>
    private string Write(string name, string text)
    {
        string path = Path.Combine(root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [InlineData("click StartPage/AnchorBottomRight/Play\npointer 0.5 0.25\npress\nrelease\n", 4, "")]
    [InlineData("key Escape\nhold Left\nup Left\nkey F7", 4, "")]
    [InlineData("click", 0, "line 1: click needs two numbers, X and Y in pixels, or an object name")]
    [InlineData("pointer 0.5", 0, "line 1: pointer needs two fractions")]
    [InlineData("pointer 1.5 0", 0, "line 1: pointer needs two fractions")]
    [InlineData("press now", 0, "line 1: press takes no value")]
    [InlineData("\nkey Esc", 0, "line 2: key needs a key name")]
    [InlineData("hold 5", 0, "line 1: hold needs a key name")]
    [InlineData("include", 0, "line 1: include needs a file name")]
    [InlineData("focus off\nfocus on", 2, "")]
    [InlineData("focus away", 0, "line 1: focus needs on or off")]
    [InlineData("pointer 0.5 0.5\ntap\npress\ndrag 0.5 0.25 5\nrelease 0.5 0.2\nrelease", 6, "")]
    [InlineData("tap twice", 0, "line 1: tap takes no value")]
    [InlineData("drag 0.5 0.5", 0, "line 1: drag needs two fractions of the window from 0 to 1 and a whole number of frames")]
    [InlineData("drag 0.5 0.5 0", 0, "line 1: drag needs two fractions")]
    [InlineData("drag 0.5 1.2 4", 0, "line 1: drag needs two fractions")]
    [InlineData("release 0.5", 0, "line 1: release takes no value, or two fractions")]
    [InlineData("release 2 0.5", 0, "line 1: release takes no value, or two fractions")]
    public void CommandsAreReadAsATable(string text, int commands, string error)
    {
        bool ok = InputScript.TryParse(text, out var script, out string message);
        Assert.Equal(error == "", ok);
        if (ok) Assert.Equal(commands, script!.Commands.Count);
        else Assert.Contains(error, message);
    }

    [Fact]
    public void AnIncludeRunsItsLinesInPlaceRelativeToTheIncludingFile()
    {
        // more/tail.input exists only below shared, so loading succeeds only if the nested include
        // is resolved from route.input's folder and not from main.input's.
        Write("shared/route.input", "wait 2\ninclude more/tail.input\n");
        Write("shared/more/tail.input", "key Escape\n");
        string main = Write("main.input", "wait 1\ninclude shared/route.input\nquit\n");
        Assert.True(InputScript.TryLoad(main, out var script, out string error), error);
        // The include lines leave no command of their own: wait 1, then wait 2 and key Escape from
        // the included files, then quit.
        Assert.Equal(new[] { InputScript.Kind.Wait, InputScript.Kind.Wait, InputScript.Kind.Key, InputScript.Kind.Quit },
                     script!.Commands.Select(c => c.Kind));
    }

    [Fact]
    public void ACyclicDeepOrMissingIncludeIsABadLine()
    {
        string self = Write("self.input", "wait 1\ninclude self.input\n");
        Assert.False(InputScript.TryLoad(self, out _, out string error));
        Assert.Contains("input script line 2", error);
        Assert.Contains("repeat itself", error);

        // Ten files each include the next and deep10 ends the chain, so nothing repeats and only
        // the depth limit of 8 can stop the load.
        for (int i = 0; i < 10; i++) Write($"deep{i}.input", $"include deep{i + 1}.input\n");
        Write("deep10.input", "wait 1\n");
        Assert.False(InputScript.TryLoad(Path.Combine(root, "deep0.input"), out _, out error));
        Assert.Contains("deeper than 8", error);

        string missing = Write("missing.input", "include nowhere.input\n");
        Assert.False(InputScript.TryLoad(missing, out _, out error));
        Assert.Contains("not found", error);

        var stderr = new StringWriter();
        // The same bad script given to the program ends it with exit code 2 and a message on
        // standard error.
        Assert.Equal(2, Run(stderr, "--headless", "--input", self, "--data-dir", DataDir));
        Assert.StartsWith("Torvan: input script line 2", stderr.ToString());
    }

    [Fact]
    public void AScriptClicksItsWayFromAFreshInstallToTheStartPage()
    {
        // The first clicks need no waitfor, because click itself waits for its object to appear.
        // CloseBigAd and StartPage are awaited explicitly.
        Write("start-page.input", "click Accept\nclick Guest\nwaitfor CloseBigAd\nclick CloseBigAd\nclick MenuCanvas/Play\nwaitfor StartPage\n");
        string main = Write("startup.input", "include start-page.input\nwait 10\nquit\n");
        // No --frames limit is given, so the run depends on the script reaching its quit line.
        Assert.Equal(0, Run(new StringWriter(), "--headless", "--input", main, "--data-dir", DataDir));
        var log = LogLines;
        Assert.Single(log, l => l.Contains("Start-up: SignInPage → Menu"));
        Assert.Single(log, l => l.Contains("Start-up: Menu → preloader"));
        Assert.Contains(log, l => l.Contains("Preloader: StartPage open after "));
        Assert.Contains(log, l => l.Contains("Input script: quit"));
    }

    [Theory]
    [InlineData("waitfor")]
    [InlineData("click")]
    public void AnObjectThatNeverAppearsIsOneLineAndTheLaunchQuits(string command)
    {
        string main = Write("lost.input", command + " NoSuchObject\nquit\n");
        Assert.Equal(0, Run(new StringWriter(), "--headless", "--input", main, "--frames", "5000", "--data-dir", DataDir));
        var log = LogLines;
        Assert.Single(log, l => l.Contains("Input script: NoSuchObject did not appear (line 1)"));
        Assert.DoesNotContain(log, l => l.Contains("Input script: quit"));
        Assert.DoesNotContain(log, l => l.Contains("Quit at frame 5001"));
    }
}
