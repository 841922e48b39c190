/*
 * Builds a text with its outline on a bare UiHost, changes the text, and checks both the field
 * values and what the UI camera's draw list holds. Make supplies the real field, the stroke field
 * and the TextStroke that links them; TextDraws and TextOf read the result back as words. A change
 * is followed by one Step before reading, and that single frame is the limit within which the
 * outline must catch up.
 */
using Ravix.UI;
using Torvan.Content;
using Torvan.Tests.UI;

namespace Torvan.Tests.Shell;

/// <summary>Outline texts: what the UI camera draws for a text and its outline as the text changes.</summary>
public sealed class TextStrokeTests : IDisposable
{
    private readonly UiHost h = new();
    public void Dispose() => h.Dispose();

    // The bare host sets its UI layers after its camera was made: the camera is told here.
    public TextStrokeTests() => h.Manager.UICamera!.CullingMask = h.Manager.uiLayers;

    /// <summary>A stroked text built as the scenes build it: set up while hidden, then shown.</summary>
    private (UITextField Real, UITextField Stroke, TextStroke Outline) Make(string text, bool alwaysApply = false)
    {
        var holder = h.Child("Holder", new Vec3(0f, 0f, UiBuilder.PageZ));
        // The holder stays hidden so that the apply type can be set before the outline first runs;
        // the theory below expects m_bUpdateAlpha to match that type.
        holder.SetActive(false);
        var real = new UiBuilder().StrokedText(holder.Transform, "Title", text, w: 300, h: 40, size: 20, order: 5, dynamic: true);
        if (alwaysApply) real.ApplyParametersType = UITextField.ApplyTypes.ALWAYS_APPLY;
        holder.SetActive(true);
        h.Host.Step(2);
        return (real, real.Transform.Find("stroke")!.SceneObject.GetComponent<UITextField>()!, real.SceneObject.GetComponent<TextStroke>()!);
    }

    /// <summary>The texts the UI camera draws this frame, with their order and drawn bounds.</summary>
    private DrawItem[] TextDraws() =>
        h.Host.Context.Render.BuildDrawList(h.Manager.UICamera!).Transparent.ToArray().Where(i => i.Source is TextDrawable).ToArray();

    /// <summary>
    /// The cast relies on TextDraws having kept only items whose source is a TextDrawable.
    /// </summary>
    private static string TextOf(DrawItem i) => ((TextDrawable)i.Source!).Text;

    [Fact]
    public void TheOutlineDrawsTheSameWordsUnderTheTextAndFollowsAChangeInTheSameFrame()
    {
        var (real, stroke, _) = Make("READY");
        var draws = TextDraws();
        // One entry comes from the text and one from its outline. They read alike, so the lines
        // below tell them apart by the mesh that drew them.
        Assert.Equal(new[] { "READY", "READY" }, draws.Select(TextOf).ToArray());
        var front = draws.Single(d => ReferenceEquals(d.Source, real.TextMesh));
        var back = draws.Single(d => ReferenceEquals(d.Source, stroke.TextMesh));
        Assert.True(back.SortingOrder < front.SortingOrder, "the outline is drawn under the text");
        // Two design pixels down and to the right.
        var offset = stroke.GetRendererBounds().Center - real.GetRendererBounds().Center;
        Assert.Equal(2f * UiBuilder.P, offset.X, 4);
        Assert.Equal(-2f * UiBuilder.P, offset.Y, 4);

        real.text = "GO!";
        h.Host.Step();
        Assert.Equal(new[] { "GO!", "GO!" }, TextDraws().Select(TextOf).ToArray());
    }

