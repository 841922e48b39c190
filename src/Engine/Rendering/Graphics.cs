namespace Engine;

/// <summary>Reads back a block of the frame just drawn, bottom row first. Set by the host on <see cref="EngineContext.FrameReader"/>.</summary>
public interface IFrameReader
{
    /// <summary>Fills <paramref name="bottomRowFirst"/> (width x height) from the frame's pixels at (x, y) from the bottom left.</summary>
    bool TryRead(int x, int y, int width, int height, Span<Color32> bottomRowFirst);
}

/// <summary>Frame read-back for game code.</summary>
public static partial class Graphics
{
    /// <summary>
    /// Copies the block <paramref name="source"/> (screen pixels from the bottom left) of the frame just drawn
    /// into <paramref name="into"/> at (destX, destY), clipped to both; the texture is not applied. With an active render texture it reads that, in any phase; the frame only at the
    /// end of a frame (an end-of-frame wait) and only when the host can read its frame: otherwise false and one line.
    /// </summary>
    public static bool ReadPixels(Texture2D into, Rect source, int destX, int destY)
    {
        var ctx = EngineContext.Current;
        if (GraphicsState.Of(ctx).Active is { } target) return ReadActive(target, into, source, destX, destY);
        if (ctx.Phase != EnginePhase.EndOfFrame)
        {
            Log.Once("read-pixels-phase", "ReadPixels: the frame can only be read at the end of a frame");
            return false;
        }
        var reader = ctx.FrameReader;
        if (reader is null)
        {
            Log.Once("read-pixels-reader", "ReadPixels: this host cannot read its frame");
            return false;
        }
        if (!ClipBlock(source, ctx.Render.ScreenWidth, ctx.Render.ScreenHeight, into, ref destX, ref destY, out int sx, out int sy, out int w, out int h)) return true;
        var block = new Color32[w * h];
        if (!reader.TryRead(sx, sy, w, h, block))
        {
            Log.Once("read-pixels-failed", "ReadPixels: the host could not read its frame");
            return false;
        }
        into.WriteBlock(destX, destY, w, block);
        return true;
    }

    /// <summary>
    /// Cuts a block out of a frame stored top row first (as window libraries give it) into a bottom-row-first
    /// span. Pure, so hosts share it and tests check it.
    /// </summary>
    public static void FlipAndCrop(ReadOnlySpan<Color32> topRowFirst, int frameWidth, int frameHeight,
        int x, int y, int width, int height, Span<Color32> bottomRowFirst)
    {
        for (int row = 0; row < height; row++)
        {
            int frameRowFromTop = frameHeight - 1 - (y + row);
            topRowFirst.Slice(frameRowFromTop * frameWidth + x, width).CopyTo(bottomRowFirst.Slice(row * width, width));
        }
    }
}
