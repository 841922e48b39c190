/*
 * Checks the text field's layout (wrapping, shrinking, alignment, button resizing) and the pooled
 * flyers' life from play to end signal. The text tests use a made-up font whose advances give
 * round widths, so expected line breaks and scales can be worked out by hand. Their fields are
 * configured while inactive and laid out when activated; later changes need a dynamic field or a
 * call to ApplyParameters. The flyer tests register a template with UIManager, play instances from
 * its pool and step the headless host past the clip's length, while a SignalLog records what each
 * flyer raises.
 */
using Ravix.UI;

namespace Torvan.Tests.UI;

public class TextFieldTests : IDisposable
{
    private readonly UiHost ui = new();
    public void Dispose() => ui.Dispose();

    /// <summary>A font in which "a" (and every other letter) is 1 unit wide and a space 0.5 at the field settings below.</summary>
    private static Font UnitFont()
    {
        var d = new FontData { PixelSize = 10, Ascent = 8, Descent = 2, LineGap = 0 };
        // The advance is divided by PixelSize: 10 / 10 is one em, and the space's 5 / 10 half an
        // em. The bitmaps can be empty because these tests measure and never look at pixels.
        d.Glyphs.Add(new GlyphBitmap { Codepoint = 'a', Advance = 10, Alpha = Array.Empty<byte>() });
        d.Glyphs.Add(new GlyphBitmap { Codepoint = ' ', Advance = 5, Alpha = Array.Empty<byte>() });
        return Font.FromData(d, "unit", 10);
    }

    private UITextField Field(string text, float width, bool wrap = true, bool fit = false, float height = 10f)
    {
        var o = ui.Child("T", new Vec3(0, 0, 0.5f));
        // Kept inactive until every setting is in place, so that the first layout at activation
        // already sees the font, size and box.
        o.SetActive(false);
        var t = o.AddComponent<UITextField>();
        t.font = UnitFont();
        t.size = 10;
        t.scaling = 32f; // base character size 1, one em = 1 unit
        t.text = text;
        t.width = width;
        t.height = height;
        t.wordWrap = wrap;
        t.scaleToFit = fit;
        o.SetActive(true);
        return t;
    }

    /// <summary>
    /// A word is 1 per letter and a space 0.5. In the first row "aa aa " is 5.0 and fits 5.5, so
    /// the trailing space stays on the line; at 4.6 just the 4.5 of "aa aa" fits and the space is
    /// dropped. In the last row the empty line between two breaks disappears.
    /// </summary>
    [Theory]
    [InlineData("aa aa aa", 5.5f, "aa aa \naa")]
    [InlineData("aa aa aa", 4.6f, "aa aa\naa")]
    [InlineData("aaaaaaa aa", 3f, "aaaaaaa \naa")] // an overlong first word stays first, with no empty line before it
    [InlineData("aa aaaaaaa", 3f, "aa \naaaaaaa")]
    [InlineData("aa\n\naa", 10f, "aa\naa")]
    public void WrapsWordsIntoTheWidth(string text, float width, string shown) =>
        Assert.Equal(shown, Field(text, width).ShownText);

    [Fact]
    public void FittingShrinksOnlyTextsThatOverflow()
    {
        Assert.Equal(1f, Field("aa", 4f, wrap: false, fit: true).TextMesh!.CharacterSize, 4);
        // Eight letters are 8 units in a box of 4, so the base size 1 is scaled by 4 / 8.
        Assert.Equal(0.5f, Field("aaaaaaaa", 4f, wrap: false, fit: true).TextMesh!.CharacterSize, 3);
        // Nothing to measure against: no NaN, the base size stands.
        Assert.Equal(1f, Field("", 0f, wrap: false, fit: true, height: 0f).TextMesh!.CharacterSize, 4);
    }

