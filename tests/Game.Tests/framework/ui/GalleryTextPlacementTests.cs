using Ravix.UI;

namespace Torvan.Tests.UI;

/// <summary>
/// What the gallery draws of each text sits where the text field is now, at its scale now: after a resize, a drag
/// and a flyer's scaling, each drawn text keeps its place and size within its own field.
/// </summary>
public class GalleryTextPlacementTests : IDisposable
{
    private readonly GalleryHost g = new();
    public void Dispose() => g.Dispose();

    private readonly record struct Placement(Vec3 Centre, Vec3 Size);

    /// <summary>The drawn bounds of a field's text, in the field's own space: centre and size undone by its scale.</summary>
    private static Placement Drawn(UITextField f)
    {
        var b = f.TextMesh!.Bounds;
        var s = f.Transform.LossyScale;
        return new Placement(f.Transform.InverseTransformPoint(b.Center), new Vec3(b.Size.X / s.X, b.Size.Y / s.Y, 0f));
    }

    private Dictionary<UITextField, Placement> DrawnTexts()
    {
        var drawn = new Dictionary<UITextField, Placement>();
        for (var f = g.Manager.TextFields.Head; f is not null; f = f.Next)
            if (f.TextMesh is not null && f.SceneObject.ActiveInHierarchy && f.ShownText.Length > 0 && f != g.Gallery.status) drawn[f] = Drawn(f);
        return drawn;
    }

    private void AssertStillInPlace(Dictionary<UITextField, Placement> before)
    {
        Assert.NotEmpty(before);
        foreach (var (f, was) in before)
        {
            var now = Drawn(f);
            string name = f.SceneObject.Transform.Parent?.SceneObject.Name + "/" + f.SceneObject.Name;
            Assert.True(Vec3.Distance(was.Centre, now.Centre) < 1e-3f, $"{name} is drawn at {now.Centre}, placed at {was.Centre}");
            Assert.True(Vec3.Distance(was.Size, now.Size) < 1e-3f, $"{name} is drawn {now.Size} large, placed {was.Size}");
        }
    }

    [Fact]
    public void AfterAResizeEveryTextIsDrawnWhereItsFieldIs()
    {
        var before = DrawnTexts();
        g.Host.ScreenWidth = 1920;
        g.Host.ScreenHeight = 1080;
        g.Host.Step(2);
        AssertStillInPlace(before);
        g.Host.ScreenWidth = 700;
        g.Host.ScreenHeight = 640;
        g.Host.Step(2);
        AssertStillInPlace(before);
    }

    [Fact]
    public void AfterADragTheListsTextsAreDrawnWhereTheirFieldsAre()
    {
        g.Click(GalleryHost.Find("NextPageButton"));
        g.Host.Step(2);
        var before = DrawnTexts();
        var cards = g.ScreenOf(g.Gallery.cardList!.SceneObject);
        g.Drag(cards + new Vec2(150, 0), cards - new Vec2(150, 0), 10);
        var text = g.ScreenOf(g.Gallery.textList!.SceneObject);
        g.Drag(text, text + new Vec2(0, 120), 6);
        g.Host.Step(30);
        AssertStillInPlace(before);
    }

    [Fact]
    public void AFlyersTextIsDrawnAtTheFlyersScale()
    {
        var flyer = g.Gallery.PlayFlyer()!;
        g.Host.Step();
        var text = flyer.GetComponentInChildren<UITextField>()!;
        var before = new Dictionary<UITextField, Placement> { [text] = Drawn(text) };
        g.Host.Step(30); // the pop-in has grown it from a fifth to its full size
        Assert.True(text.Transform.LossyScale.X > 0.9f);
        AssertStillInPlace(before);
    }
}
