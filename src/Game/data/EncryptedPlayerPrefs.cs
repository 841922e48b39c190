using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;

namespace Torvan;

/// <summary>
/// The key-value store of all progress. It lies over the plain preferences: each entry is kept under its key name
/// enciphered with Blowfish (ECB, zero padding) as lower-case hexadecimal, and its value enciphered the same way.
/// The per-install data key is itself kept enciphered with the program key under <see cref="keyString"/>.
/// Plain entries of the same name left by earlier versions move into the enciphered form on first read.
/// This obfuscates local progress; it does not protect it. Nothing here logs a key or a deciphered value.
/// Writes are not flushed: an owner calls <see cref="Save"/>.
/// </summary>
public static partial class EncryptedPlayerPrefs
{
    /// <summary>Setting that holds the program key: 16 hexadecimal digits, fixed for the product's life.</summary>
    public const string ProgramKeySetting = "PrefsProgramKey";
    /// <summary>The program key shipped in the settings file; used when the setting is absent.</summary>
    public const string DefaultProgramKey = "5c1e9a07d36b42f8";

    /// <summary>Plain preference that holds the enciphered data key.</summary>
    public const string keyString = "9bf70beb5509b675";

    private const int Block = 8;

    /// <summary>The store's state for one running engine (tests run several engines, one per thread).</summary>
    private sealed class State
    {
        public EngineContext? Owner;
        public Blowfish? bfForKey;
        public Blowfish? bfForData;
        public bool dataKeyBroken;
        public readonly Dictionary<string, string> encodedKeys = new(StringComparer.Ordinal);
        public readonly HashSet<string> reportedKeys = new(StringComparer.Ordinal);
    }

    [ThreadStatic] private static State? state;

    private static State S
    {
        get
        {
            var ctx = EngineContext.Current;
            var s = state;
            if (s is null || !ReferenceEquals(s.Owner, ctx)) state = s = new State { Owner = ctx };
            return s;
        }
    }

    // ---- ints, floats and strings ----

    public static int GetInt(string key, int defaultValue = 0)
    {
        switch (Read(key, out var bytes))
        {
            case Found.Value: return BinaryPrimitives.ReadInt32LittleEndian(bytes);
            case Found.Plain:
                int v = Prefs.GetInt(key, defaultValue);
                Prefs.DeleteKey(key);
                SetInt(key, v);
                return v;
            default: return defaultValue;
        }
    }

    public static void SetInt(string key, int value)
    {
        Span<byte> b = stackalloc byte[Block];
        b.Clear();
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        Write(key, b);
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        switch (Read(key, out var bytes))
        {
            case Found.Value: return BitConverter.Int32BitsToSingle(BinaryPrimitives.ReadInt32LittleEndian(bytes));
            case Found.Plain:
                float v = Prefs.GetFloat(key, defaultValue);
                Prefs.DeleteKey(key);
                SetFloat(key, v);
                return v;
            default: return defaultValue;
        }
    }

    public static void SetFloat(string key, float value)
    {
        Span<byte> b = stackalloc byte[Block];
        b.Clear();
        BinaryPrimitives.WriteInt32LittleEndian(b, BitConverter.SingleToInt32Bits(value));
        Write(key, b);
    }

    public static string GetString(string key, string defaultValue = "")
    {
        switch (Read(key, out var bytes))
        {
            case Found.Value: return AsciiWithoutNul(bytes);
            case Found.Plain:
                string v = Prefs.GetString(key, defaultValue);
                Prefs.DeleteKey(key);
                SetString(key, v);
                return v;
            default: return defaultValue;
        }
    }

    public static void SetString(string key, string value) => Write(key, PaddedAscii(value ?? ""));

    // ---- longs and dates, kept as decimal text ----

    /// <summary>A decimal long (one leading "-" allowed); the default for anything else.</summary>
    public static long GetLong(string key, long defaultValue = 0) =>
        TryParseDecimal(GetString(key, ""), out long v) ? v : defaultValue;