    /// <summary>
    /// ShownText is what was last laid out, not the text field itself, so it lags behind a change
    /// until the field is dynamic and a frame has passed.
    /// </summary>
    [Fact]
    public void ADynamicFieldFollowsItsTextAndAStaticOneWaitsForApply()
    {
        var t = Field("aa", 10f, wrap: false);
        t.text = "aaa";
        ui.Host.Step();
        Assert.Equal("aa", t.ShownText);
        t.dynamic = true;
        ui.Host.Step();
        Assert.Equal("aaa", t.ShownText);
    }

    [Fact]
    public void CentreAlignmentPutsTheAnchorInTheBoxCentre()
    {
        var t = Field("a", 2f, wrap: false, height: 1f);
        // Alignment 4 is the centre. The 2 x 1 box starts at the field's own position, so its
        // centre is (1, 0.5), and the depth of 0.5 is kept.
        t.alignment = 4;
        t.ApplyParameters();
        Assert.Equal(new Vec3(1f, 0.5f, 0.5f), t.TextObject!.Transform.Position);
    }

    /// <summary>
    /// "aa" is 2 units wide, less than the minimum of 800 / 320 = 2.5, so the minimum sets the
    /// button's width, while the minimum height of 0 leaves the height at 1. The pivot x of 2 is
    /// half the label's width of 4, which keeps the box centred on the button with no offset.
    /// </summary>
    [Fact]
    public void ALabelResizesItsButtonAroundTheText()
    {
        var b = ui.Button("B", new Vec3(0, 0, 0.5f), Vec2.One);
        b.minSize = new Vec2(800f, 0f);
        var o = ui.Child("Label", Vec3.Zero, b.Transform);
        o.SetActive(false);
        var t = o.AddComponent<UITextField>();
        t.font = UnitFont();
        t.size = 10;
        t.scaling = 32f;
        t.text = "aa";
        t.alignment = 4;
        t.width = 4f;
        t.height = 1f;
        t.pivot = new Vec2(2f, 0.5f);
        t.resizeButton = true;
        o.SetActive(true);
        var box = (BoxCollider2D)b.Collider!;
        Assert.Equal(800f / 320f, box.Size.X, 3);
        Assert.Equal(0f, box.Offset.X, 3);
        Assert.Equal(1f, box.Size.Y, 3);
    }

    [Fact]
    public void WithoutAFontNothingIsShown()
    {
        var o = ui.Child("T", Vec3.Zero);
        var t = o.AddComponent<UITextField>();
        t.text = "hello";
        ui.Host.Step();
        Assert.Null(t.TextObject);
        // An explicit apply must cope with the missing font just as the frame update does.
        t.ApplyParameters();
        Assert.Null(t.TextObject);
    }
}

public class FlyerTests : IDisposable
{
    private readonly UiHost ui = new();
    private readonly SignalLog log;

    public FlyerTests() => log = World.CreateObject("Log").AddComponent<SignalLog>();
    public void Dispose() => ui.Dispose();

    private UIFlyer Template(string name, bool withClip = true)
    {
        var root = Templates.Create(name);
        root.Layer = Layers.UI;
        var f = root.AddComponent<UIFlyer>();
        if (withClip)
        {
            var p = root.AddComponent<ClipPlayer>();
            var clip = new Clip(name + "Clip", 1f);
            // The scale grows from 0.5 to 1 over the clip's one second, and that length decides
            // when the flyer ends.
            clip.SetCurve<Transform>("", "LocalScale.X", Curve.Linear(0f, 0.5f, 1f, 1f));
            p.DefaultClip = clip;
        }
        return f;
    }

