using System.Runtime.CompilerServices;
using System.Security.Cryptography;

namespace Torvan;

public static partial class EncryptedPlayerPrefs
{
    /// <summary>
    /// The rule this store keeps inside every generation of the plain store, so that a generation whose data key
    /// is damaged is never loaded (its progress would look reset) nor kept as the backup. A generation is good when
    /// it holds no enciphered entries, or when its data key is well-formed text that deciphers at least half of
    /// their names; a name deciphers when it reads as zero-padded printable ASCII.
    /// </summary>
    internal static string? CheckGeneration(PrefsStore.Generation generation)
    {
        Blowfish? forData = null;
        bool hasKey = generation.HasKey(keyString);
        if (hasKey)
        {
            if (!generation.TryGetString(keyString, out string text)) return "the data key is not text";
            var stored = text.Length == 2 * Block ? HexToBytes(text) : null;
            var dataKey = stored is null ? null : Blowfish.Create(ProgramKey())?.Decrypt(stored);
            if (dataKey is null) return "the data key is malformed";
            forData = Blowfish.Create(dataKey);
            CryptographicOperations.ZeroMemory(dataKey);
            if (forData is null) return "the data key is malformed";
        }

        int enciphered = 0, readable = 0;
        foreach (string name in generation.Keys)
        {
            if (name == keyString || HexToBytes(name) is not { } cipherName) continue;
            enciphered++;
            if (forData is not null && IsKeyName(forData.Decrypt(cipherName))) readable++;
        }
        if (enciphered == 0) return null;
        if (!hasKey) return "the data key is missing";
        return 2 * readable >= enciphered ? null : "the data key deciphers too few of the entries";
    }

    /// <summary>True for what <see cref="PaddedAscii"/> makes of a key name: printable ASCII, then fewer than 8 zeros.</summary>
    private static bool IsKeyName(byte[]? plain)
    {
        if (plain is null || plain.Length == 0 || plain[0] == 0) return false;
        int end = plain.Length;
        while (plain[end - 1] == 0) end--;
        if (plain.Length - end >= Block) return false;
        for (int i = 0; i < end; i++)
            if (plain[i] < 0x20 || plain[i] > 0x7E) return false;
        return true;
    }

    /// <summary>Every plain store in the process keeps this rule; installed when the game's code is first loaded.</summary>
    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255",
        Justification = "The rule must be in place before any game code reads the store, whichever host runs it.")]
    internal static void GuardEveryStore() => PrefsStore.CheckForEveryStore ??= CheckGeneration;
}
