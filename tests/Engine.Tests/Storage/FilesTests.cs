/*
 * Tests the file helpers: SafeJoin, which turns a bare name into a path inside a root or gives
 * null, and the read, write and delete calls, which report failure through their result instead of
 * throwing.
 */
namespace Engine.Tests.Storage;

public class FilesTests
{
    /// <summary>
    /// Refusals cover separators of either kind, colons, control characters, device names with or
    /// without an extension, a trailing dot and any double dot, even the one within "a..b". They
    /// are expected on every platform, not just where the system forbids them.
    /// </summary>
    [Theory]
    [InlineData("save.json", true)]
    [InlineData("pic_01.png", true)]
    [InlineData("naïve name.txt", true)]
    [InlineData(".hidden", true)]
    [InlineData("", false)]
    [InlineData(" ", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("../escape", false)]
    [InlineData("a..b", false)]
    [InlineData("sub/file", false)]
    [InlineData("sub\\file", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:evil", false)]
    [InlineData("C:\\evil", false)]
    [InlineData("stream:alt", false)]
    [InlineData("bell\u0007", false)]
    [InlineData("new\nline", false)]
    [InlineData("NUL", false)]
    [InlineData("con.txt", false)]
    [InlineData("trailingdot.", false)]
    public void SafeJoinAcceptsOnlyPlainNames(string name, bool accepted)
    {
        string root = Path.Combine(Path.GetTempPath(), "torvan-files-root");
        string? joined = Files.SafeJoin(root, name);
        if (!accepted) { Assert.Null(joined); return; }
        Assert.NotNull(joined);
        // An accepted name must end up directly in the root and unaltered.
        Assert.Equal(Path.GetFullPath(root), Path.GetDirectoryName(joined));
        Assert.Equal(name, Path.GetFileName(joined));
    }

    [Fact]
    public void SafeJoinRefusesANullOrEmptyRootAndALongName()
    {
        Assert.Null(Files.SafeJoin(null, "a"));
        Assert.Null(Files.SafeJoin("", "a"));
        Assert.Null(Files.SafeJoin(Path.GetTempPath(), null));
        Assert.Null(Files.SafeJoin(Path.GetTempPath(), new string('a', 256)));
    }

    [Fact]
    public void WriteAtomicReplacesTheFileAndFailuresComeBackAsResults()
    {
        using var e = new TestEngine();
        // The test never creates this folder, so the first write has to do it.
        string dir = Path.Combine(e.Ctx.App.PersistentDataPath, "sub");
        string path = Path.Combine(dir, "data.bin");

        Assert.Null(Files.ReadAllBytes(path));
        Assert.Contains(Log.Lines, l => l.StartsWith("WARN") && l.Contains("data.bin"));

        Assert.True(Files.WriteAtomic(path, new byte[] { 1, 2, 3 }));
        Assert.True(Files.WriteAtomic(path, new byte[] { 4 }));
        Assert.Equal(new byte[] { 4 }, Files.ReadAllBytes(path));
        // The temporary file used for the write must be gone once the replacement has succeeded.
        Assert.False(File.Exists(path + ".tmp"));

        // A folder where the file should be: the write fails without throwing.
        Assert.False(Files.WriteAtomic(dir, new byte[] { 1 }));

        Assert.True(Files.Delete(path));
        Assert.False(Files.Exists(path));
        // Deleting a file that is already gone counts as success.
        Assert.True(Files.Delete(path));
    }
}