    /// <summary>
    /// 50 frames are about 0.83 s, short of the one-second clip; 15 more pass its end. The further
    /// 30 show that the end signal is not repeated, and the next play hands back the same instance.
    /// </summary>
    [Fact]
    public void APooledFlyerEndsOnceAtItsClipEndAndIsReusedFirst()
    {
        ui.Manager.RegisterFlyerTemplate(Template("F"), 5);
        var f = ui.Manager.PlayFlyer("F", new Vec3(0, 0, 0.3f), Quat.Identity)!;
        f.onEnd.AddTarget(log.SceneObject, "Ended");
        Assert.True(f.IsPlaying);
        Assert.Equal(new Vec3(0, 0, 0.3f), f.Transform.Position);
        ui.Host.Step(50);
        Assert.Empty(log.Lines);
        ui.Host.Step(15);
        Assert.Equal("end F", log.Joined);
        Assert.False(f.SceneObject.ActiveSelf);
        ui.Host.Step(30);
        Assert.Single(log.Lines);
        Assert.Same(f, ui.Manager.PlayFlyer("F", Vec3.Zero, Quat.Identity));
    }

    [Fact]
    public void StopEndsAtOnceAndASixthFlyerGrowsThePool()
    {
        ui.Manager.RegisterFlyerTemplate(Template("F"), 5);
        uint id = ui.Manager.GetFlyerID("F");
        var played = new List<UIFlyer>();
        for (int i = 0; i < 5; i++) played.Add(ui.Manager.PlayFlyer(id, Vec3.Zero, Quat.Identity)!);
        Assert.Empty(ui.Manager.GetInactiveFlyers(id)!);
        played[0].onEnd.AddTarget(log.SceneObject, "Ended");
        played[0].Stop();
        // The second Stop finds the flyer already ended and must not signal again.
        played[0].Stop();
        Assert.Single(log.Lines);
        Assert.Same(played[0], ui.Manager.PlayFlyer(id, Vec3.Zero, Quat.Identity));
        // All five are playing again, so this call finds none free and the pool grows, not by one
        // but from 5 to 18 in total.
        ui.Manager.PlayFlyer(id, Vec3.Zero, Quat.Identity);
        Assert.Equal(18, ui.Manager.GetActiveFlyers(id)!.Count + ui.Manager.GetInactiveFlyers(id)!.Count);
    }

    [Fact]
    public void AFlyerWithoutAClipEndsAtTheNextPassAndUnknownNamesPlayNothing()
    {
        ui.Manager.RegisterFlyerTemplate(Template("Bare", withClip: false), 2);
        // Registering a template that has no clip is accepted, but logs one line naming it.
        Assert.Single(Log.Lines, l => l.Contains("'Bare'"));
        var f = ui.Manager.PlayFlyer("Bare", Vec3.Zero, Quat.Identity)!;
        f.onEnd.AddTarget(log.SceneObject, "Ended");
        ui.Host.Step();
        Assert.Equal("end Bare", log.Joined);
        Assert.Null(ui.Manager.PlayFlyer("Nope", Vec3.Zero, Quat.Identity));
        Assert.Null(ui.Manager.GetActiveFlyers("Nope"));
        // The highest uint is the answer for an unknown name, so it cannot serve as a real flyer's
        // ID.
        Assert.Equal(0xFFFFFFFFu, ui.Manager.GetFlyerID("Nope"));
    }

    [Fact]
    public void APausedFlyerWaitsAndResumesWithoutASecondPlaySignal()
    {
        ui.Manager.RegisterFlyerTemplate(Template("F"), 1);
        var f = ui.Manager.PlayFlyer("F", Vec3.Zero, Quat.Identity)!;
        // Hooked after PlayFlyer, so the first play signal is not recorded; a "play F" in the log
        // could come only from resuming.
        f.onPlay.AddTarget(log.SceneObject, "Played");
        f.onEnd.AddTarget(log.SceneObject, "Ended");
        f.Pause();
        // Two seconds, twice the clip's length, so a clip that ran on while paused would have
        // ended.
        ui.Host.Step(120);
        Assert.Empty(log.Lines);
        f.Play();
        ui.Host.Step(70);
        Assert.Equal("end F", log.Joined);
    }
}
