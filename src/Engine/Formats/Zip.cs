using System.Diagnostics.CodeAnalysis;
using System.Text;
using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip;

namespace Engine;

/// <summary>
/// Reading ZIP archives held in memory: Stored and Deflate entries, optionally with traditional encryption.
/// Entry names are UTF-8 and are only ever compared, never used as paths. Failures come back as results;
/// the password is never logged.
/// </summary>
public static class Zip
{
    /// <summary>Largest entry <see cref="ZipReader.ReadEntry"/> returns, checked while inflating.</summary>
    public const int MaxEntryBytes = 10 * 1024 * 1024;

    /// <summary>Largest archive file <see cref="Open(string, string?)"/> reads.</summary>
    public const int MaxArchiveBytes = 64 * 1024 * 1024;

    internal static StringCodec Codec() =>
        StringCodec.FromEncoding(Encoding.UTF8).WithZipCryptoEncoding(Encoding.UTF8);

    public static ZipReader Open(byte[]? bytes, string? password = null)
    {
        if (bytes is null || bytes.Length == 0) return ZipReader.Failed("no data");
        return ZipReader.Create(bytes, password);
    }

    public static ZipReader Open(string? path, string? password = null)
    {
        if (string.IsNullOrEmpty(path)) return ZipReader.Failed("no path");
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return ZipReader.Failed("file not found");
            if (info.Length > MaxArchiveBytes) return ZipReader.Failed("archive too large");
        }
        catch (Exception e) { return ZipReader.Failed("file unreadable: " + e.GetType().Name); }
        var bytes = Files.ReadAllBytes(path);
        return bytes is null ? ZipReader.Failed("file unreadable") : Open(bytes, password);
    }
}

/// <summary>One entry of an open archive.</summary>
public sealed class ZipEntryInfo
{
    internal readonly ZipEntry Entry;
    internal readonly ZipReader Owner;
    internal ZipEntryInfo(ZipEntry e, ZipReader owner) { Entry = e; Owner = owner; }

    public string Name => Entry.Name;
    /// <summary>The size the archive declares (not trusted when reading).</summary>
    public long Size => Entry.Size;
    public long CompressedSize => Entry.CompressedSize;
    public bool IsEncrypted => Entry.IsCrypted;
    public bool IsDirectory => Entry.IsDirectory;
    public bool IsDeflated => Entry.CompressionMethod == CompressionMethod.Deflated;
}

/// <summary>The outcome of reading one entry.</summary>
public readonly struct ZipReadResult
{
    public bool Ok => Error is null;
    public string? Error { get; }
    public byte[] Bytes { get; }
    public string Text => Bytes.Length == 0 ? "" : Files.DecodeUtf8(Bytes);

    internal ZipReadResult(byte[]? bytes, string? error)
    {
        Bytes = error is null && bytes is not null ? bytes : Array.Empty<byte>();
        Error = error;
    }
}

/// <summary>An opened archive, or the reason it could not be opened (<see cref="Ok"/> false).</summary>
public sealed class ZipReader : IDisposable
{
    private readonly ZipFile? file;
    private readonly bool hasPassword;
    private readonly Dictionary<string, ZipEntryInfo> byName = new(StringComparer.Ordinal);
    private readonly List<ZipEntryInfo> entries = new();

    public bool Ok => Error is null;
    public string? Error { get; }
    public IReadOnlyList<ZipEntryInfo> Entries => entries;

    private ZipReader(string error) => Error = error;

    private ZipReader(ZipFile file, bool hasPassword)
    {
        this.file = file;
        this.hasPassword = hasPassword;
        foreach (ZipEntry e in file)
        {
            var info = new ZipEntryInfo(e, this);
            entries.Add(info);
            byName.TryAdd(e.Name, info);
        }
    }

    internal static ZipReader Failed(string error) => new(error);

    internal static ZipReader Create(byte[] bytes, string? password)
    {
        ZipFile? zf = null;
        try
        {
            zf = new ZipFile(new MemoryStream(bytes, writable: false), leaveOpen: false, Zip.Codec());
            bool has = !string.IsNullOrEmpty(password);
            if (has) zf.Password = password;
            return new ZipReader(zf, has);
        }
        catch (Exception e)
        {
            zf?.Close();
            return new ZipReader("not a readable archive (" + e.GetType().Name + ")");
        }
    }

    /// <summary>The entry with exactly this name (case-sensitive, no path cleaning).</summary>
    public bool TryGetEntry(string? name, [NotNullWhen(true)] out ZipEntryInfo? entry)
    {
        entry = null;
        return name is not null && byName.TryGetValue(name, out entry);
    }

