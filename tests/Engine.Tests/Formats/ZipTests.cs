/*
 * Checks that archives made by ZipWriter read back through Zip, stored or deflated, with or
 * without a password, and that bad input comes back as a failed result. Build makes the archive
 * bytes, Zip.Open takes bytes or a path, and Read or ReadEntry returns a result with Ok, Error,
 * Bytes and Text. Failure shows at two levels: Ok on the archive and Ok on each read, and both
 * need checking.
 */
using System.Text;

namespace Engine.Tests.Formats;

public class ZipTests
{
    private const string Password = "fixture-pass";

    private static byte[] Build(string? password, params (string name, byte[] data, bool compress)[] entries)
    {
        using var w = new ZipWriter(password);
        // Add reports a refused entry only by returning false, so it is asserted here; otherwise a
        // test would go on with an archive that lacks the entry.
        foreach (var (name, data, compress) in entries) Assert.True(w.Add(name, data, compress));
        return w.ToArray()!;
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(null, false)]
    [InlineData(Password, true)]
    [InlineData(Password, false)]
    public void EntriesRoundTripStoredOrDeflatedWithOrWithoutAPassword(string? password, bool compress)
    {
        byte[] json = Encoding.UTF8.GetBytes("{\"levels\": [1, 2, 3]}" + new string(' ', 500));
        byte[] zipped = Build(password, ("data/levels.json", json, compress), ("ünïcode name.txt", Encoding.UTF8.GetBytes("ü"), compress));

        using var zip = Zip.Open(zipped, password);
        Assert.True(zip.Ok, zip.Error);
        Assert.True(zip.TryGetEntry("data/levels.json", out var entry));
        Assert.Equal(password is not null, entry!.IsEncrypted);
        Assert.Equal(compress, entry.IsDeflated);
        var read = zip.ReadEntry(entry);
        Assert.True(read.Ok, read.Error);
        Assert.Equal(json, read.Bytes);

        Assert.Equal("ü", zip.Read("ünïcode name.txt").Text);
        // Names match exactly: neither case nor a leading "./" is smoothed over.
        Assert.False(zip.TryGetEntry("Data/levels.json", out _));
        Assert.False(zip.TryGetEntry("./data/levels.json", out _));
    }

    [Theory]
    [InlineData("wrong-pass", true)]
    [InlineData("wrong-pass", false)]
    [InlineData(null, true)]
    public void AWrongOrMissingPasswordFailsAsAResult(string? password, bool compress)
    {
        byte[] zipped = Build(Password, ("a.txt", Encoding.UTF8.GetBytes(new string('x', 2000)), compress));
        using var e = new TestEngine();
        using var zip = Zip.Open(zipped, password);
        // The archive opens even with a wrong or missing password; the failure appears only when
        // an entry is read, and then with empty bytes.
        Assert.True(zip.Ok);
        var read = zip.Read("a.txt");
        Assert.False(read.Ok);
        Assert.Empty(read.Bytes);
        Assert.DoesNotContain(Log.Lines, l => l.Contains(Password));
    }

    [Fact]
    public void TheSizeCapIsCheckedOnTheInflatedBytes()
    {
        // One byte over the cap, yet the zeros deflate to an archive under 100,000 bytes, so the
        // archive's size gives no hint of the entry's size.
        byte[] zeros = new byte[Zip.MaxEntryBytes + 1];
        byte[] zipped = Build(Password, ("bomb.bin", zeros, true), ("small.bin", new byte[100], true));
        Assert.True(zipped.Length < 100_000);

        using var zip = Zip.Open(zipped, Password);
        Assert.Equal("too large", zip.Read("bomb.bin").Error);
        // The limit is inclusive: 100 bytes fail at 99 and pass at 100.
        Assert.Equal("too large", zip.Read("small.bin", maxBytes: 99).Error);
        Assert.True(zip.Read("small.bin", maxBytes: 100).Ok);
    }

    [Fact]
    public void ADeclaredSizeThatLiesDoesNotGetPastTheCap()
    {
        byte[] zipped = Build(null, ("big.bin", new byte[5000], true));
        // Rewrite the declared uncompressed size (local header at offset 22, central header at offset 24) to 10.
        var central = FindSignature(zipped, 0x02014b50);
        // The only entry's local header starts at offset 0, so 22 is an absolute position, while
        // 24 is counted from the central header. The declared 10 fits the cap of 1000, but the
        // 5000 real bytes do not.
        BitConverter.GetBytes(10).CopyTo(zipped, 22);
        BitConverter.GetBytes(10).CopyTo(zipped, central + 24);
        using var zip = Zip.Open(zipped, null);
        var read = zip.Read("big.bin", maxBytes: 1000);
        Assert.False(read.Ok);
        Assert.Empty(read.Bytes);
    }

    private static int FindSignature(byte[] data, uint signature)
    {
        // Searches from the end, so the last match wins, and starts at Length - 4 so that four
        // bytes can be read. Data shorter than that skips the loop and throws.
        for (int i = data.Length - 4; i >= 0; i--)
            if (BitConverter.ToUInt32(data, i) == signature) return i;
        throw new InvalidOperationException("signature not found");
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    [InlineData(new byte[] { 0x50, 0x4b, 0x03, 0x04, 0, 0, 0, 0 })]
    public void GarbageOpensAsAFailedResult(byte[] bytes)
    {
        using var zip = Zip.Open(bytes, null);
        Assert.False(zip.Ok);
        Assert.NotNull(zip.Error);
        // An archive that failed to open can still be queried: lookups give false and reads give
        // failed results.
        Assert.False(zip.TryGetEntry("a", out _));
        Assert.False(zip.Read("a").Ok);
    }

    [Fact]
    public void OpeningByPathReadsTheArchiveAndAMissingFileIsAResult()
    {
        using var e = new TestEngine();
        string path = Path.Combine(e.Ctx.App.PersistentDataPath, "pack.zip");
        Assert.True(Files.WriteAtomic(path, Build(Password, ("x.txt", Encoding.UTF8.GetBytes("x"), true))));
        using (var zip = Zip.Open(path, Password)) Assert.Equal("x", zip.Read("x.txt").Text);
        using var missing = Zip.Open(Path.Combine(e.Ctx.App.PersistentDataPath, "none.zip"), Password);
        Assert.False(missing.Ok);
    }

    [Fact]
    public void TheWriterRefusesRepeatedNames()
    {
        using var e = new TestEngine();
        using var w = new ZipWriter();
        Assert.True(w.Add("a", "1"));
        Assert.False(w.Add("a", "2"));
        using var zip = Zip.Open(w.ToArray(), null);
        // The first entry wins; the refused second one leaves no trace in the archive.
        Assert.Single(zip.Entries);
        Assert.Equal("1", zip.Read("a").Text);
    }
}
