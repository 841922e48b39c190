namespace Engine;

/// <summary>Halved levels of a picture: each texel the rounded mean of its 2 x 2 block one level up.</summary>
internal static class MipChain
{
    public static int LevelCount(int width, int height)
    {
        int side = Math.Max(width, height), levels = 1;
        while (side > 1) { side >>= 1; levels++; }
        return levels;
    }

    /// <summary>Level <paramref name="level"/> of a bottom-row-first picture; level 0 is a copy.</summary>
    public static Color32[] Level(ReadOnlySpan<Color32> source, int width, int height, int level)
    {
        if (level == 0) return source.ToArray();
        int w = width, h = height;
        Color32[] current = Halve(source, ref w, ref h);
        for (int k = 1; k < level; k++) current = Halve(current, ref w, ref h);
        return current;
    }

    private static Color32[] Halve(ReadOnlySpan<Color32> p, ref int w, ref int h)
    {
        int nw = Math.Max(1, w >> 1), nh = Math.Max(1, h >> 1);
        var next = new Color32[nw * nh];
        for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
                next[y * nw + x] = BlockMean(p, w, h, x * 2, y * 2);
        w = nw; h = nh;
        return next;
    }

    // The mean of the block at (x0, y0), clipped where an odd edge leaves fewer than two texels.
    private static Color32 BlockMean(ReadOnlySpan<Color32> p, int w, int h, int x0, int y0)
    {
        int r = 0, g = 0, b = 0, a = 0, n = 0;
        for (int y = y0; y < Math.Min(h, y0 + 2); y++)
            for (int x = x0; x < Math.Min(w, x0 + 2); x++)
            {
                var c = p[y * w + x];
                r += c.R; g += c.G; b += c.B; a += c.A; n++;
            }
        return new Color32(Mean(r, n), Mean(g, n), Mean(b, n), Mean(a, n));
    }

    private static byte Mean(int sum, int count) => (byte)((sum * 2 + count) / (count * 2));
}