    /// <summary>
    /// Inflates (and decrypts) one entry. The cap is <paramref name="maxBytes"/>, at most
    /// <see cref="Zip.MaxEntryBytes"/>, and is enforced on the bytes actually produced. The checksum is verified,
    /// so a wrong password or damaged data fails.
    /// </summary>
    public ZipReadResult ReadEntry(ZipEntryInfo? entry, int maxBytes = Zip.MaxEntryBytes)
    {
        if (file is null) return new ZipReadResult(null, Error ?? "archive not open");
        if (entry is null) return new ZipReadResult(null, "no entry");
        var e = entry.Entry;
        if (!ReferenceEquals(entry.Owner, this))
            return new ZipReadResult(null, "entry of another archive");
        if (e.IsDirectory) return new ZipReadResult(null, "entry is a folder");
        if (e.CompressionMethod != CompressionMethod.Stored && e.CompressionMethod != CompressionMethod.Deflated)
            return new ZipReadResult(null, "unsupported compression");
        if (e.AESKeySize != 0) return new ZipReadResult(null, "unsupported encryption");
        if (e.IsCrypted && !hasPassword) return new ZipReadResult(null, "password required");
        int cap = Math.Clamp(maxBytes, 0, Zip.MaxEntryBytes);
        if (e.Size > cap) return new ZipReadResult(null, "too large");
        try
        {
            using var input = file.GetInputStream(e);
            var output = new MemoryStream(e.Size > 0 ? (int)e.Size : 4096);
            var buffer = new byte[16 * 1024];
            var crc = new Crc32();
            long total = 0;
            while (true)
            {
                int n = input.Read(buffer, 0, buffer.Length);
                if (n <= 0) break;
                total += n;
                if (total > cap) return new ZipReadResult(null, "too large");
                output.Write(buffer, 0, n);
                crc.Update(new ArraySegment<byte>(buffer, 0, n));
            }
            if (e.HasCrc && (crc.Value & 0xFFFFFFFFL) != (e.Crc & 0xFFFFFFFFL))
                return new ZipReadResult(null, e.IsCrypted ? "wrong password or damaged entry" : "damaged entry");
            return new ZipReadResult(output.ToArray(), null);
        }
        catch (ZipException ex) when (e.IsCrypted && ex.Message.Contains("password", StringComparison.OrdinalIgnoreCase))
        {
            return new ZipReadResult(null, "wrong password");
        }
        catch (Exception ex)
        {
            return new ZipReadResult(null, (e.IsCrypted ? "wrong password or damaged entry (" : "damaged entry (") + ex.GetType().Name + ")");
        }
    }

    /// <summary>Looks up and reads an entry in one call.</summary>
    public ZipReadResult Read(string name, int maxBytes = Zip.MaxEntryBytes) =>
        TryGetEntry(name, out var e) ? ReadEntry(e, maxBytes) : new ZipReadResult(null, "no such entry");

    public void Dispose() => file?.Close();
}

/// <summary>
/// Builds an archive in memory (optionally with traditional encryption, never Zip64), for fixtures and the
/// built-in archive. Entry times are fixed so the layout does not depend on the clock.
/// </summary>
public sealed class ZipWriter : IDisposable
{
    private static readonly DateTime FixedTime = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private readonly MemoryStream buffer = new();
    private readonly ZipOutputStream zip;
    private readonly HashSet<string> names = new(StringComparer.Ordinal);
    private byte[]? finished;

    public ZipWriter(string? password = null, int compressionLevel = 6)
    {
        zip = new ZipOutputStream(buffer, Zip.Codec()) { IsStreamOwner = false, UseZip64 = UseZip64.Off };
        zip.SetLevel(Math.Clamp(compressionLevel, 0, 9));
        if (!string.IsNullOrEmpty(password)) zip.Password = password;
    }

    /// <summary>Adds an entry; false (logged) for an empty or repeated name, or after <see cref="ToArray"/>.</summary>
    public bool Add(string name, byte[] data, bool compress = true)
    {
        if (finished is not null || string.IsNullOrEmpty(name) || data is null || !names.Add(name))
        {
            Log.Warn("ZipWriter: entry refused (empty or repeated name, or archive already finished)");
            return false;
        }
        try
        {
            var entry = new ZipEntry(name)
            {
                DateTime = FixedTime,
                IsUnicodeText = true,
                CompressionMethod = compress ? CompressionMethod.Deflated : CompressionMethod.Stored,
            };
            if (!compress)
            {
                var crc = new Crc32();
                crc.Update(data);
                entry.Size = data.Length;
                entry.Crc = crc.Value;
            }
            zip.PutNextEntry(entry);
            zip.Write(data, 0, data.Length);
            zip.CloseEntry();
            return true;
        }
        catch (Exception e)
        {
            Log.Warn("ZipWriter: could not add an entry (" + e.GetType().Name + ")");
            return false;
        }
    }

    public bool Add(string name, string text, bool compress = true) => Add(name, Encoding.UTF8.GetBytes(text ?? ""), compress);

    /// <summary>Finishes the archive and returns its bytes (null if writing failed).</summary>
    public byte[]? ToArray()
    {
        if (finished is not null) return finished;
        try
        {
            zip.Finish();
            zip.Close();
            finished = buffer.ToArray();
            return finished;
        }
        catch (Exception e)
        {
            Log.Warn("ZipWriter: could not finish the archive (" + e.GetType().Name + ")");
            return null;
        }
    }

    public void Dispose()
    {
        try { zip.Dispose(); } catch (Exception) { }
    }
}
