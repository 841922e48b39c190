namespace Engine;

public static partial class Graphics
{
    private static GraphicsState S => GraphicsState.Of(EngineContext.Current);

    /// <summary>The last <see cref="GraphicsRecorder.Capacity"/> target and program operations of the current engine.</summary>
    public static GraphicsRecorder Recorder => S.Recorder;

    /// <summary>Copies <paramref name="src"/> over <paramref name="dst"/> (null: the frame) and makes it the active target.</summary>
    public static void Blit(Texture src, RenderTexture? dst) => Blit(src, dst, null, 0);

    /// <summary>Draws <paramref name="src"/> as "_MainTex" over the whole of <paramref name="dst"/> with a pass of <paramref name="mat"/>'s program.</summary>
    public static void Blit(Texture src, RenderTexture? dst, Material? mat, int pass = 0)
    {
        if (src is null) { Log.Once("blit-no-source", "Graphics.Blit: no source texture; nothing drawn"); return; }
        var s = S;
        s.Active = dst;
        if (mat is not null && mat.Program is null) mat = null;
        var (w, h) = s.SizeOf(dst);
        s.Recorder.Record(GraphicsOpKind.Blit, mat, pass, src, w, h, dst is null, s.Context.Render.FrameCount);
        s.Device.DrawQuad(dst, new Rect(0, 0, 1, 1), src, new Rect(0, 0, 1, 1), mat, pass, Color.White, default);
    }

    /// <summary>Clears the active target.</summary>
    public static void Clear(Color color, bool clearColor = true, bool clearDepth = false)
    {
        var s = S;
        var (w, h) = s.SizeOf(s.Active);
        s.Recorder.Record(GraphicsOpKind.Clear, null, 0, null, w, h, s.Active is null, s.Context.Render.FrameCount);
        s.Device.Clear(s.Active, color, clearColor, clearDepth);
    }

    /// <summary>From here to <see cref="PopMatrix"/>, <see cref="DrawTexture"/> rectangles are pixels of a w x h space, top left, y down.</summary>
    public static void PushPixelMatrix(int width, int height)
    {
        var s = S;
        if (s.PixelMatrixDepth * 2 + 1 >= s.PixelMatrixStack.Length) { Log.Once("pixel-matrix-depth", "Graphics.PushPixelMatrix: pushed too deep"); return; }
        s.PixelMatrixStack[s.PixelMatrixDepth * 2] = Math.Max(1, width);
        s.PixelMatrixStack[s.PixelMatrixDepth * 2 + 1] = Math.Max(1, height);
        s.PixelMatrixDepth++;
    }

    public static void PopMatrix()
    {
        var s = S;
        if (s.PixelMatrixDepth > 0) s.PixelMatrixDepth--;
    }

    /// <summary>
    /// Draws the <paramref name="uv"/> part of a texture over a pixel rectangle (top left, y down) of the active
    /// target. The vertex colour defaults to white without a material, else half grey (so "x 2" programs leave the
    /// texture as it is).
    /// </summary>
    public static void DrawTexture(Rect pixels, Texture tex, Rect uv, Material? mat = null, int pass = 0, Color? vertexColor = null)
    {
        var s = S;
        if (mat is not null && mat.Program is null) mat = null;
        var (tw, th) = s.SizeOf(s.Active);
        float sw = tw, sh = th;
        if (s.PixelMatrixDepth > 0) { sw = s.PixelMatrixStack[s.PixelMatrixDepth * 2 - 2]; sh = s.PixelMatrixStack[s.PixelMatrixDepth * 2 - 1]; }
        var area = new Rect(pixels.X / sw, 1f - (pixels.Y + pixels.Height) / sh, pixels.Width / sw, pixels.Height / sh);
        Color vc = vertexColor ?? (mat is null ? Color.White : new Color(0.5f, 0.5f, 0.5f, 0.5f));
        s.Recorder.Record(GraphicsOpKind.DrawTexture, mat, pass, tex, tw, th, s.Active is null, s.Context.Render.FrameCount);
        s.Device.DrawQuad(s.Active, area, tex, uv, mat, pass, vc, default);
    }

    /// <summary>
    /// Draws a quad over clip space (-1..1, identity matrices, uv 0..1) into the active target; the four
    /// <paramref name="rays"/> (corners (-,-), (+,-), (+,+), (-,+)) are interpolated for the program.
    /// </summary>
    public static void DrawClipQuad(Material mat, int pass, ReadOnlySpan<Vec3> rays)
    {
        var s = S;
        if (mat?.Program is null) { Log.Once("clip-quad-no-program", "Graphics.DrawClipQuad: the material has no program; nothing drawn"); return; }
        var (tw, th) = s.SizeOf(s.Active);
        var main = mat.GetTexture("_MainTex");
        s.Recorder.Record(GraphicsOpKind.ClipQuad, mat, pass, main, tw, th, s.Active is null, s.Context.Render.FrameCount);
        s.Device.DrawQuad(s.Active, new Rect(0, 0, 1, 1), main, new Rect(0, 0, 1, 1), mat, pass, Color.White, rays);
    }

    /// <summary>Copies a block of the active render texture into a picture (not applied); false when it cannot be read.</summary>
    private static bool ReadActive(RenderTexture rt, Texture2D into, Rect source, int destX, int destY)
    {
        if (!ClipBlock(source, rt.Width, rt.Height, into, ref destX, ref destY, out int sx, out int sy, out int w, out int h)) return true;
        var block = new Color32[w * h];
        if (!rt.IsCreated || !S.Device.Read(rt, sx, sy, w, h, block))
        {
            Log.Once("read-pixels-target", "ReadPixels: the render texture could not be read");
            return false;
        }
        into.WriteBlock(destX, destY, w, block);
        return true;
    }

    /// <summary>
    /// Clips a read of <paramref name="source"/> (pixels from the bottom left) to a picture of fromW x fromH, then to
    /// <paramref name="into"/> at (destX, destY); false when nothing is left.
    /// </summary>
    private static bool ClipBlock(Rect source, int fromW, int fromH, Texture2D into, ref int destX, ref int destY, out int sx, out int sy, out int w, out int h)
    {
        sx = (int)MathF.Floor(source.XMin); sy = (int)MathF.Floor(source.YMin);
        w = (int)MathF.Floor(source.XMax) - sx; h = (int)MathF.Floor(source.YMax) - sy;
        if (sx < 0) { w += sx; destX -= sx; sx = 0; }
        if (sy < 0) { h += sy; destY -= sy; sy = 0; }
        w = Math.Min(w, fromW - sx); h = Math.Min(h, fromH - sy);
        if (destX < 0) { w += destX; sx -= destX; destX = 0; }
        if (destY < 0) { h += destY; sy -= destY; destY = 0; }
        w = Math.Min(w, into.Width - destX); h = Math.Min(h, into.Height - destY);
        return w > 0 && h > 0;
    }
}
