using System.Buffers.Binary;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Parameters;

namespace Engine;

/// <summary>
/// The Blowfish block cipher on raw 64-bit big-endian blocks, ECB block by block, with no padding: callers
/// pad and encode themselves. Keys are 8 bytes. Nothing here throws: bad input gives false or null.
/// </summary>
public sealed class Blowfish
{
    public const int BlockSize = 8;
    public const int KeySize = 8;

    private readonly BlowfishEngine encryptor = new();
    private readonly BlowfishEngine decryptor = new();

    private Blowfish(byte[] key)
    {
        encryptor.Init(true, new KeyParameter(key));
        decryptor.Init(false, new KeyParameter(key));
    }

    /// <summary>A cipher for an 8-byte key, or null (logged) for any other key.</summary>
    public static Blowfish? Create(ReadOnlySpan<byte> key)
    {
        if (key.Length != KeySize)
        {
            Log.Warn("Blowfish: the key must be 8 bytes");
            return null;
        }
        return new Blowfish(key.ToArray());
    }

    /// <summary>Encrypts one block; false unless both spans hold at least 8 bytes.</summary>
    public bool EncryptBlock(ReadOnlySpan<byte> input, Span<byte> output) => Process(encryptor, input, output);

    public bool DecryptBlock(ReadOnlySpan<byte> input, Span<byte> output) => Process(decryptor, input, output);

    /// <summary>One block as a big-endian 64-bit number.</summary>
    public ulong EncryptBlock(ulong block) => ProcessWord(encryptor, block);

    public ulong DecryptBlock(ulong block) => ProcessWord(decryptor, block);

    /// <summary>Encrypts each 8-byte block in turn; null when the length is not a multiple of 8.</summary>
    public byte[]? Encrypt(ReadOnlySpan<byte> data) => ProcessAll(encryptor, data);

    public byte[]? Decrypt(ReadOnlySpan<byte> data) => ProcessAll(decryptor, data);

    private static bool Process(BlowfishEngine engine, ReadOnlySpan<byte> input, Span<byte> output)
    {
        if (input.Length < BlockSize || output.Length < BlockSize) return false;
        engine.ProcessBlock(input.Slice(0, BlockSize), output.Slice(0, BlockSize));
        return true;
    }

    private static ulong ProcessWord(BlowfishEngine engine, ulong block)
    {
        Span<byte> buf = stackalloc byte[BlockSize];
        BinaryPrimitives.WriteUInt64BigEndian(buf, block);
        engine.ProcessBlock(buf, buf);
        return BinaryPrimitives.ReadUInt64BigEndian(buf);
    }

    private static byte[]? ProcessAll(BlowfishEngine engine, ReadOnlySpan<byte> data)
    {
        if (data.Length % BlockSize != 0)
        {
            Log.Warn("Blowfish: data is not a whole number of 8-byte blocks");
            return null;
        }
        var output = new byte[data.Length];
        for (int i = 0; i < data.Length; i += BlockSize)
            engine.ProcessBlock(data.Slice(i, BlockSize), output.AsSpan(i, BlockSize));
        return output;
    }
}

/// <summary>One-call forms of the block cipher.</summary>
public static class Cipher
{
    /// <summary>Blowfish ECB over whole 8-byte blocks; null for a bad key or length.</summary>
    public static byte[]? BlowfishEncrypt(ReadOnlySpan<byte> key, ReadOnlySpan<byte> data) => Blowfish.Create(key)?.Encrypt(data);

    public static byte[]? BlowfishDecrypt(ReadOnlySpan<byte> key, ReadOnlySpan<byte> data) => Blowfish.Create(key)?.Decrypt(data);
}
