/*
 * Checks two ways pixels come back to the CPU: mip levels computed from a texture, and blocks
 * copied out of a rendered frame. The mip tests write texels and compare GetPixels32 with means
 * worked out separately. The frame tests attach a Grabber, whose sequence waits for the end of a
 * frame and then keeps the result of Graphics.ReadPixels, so a test has to set Source before it
 * steps the engine. Rows count from the bottom, except in the raw input to FlipAndCrop.
 */
using System.Collections;

namespace Engine.Tests.Rendering;

public class MipLevelTests
{
    [Fact]
    public void LevelTwoOfA16By8PatternIsTheRoundedMeanOfEach4By4Block()
    {
        var t = new Texture2D(16, 8, TextureFormat.RGBA32, true);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 16; x++)
                t.SetPixel(x, y, Color.FromBytes((byte)(x * 16), (byte)(y * 30), (byte)((x + y) % 2 * 255), 255));
        // The longer side decides the length of the chain: 16, 8, 4, 2, 1 makes five levels.
        Assert.Equal(5, t.MipCount);
        var level = t.GetPixels32(2);
        Assert.Equal(4 * 2, level.Length);
        for (int by = 0; by < 2; by++)
            for (int bx = 0; bx < 4; bx++)
            {
                // Two rounds of 2 x 2 means, as the chain builds it.
                var firstLevel = new double[2, 2, 3];
                for (int j = 0; j < 2; j++)
                    for (int i = 0; i < 2; i++)
                        for (int ch = 0; ch < 3; ch++)
                        {
                            int sum = 0;
                            for (int dy = 0; dy < 2; dy++)
                                for (int dx = 0; dx < 2; dx++)
                                {
                                    int x = bx * 4 + i * 2 + dx, y = by * 4 + j * 2 + dy;
                                    sum += ch switch { 0 => x * 16, 1 => y * 30, _ => (x + y) % 2 * 255 };
                                }
                            // The mean of four in integers, rounded half up. Blue sums to 510 in
                            // each 2 x 2 block, so (1020 + 4) / 8 = 128 where plain division gives
                            // 127. Rounding happens here and again below, so a single mean over
                            // all 16 texels could differ.
                            firstLevel[j, i, ch] = (sum * 2 + 4) / 8;
                        }
                var c = level[by * 4 + bx];
                for (int ch = 0; ch < 3; ch++)
                {
                    // For red in block (0, 0) the first round left 8, 40, 8 and 40: the sum is 96
                    // and the expected byte (192 + 4) / 8 = 24.
                    int sum = (int)(firstLevel[0, 0, ch] + firstLevel[0, 1, ch] + firstLevel[1, 0, ch] + firstLevel[1, 1, ch]);
                    Assert.Equal((sum * 2 + 4) / 8, ch switch { 0 => c.R, 1 => c.G, _ => c.B });
                }
                Assert.Equal(255, c.A);
            }
    }

    [Theory]
    [InlineData(5, 3, 1, 2, 1)]
    [InlineData(5, 3, 2, 1, 1)]
    [InlineData(1, 7, 2, 1, 1)]
    [InlineData(9, 1, 3, 1, 1)]
    public void OddSidesHalveDownToOneAndClipTheirEdgeBlocks(int w, int h, int level, int lw, int lh)
    {
        var t = new Texture2D(w, h, TextureFormat.RGBA32, true);
        // Alpha is 255 everywhere, so a block that counted texels past the edge as zero would show
        // up as a lower alpha.
        for (int i = 0; i < w * h; i++) t.SetPixel(i % w, i / w, Color.FromBytes(100, 100, 100, 255));
        t.SetPixel(w - 1, h - 1, Color.FromBytes(200, 0, 0, 255));
        var pixels = t.GetPixels32(level);
        Assert.Equal(lw * lh, pixels.Length);
        Assert.All(pixels, p => Assert.Equal(255, p.A));
    }

    [Fact]
    public void AnOddEdgeTexelIsTheMeanOfWhatTheEdgeHolds()
    {
        var t = new Texture2D(3, 1, TextureFormat.RGBA32, true);
        t.SetPixel(0, 0, Color.FromBytes(0, 0, 0, 255));
        t.SetPixel(1, 0, Color.FromBytes(100, 0, 0, 255));
        t.SetPixel(2, 0, Color.FromBytes(200, 0, 0, 255));
        // Level 1 is a single texel over columns 0 and 1: (0 + 100) / 2 = 50. The 200 in column 2
        // takes no part, and averaging in a missing second row as zero would give 25.
        Assert.Equal(new Color32(50, 0, 0, 255), t.GetPixels32(1)[0]);
    }

    [Fact]
    public void Rgb24IsOpaqueAndALevelBeyondTheChainIsEmpty()
    {
        using var e = new TestEngine();
        var t = new Texture2D(4, 4, TextureFormat.RGB24, false);
        Assert.All(t.GetPixels32(0), p => Assert.Equal(255, p.A));
        Assert.Equal(1, t.MipCount);
        Assert.Empty(t.GetPixels32(1));
        Assert.Contains(Log.Lines, l => l.Contains("has no mip level 1"));
        Assert.Equal(4, new Texture2D(8, 3, TextureFormat.RGB24, true).MipCount);
    }
}