    [Fact]
    public void AFullyTransparentStrokeColourStopsCopyingAndAHiddenOutlineIsEmptied()
    {
        var (real, stroke, outline) = Make("ONE");
        // With alpha 0 the copying stops, so the outline keeps ONE while the text moves on to TWO;
        // a visible colour makes it catch up within a frame.
        outline.StrokeColor = new Color(0f, 0f, 0f, 0f);
        real.text = "TWO";
        h.Host.Step();
        Assert.Equal("ONE", stroke.ShownText);
        Assert.Equal("TWO", real.ShownText);

        outline.StrokeColor = Color.Black;
        h.Host.Step();
        Assert.Equal("TWO", stroke.ShownText);

        outline.Enabled = false;
        h.Host.Step();
        // Disabling the outline leaves a single draw, the text itself, and enabling it restores
        // the second without the text being written again.
        Assert.Equal(new[] { "TWO" }, TextDraws().Select(TextOf).ToArray());
        outline.Enabled = true;
        h.Host.Step();
        Assert.Equal(new[] { "TWO", "TWO" }, TextDraws().Select(TextOf).ToArray());
    }

    [Theory]
    [InlineData(false, 0.9f, 20)]
    [InlineData(true, 0.25f, 30)]
    public void OnlyAnOutlineOfATextThatReappliesEveryFrameFollowsItsAlphaAndSize(bool alwaysApply, float strokeAlpha, int strokeSize)
    {
        var (real, stroke, outline) = Make("FADE", alwaysApply);
        Assert.Equal(alwaysApply, outline.m_bUpdateAlpha);
        real.color = new Color(1f, 1f, 1f, 0.25f);
        real.size = 30;
        h.Host.Step();
        // Without reapplying, the outline keeps its own alpha 0.9 and size 20; with it, both
        // follow the text to 0.25 and 30.
        Assert.Equal(strokeAlpha, stroke.color.A, 3);
        Assert.Equal(strokeSize, stroke.size);
        Assert.Equal(strokeAlpha, stroke.TextMesh!.Color.A, 3);
    }

    [Fact]
    public void ACounterWrittenByItsCharactersDrawsOnBothTextsAndMakesNoString()
    {
        var (real, stroke, _) = Make("0");
        // One buffer serves all the writes, so that writing a number needs no new array.
        char[] digits = new char[24];
        void Show(int value)
        {
            real.SetText(NumberTexts.WriteGrouped(value, digits));
            h.Host.Step();
        }
        Show(12_345);
        Assert.Equal(new[] { "12,345", "12,345" }, TextDraws().Select(TextOf).ToArray());
        // Reading text back must give the written characters as a string, though none was
        // assigned.
        Assert.Equal("12,345", real.text);

        // A string set afterwards wins, and the characters written after it win again.
        real.text = "GO!";
        h.Host.Step();
        Assert.Equal(new[] { "GO!", "GO!" }, TextDraws().Select(TextOf).ToArray());
        Show(7);
        Assert.Equal(new[] { "7", "7" }, TextDraws().Select(TextOf).ToArray());

        int value = 1_000;
        // Shown once before measuring, so that first-use work is not counted with the loop.
        Show(value);
        Assert.Equal(0, Engine.Tests.Allocations.Least(() =>
        {
            // Each round shows a different number, so nothing can pass by being unchanged. One run
            // of the loop goes from 1,000 to 1,000 + 50 × 1,237 = 62,850.
            for (int i = 0; i < 50; i++) Show(value += 1_237);
        }));
        // Built from value as the measured runs left it, and outside them because this call makes
        // a string.
        string expected = NumberTexts.Grouped(value);
        Assert.Equal(expected, real.ShownText);
        Assert.Equal(expected, stroke.ShownText);
    }

    [Fact]
    public void AnOutlineWithoutItsTextsWarnsOnceAndDoesNothing()
    {
        var o = h.Child("Lonely", Vec3.Zero);
        var field = o.AddComponent<UITextField>();
        field.font = Font.Default;
        // Only RealText is set, so the outline has no stroke field to write to. Three frames then
        // pass, and the warning must still be logged just once.
        o.AddComponent<TextStroke>().RealText = field;
        h.Host.Step(3);
        Assert.Single(Log.Lines, l => l.Contains("TextStroke on object [ Lonely ] is missing references!"));
    }
}
