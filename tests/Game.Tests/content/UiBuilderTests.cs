using Ravix.Core;
using Ravix.UI;
using Torvan.Content;
using Torvan.Tests.UI;

namespace Torvan.Tests.Content;

/// <summary>The shared interface builder: what its pieces draw and how they answer, on a bare headless UI.</summary>
public sealed class UiBuilderTests : IDisposable
{
    private readonly UiHost h = new();
    private readonly UiBuilder u = new();
    public void Dispose() => h.Dispose();

    private sealed class Receiver : Behaviour
    {
        public int releases;
        public void OnRelease(UIButton b) => releases++;
    }

    [Fact]
    public void AButtonDrawsItsFaceAtItsSizeWithItsLabelInsideAndAClickReachesItsTarget()
    {
        var target = h.Child("Target", Vec3.Zero);
        var receiver = target.AddComponent<Receiver>();
        var button = u.Button(h.Root.Transform, "Go", "Go on", x: 100, y: -50, w: 240, h: 60, target: target,
                              handler: nameof(Receiver.OnRelease), layer: 0, order: 10);
        h.Host.Step(2);

        var face = button.normal!.GetComponent<SpriteDrawable>()!.Bounds;
        Assert.Equal(240 * UiBuilder.P, face.Size.X, 3);
        Assert.Equal(60 * UiBuilder.P, face.Size.Y, 3);
        Assert.Equal(100 * UiBuilder.P, face.Center.X, 3);

        var label = UiBuilder.LabelOf(button);
        Assert.Equal("Go on", label.ShownText);
        var drawn = label.GetRendererBounds();
        Assert.True(drawn.Size.X > 0.05f, "the label draws its text");
        Assert.InRange(drawn.Min.X, face.Min.X, face.Max.X);
        Assert.InRange(drawn.Max.X, face.Min.X, face.Max.X);
        Assert.InRange(drawn.Center.Y, face.Min.Y, face.Max.Y);

        var screen = h.ScreenOf(button.Transform.Position);
        h.Host.PointerPosition = screen;
        h.Host.Step(2);
        h.Host.PointerHeld = true;
        h.Host.Step();
        h.Host.PointerHeld = false;
        h.Host.Step();
        Assert.Equal(1, receiver.releases);
    }

    [Fact]
    public void AScreenComponentComesBeforeItsPageOrPopup()
    {
        var page = u.Page<UIPlaceholderPage>(h.Root.Transform, "SomePage");
        var pageComponents = page.SceneObject.GetComponents<Behaviour>();
        Assert.IsType<UIPlaceholderPage>(pageComponents[0]);
        Assert.IsType<UIPage>(pageComponents[1]);

        var popup = u.MovingPopup(h.Root.Transform, "SomePopup", 0.35f, 15, 150, out _, o => o.AddComponent<UIStandInPopup>());
        var popupComponents = popup.SceneObject.GetComponents<Behaviour>();
        Assert.IsType<UIStandInPopup>(popupComponents[0]);
        Assert.Contains(popupComponents, c => c is UIEnterExitAnimations);
        Assert.False(popup.pausesGame);
    }

    [Fact]
    public void AMovingPopupRisesIntoPlaceAndItsBackdropFadesToSevenTenths()
    {
        var popup = u.MovingPopup(h.Root.Transform, "SomePopup", 0.35f, 15, 150, out var content);
        var gradient = popup.Transform.Find("background/bg_black_gradient")!.SceneObject;
        h.Host.Step();
        h.Manager.PushPopup(popup, false);
        // What the transitions start when they show the popup.
        popup.GetComponent<UIEnterExitAnimations>()!.StartEnterExitAnimation(UIEnterExitAnimations.AnimationType.EnterPopup);
        gradient.GetComponent<UIEnterExitAnimations>()!.StartEnterExitAnimation(UIEnterExitAnimations.AnimationType.FadeInPopup);
        h.Host.Step();
        Assert.True(content.LocalPosition.Y < -1f, "the content starts below the screen");
        Assert.True(gradient.GetComponent<SpriteDrawable>()!.Color.A < 0.2f, "the backdrop starts clear");
        h.Host.Step(40);
        Assert.Equal(0f, content.LocalPosition.Y, 3);
        Assert.Equal(UiBuilder.BackdropAlpha, gradient.GetComponent<SpriteDrawable>()!.Color.A, 2);
        Assert.NotNull(popup.Transform.Find("Blocker")!.SceneObject.GetComponent<UIButton>());
    }
}