public class FrameReadBackTests
{
    private sealed class Grabber : Behaviour
    {
        public Texture2D Into = new(8, 4, TextureFormat.RGB24, false);
        public Rect Source = new(0, 0, 8, 4);
        /// <summary>
        /// Null until the sequence resumes, so a read that never ran fails Assert.True just as a
        /// refused one does.
        /// </summary>
        public bool? Result;
        protected internal override void OnFirstFrame() => StartSequence(Grab());
        private IEnumerator Grab()
        {
            yield return Wait.EndOfFrame;
            Result = Graphics.ReadPixels(Into, Source, 0, 0);
        }
    }

    [Fact]
    public void AtTheEndOfAFrameTheHeadlessFrameIsReadBottomRowFirst()
    {
        using var e = new TestEngine();
        e.Host.ScreenWidth = 64; e.Host.ScreenHeight = 40;
        var g = World.CreateObject("G").AddComponent<Grabber>();
        g.Source = new Rect(10, 20, 8, 4);
        e.Step(2);
        Assert.True(g.Result);
        var frame = e.Host.FakeFrame;
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 8; x++)
                Assert.Equal(frame[(20 + y) * 64 + 10 + x], (Color32)g.Into.GetPixel(x, y));
        // The default pattern: red rises to the right, green to the top, blue checks of 32 pixels.
        Assert.Equal(new Color32(0, 0, 64, 255), frame[0]);
        Assert.Equal(new Color32(255, 255, 64, 255), frame[40 * 64 - 1]);
        Assert.Equal(192, frame[32].B);
    }

    [Fact]
    public void ABlockPastTheScreenIsClippedAndOutsideTheEndOfFrameNothingIsRead()
    {
        using var e = new TestEngine();
        e.Host.ScreenWidth = 16; e.Host.ScreenHeight = 16;
        var solid = Enumerable.Repeat(new Color32(9, 8, 7, 255), 16 * 16).ToArray();
        e.Host.FakeFrame = solid;
        var g = World.CreateObject("G").AddComponent<Grabber>();
        g.Source = new Rect(12, 14, 8, 4);
        e.Step(2);
        // A clipped read still reports success. From (12, 14) only 4 columns and 2 rows lie on the
        // 16 x 16 screen, so (3, 1) is the last texel filled.
        Assert.True(g.Result);
        Assert.Equal(new Color32(9, 8, 7, 255), (Color32)g.Into.GetPixel(3, 1));
        Assert.Equal(new Color32(0, 0, 0, 255), (Color32)g.Into.GetPixel(4, 0)); // beyond the screen's right edge

        Assert.False(Graphics.ReadPixels(new Texture2D(2, 2), new Rect(0, 0, 2, 2), 0, 0));
        Assert.Contains(Log.Lines, l => l.Contains("only be read at the end of a frame"));
    }

    [Fact]
    public void FlipAndCropTurnsATopFirstFrameIntoABottomFirstBlock()
    {
        // A 3 x 3 frame, top row first: values are row * 10 + column counted from the top.
        var frame = new Color32[9];
        for (int r = 0; r < 3; r++) for (int c = 0; c < 3; c++) frame[r * 3 + c] = new Color32((byte)(r * 10 + c), 0, 0, 255);
        var block = new Color32[4];
        // The crop starts at column 1 and at row 0 counted from the bottom, so the frame's last
        // row comes out first.
        Graphics.FlipAndCrop(frame, 3, 3, 1, 0, 2, 2, block);
        Assert.Equal(new byte[] { 21, 22, 11, 12 }, block.Select(p => p.R).ToArray());
    }
}
