using System.Numerics;

namespace Engine;

/// <summary>
/// Deterministic random source (xoshiro128**). Every generator descends from one root seed, so a seed fixes every draw.
/// </summary>
public sealed class Rng
{
    private uint s0, s1, s2, s3;

    [ThreadStatic] private static Rng? shared;
    [ThreadStatic] private static Rng? root;

    public Rng(int seed) => Reseed(seed);

    /// <summary>The common generator of the running engine.</summary>
    public static Rng Shared => shared ??= new Rng(12345);

    /// <summary>Resets the root and the shared generator from one seed (called by the host at start).</summary>
    public static void SetRootSeed(int seed)
    {
        root = new Rng(seed);
        shared = new Rng(unchecked((int)root.NextUInt()));
    }

    /// <summary>A fresh generator seeded from the root, in place of a time-seeded one.</summary>
    public static Rng CreateIndependent()
    {
        root ??= new Rng(12345);
        return new Rng(unchecked((int)root.NextUInt()));
    }

    public void Reseed(int seed)
    {
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = (uint)SplitMix(ref z); s1 = (uint)SplitMix(ref z); s2 = (uint)SplitMix(ref z); s3 = (uint)SplitMix(ref z);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    private static ulong SplitMix(ref ulong z)
    {
        ulong r = z += 0x9E3779B97F4A7C15UL;
        r = (r ^ (r >> 30)) * 0xBF58476D1CE4E5B9UL;
        r = (r ^ (r >> 27)) * 0x94D049BB133111EBUL;
        return r ^ (r >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3; s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777216f);

    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        return min + (int)((ulong)NextUInt() * (ulong)(uint)(maxExclusive - min) >> 32);
    }

    /// <summary>Uniform between <paramref name="a"/> and <paramref name="b"/>, both ends included.</summary>
    public float Range(float a, float b)
    {
        uint steps = NextUInt() >> 8; // 0 .. 2^24 - 1, the last one standing for b itself
        if (steps == 0xFFFFFF) return b;
        float r = a + steps * (1f / 16777215f) * (b - a);
        return a <= b ? Math.Clamp(r, a, b) : Math.Clamp(r, b, a);
    }

    public Vec3 OnUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f), t = Range(0f, MathF.PI * 2f), r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vec3(r * MathF.Cos(t), r * MathF.Sin(t), z);
        }
    }

    public Vec3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);
    public Vec2 InsideUnitCircle { get { float t = Range(0f, MathF.PI * 2f), r = MathF.Sqrt(Value); return new Vec2(r * MathF.Cos(t), r * MathF.Sin(t)); } }

    public void NextBytes(Span<byte> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (byte)(NextUInt() >> 24);
    }
}

/// <summary>Cryptographic bytes, replaceable in tests.</summary>
public static class SecureRandom
{
    /// <summary>Set by tests to make key material repeatable; null uses the system generator.</summary>
    public static Func<int, byte[]>? Override { get; set; }

    public static byte[] Bytes(int n) => Override != null ? Override(n) : System.Security.Cryptography.RandomNumberGenerator.GetBytes(n);
}
