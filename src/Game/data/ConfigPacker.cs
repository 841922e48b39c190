using System.Globalization;
using System.Text;
using ICSharpCode.SharpZipLib.Zip;

namespace Torvan;

/// <summary>
/// Packs "config.xml" and "translations.xml" into the configuration archive: both entries at the root, UTF-8
/// names, Deflate, traditional ZIP password protection. Used by the packing tool and by tests for fixtures.
/// </summary>
public static class ConfigPacker
{
    private static readonly DateTime EntryTime = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>
    /// The archive bytes. A version given replaces (or adds) the root "version" of that document first.
    /// </summary>
    public static byte[] Pack(string configXml, string translationsXml, string password,
        int? configVersion = null, int? translationsVersion = null)
    {
        var entries = new List<KeyValuePair<string, byte[]>>
        {
            new(TorvanDataLoader.configurationFile, Encoding.UTF8.GetBytes(configVersion is int cv ? WithRootVersion(configXml, cv) : configXml)),
            new(TorvanDataLoader.localizationFile, Encoding.UTF8.GetBytes(translationsVersion is int tv ? WithRootVersion(translationsXml, tv) : translationsXml)),
        };
        return PackEntries(entries, password);
    }

    /// <summary>An archive of exactly these entries (in order), protected with the password when one is given.</summary>
    public static byte[] PackEntries(IEnumerable<KeyValuePair<string, byte[]>> entries, string? password)
    {
        using var buffer = new MemoryStream();
        var codec = StringCodec.FromEncoding(Encoding.UTF8).WithZipCryptoEncoding(Encoding.UTF8);
        using (var zip = new ZipOutputStream(buffer, codec) { IsStreamOwner = false, UseZip64 = UseZip64.Off })
        {
            zip.SetLevel(9);
            if (!string.IsNullOrEmpty(password)) zip.Password = password;
            foreach (var (name, data) in entries)
            {
                var entry = new ZipEntry(name)
                {
                    DateTime = EntryTime,
                    IsUnicodeText = true,
                    CompressionMethod = CompressionMethod.Deflated,
                };
                zip.PutNextEntry(entry);
                zip.Write(data, 0, data.Length);
                zip.CloseEntry();
            }
            zip.Finish();
        }
        return buffer.ToArray();
    }

    /// <summary>The document with its root element's "version" set to the value (added when absent).</summary>
    public static string WithRootVersion(string xml, int version)
    {
        string v = version.ToString(CultureInfo.InvariantCulture);
        int pos = 0;
        while (true)
        {
            int start = xml.IndexOf('<', pos);
            if (start < 0 || start + 1 >= xml.Length) return xml;
            char next = xml[start + 1];
            if (next == '?' || next == '!')
            {
                int skip = xml.IndexOf('>', start + 1);
                if (skip < 0) return xml;
                pos = skip + 1;
                continue;
            }
            int end = xml.IndexOf('>', start + 1);
            if (end < 0) return xml;
            string tag = xml.Substring(start, end - start);
            int at = tag.IndexOf(" version=\"", StringComparison.Ordinal);
            string replaced;
            if (at >= 0)
            {
                int valueStart = at + " version=\"".Length;
                int valueEnd = tag.IndexOf('"', valueStart);
                if (valueEnd < 0) return xml;
                replaced = tag.Substring(0, valueStart) + v + tag.Substring(valueEnd);
            }
            else
            {
                int nameEnd = 1;
                while (nameEnd < tag.Length && tag[nameEnd] != ' ' && tag[nameEnd] != '/' && tag[nameEnd] != '\r' && tag[nameEnd] != '\n') nameEnd++;
                replaced = tag.Substring(0, nameEnd) + " version=\"" + v + "\"" + tag.Substring(nameEnd);
            }
            return xml.Substring(0, start) + replaced + xml.Substring(end);
        }
    }
}