    public static void SetLong(string key, long value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The date whose tick count is stored; tick 0 (UTC) when missing or unparsable.</summary>
    public static DateTime GetUtcDate(string key)
    {
        if (TryParseDecimal(GetString(key, ""), out long ticks) && ticks >= 0 && ticks <= DateTime.MaxValue.Ticks)
            return new DateTime(ticks, DateTimeKind.Utc);
        return new DateTime(0, DateTimeKind.Utc);
    }

    public static void SetUtcDate(string key, DateTime date) => SetString(key, date.Ticks.ToString(CultureInfo.InvariantCulture));

    // ---- keys ----

    public static bool HasKey(string key)
    {
        string? k = GetEncodedKey(key);
        return k is not null && Prefs.HasKey(k);
    }

    /// <summary>Removes the plain entry of that name and the enciphered one.</summary>
    public static void DeleteKey(string key)
    {
        if (key is null) return;
        Prefs.DeleteKey(key);
        string? k = GetEncodedKey(key);
        if (k is not null) Prefs.DeleteKey(k);
    }

    /// <summary>Forgets the data key and clears the whole plain store; the next access makes a new data key.</summary>
    public static void DeleteAll()
    {
        Prefs.DeleteAll();
        var s = S;
        s.bfForData = null;
        s.dataKeyBroken = false;
        s.encodedKeys.Clear();
        s.reportedKeys.Clear();
    }

    /// <summary>Flushes the plain store to disk.</summary>
    public static void Save() => Prefs.Save();

    // ---- internals ----

    private enum Found { None, Value, Plain }

    /// <summary>Finds the entry: its deciphered bytes, a plain entry to migrate, or nothing usable.</summary>
    private static Found Read(string key, out byte[] bytes)
    {
        bytes = Array.Empty<byte>();
        if (key is null) return Found.None;
        string? k = GetEncodedKey(key);
        if (k is null) return Found.None;
        if (Prefs.HasKey(k))
        {
            if (!EngineContext.Current.Prefs.TryGetString(k, out string text))
            {
                if (S.reportedKeys.Add(key)) Log.Warn("Encrypted preference '" + key + "' is stored as another type; its default is used");
                return Found.None;
            }
            if (text.Length == 0) return Found.None;
            var data = HexToBytes(text);
            var plain = data is null ? null : S.bfForData!.Decrypt(data);
            if (plain is null)
            {
                if (S.reportedKeys.Add(key)) Log.Warn("Encrypted preference '" + key + "' is damaged; its default is used");
                return Found.None;
            }
            bytes = plain;
            return Found.Value;
        }
        return Prefs.HasKey(key) ? Found.Plain : Found.None;
    }

    private static void Write(string key, ReadOnlySpan<byte> plain)
    {
        if (key is null) return;
        string? k = GetEncodedKey(key);
        if (k is null)
        {
            if (S.reportedKeys.Add(key)) Log.Error("Encrypted preference '" + key + "' was not written: the data key is unusable");
            return;
        }
        Prefs.DeleteKey(key);
        if (plain.Length == 0) { Prefs.SetString(k, ""); return; }
        var data = S.bfForData!.Encrypt(plain);
        Prefs.SetString(k, data is null ? "" : BytesToHex(data));
    }

    /// <summary>The enciphered form of a key name, cached; null while the data key is unusable.</summary>
    internal static string? GetEncodedKey(string key)
    {
        var s = S;
        if (s.encodedKeys.TryGetValue(key, out var cached)) return cached;
        if (!Initialize(s)) return null;
        var data = s.bfForData!.Encrypt(PaddedAscii(key));
        if (data is null) return null;
        string hex = BytesToHex(data);
        s.encodedKeys[key] = hex;
        return hex;
    }

    /// <summary>Creates the data-key cipher, making and storing a new data key on a fresh install.</summary>
    private static bool Initialize(State s)
    {
        if (s.bfForData is not null) return true;
        if (s.dataKeyBroken) return false;
        s.bfForKey ??= Blowfish.Create(ProgramKey());
        if (s.bfForKey is null) { s.dataKeyBroken = true; return false; }

        if (!Prefs.HasKey(keyString))
        {
            var fresh = RandomNumberGenerator.GetBytes(Block);
            var sealedKey = s.bfForKey.Encrypt(fresh);
            if (sealedKey is null) { s.dataKeyBroken = true; return false; }
            Prefs.SetString(keyString, BytesToHex(sealedKey));
            // Only when no generation of the store holds a good key: a first launch, or every copy damaged.
            Log.Info("Encrypted preferences: no data key is stored; a new one was drawn");
            s.bfForData = Blowfish.Create(fresh);
            CryptographicOperations.ZeroMemory(fresh);
            return s.bfForData is not null;
        }

        string text = Prefs.GetString(keyString, "");
        var stored = text.Length == 2 * Block ? HexToBytes(text) : null;
        var dataKey = stored is null ? null : s.bfForKey.Decrypt(stored);
        if (dataKey is null)
        {
            // Never replaced while present: a new key would orphan every stored value.
            s.dataKeyBroken = true;
            Log.Error("Encrypted preferences: the stored data key is malformed; progress cannot be read or written");
            return false;
        }
        s.bfForData = Blowfish.Create(dataKey);
        CryptographicOperations.ZeroMemory(dataKey);
        return s.bfForData is not null;
    }

    /// <summary>The 8-byte program key from its setting; the shipped default when the setting is absent or malformed.</summary>
    private static byte[] ProgramKey()
    {
        string? configured = EngineContext.Current.Settings[ProgramKeySetting];
        if (configured is not null)
        {
            var k = configured.Length == 2 * Block ? HexToBytes(configured) : null;
            if (k is not null) return k;
            Log.Once(ProgramKeySetting, "Setting " + ProgramKeySetting + " is not 16 hexadecimal digits; the built-in key is used");
        }
        return HexToBytes(DefaultProgramKey)!;
    }

    private static bool TryParseDecimal(string s, out long value)
    {
        value = 0;
        int start = s.Length > 0 && s[0] == '-' ? 1 : 0;
        if (s.Length == start) return false;
        for (int i = start; i < s.Length; i++)
            if (s[i] < '0' || s[i] > '9') return false;
        return long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The text's characters as ASCII ("?" for any other), zero-padded to whole 8-byte blocks.</summary>
    internal static byte[] PaddedAscii(string text)
    {
        var b = new byte[(text.Length + Block - 1) / Block * Block];
        for (int i = 0; i < text.Length; i++) b[i] = text[i] < 0x80 ? (byte)text[i] : (byte)'?';
        return b;
    }

    private static string AsciiWithoutNul(byte[] bytes)
    {
        var chars = new char[bytes.Length];
        int n = 0;
        foreach (byte b in bytes)
            if (b != 0) chars[n++] = b < 0x80 ? (char)b : '?';
        return new string(chars, 0, n);
    }

    internal static string BytesToHex(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(bytes);

    /// <summary>Hexadecimal (either case) to bytes; null unless it is whole 8-byte blocks of hexadecimal digits.</summary>
    internal static byte[]? HexToBytes(string text)
    {
        if (text.Length == 0 || text.Length % (2 * Block) != 0) return null;
        foreach (char c in text)
            if (!char.IsAsciiHexDigit(c)) return null;
        return Convert.FromHexString(text);
    }
}
