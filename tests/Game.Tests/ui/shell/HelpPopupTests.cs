/*
 * Opens the help from the start page, gathers the text fields that are really drawn, and checks
 * their wording and then their layout. The layout is only meaningful once the popup is at rest, so
 * the transition is awaited and 30 more steps are run before any bounds are read.
 */
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>The help popup from the start page: its texts from the locale, each on its own line, and back closes it.</summary>
public sealed class HelpPopupTests : IDisposable
{
    private readonly RunHost g = ShellFixture.OnClearStartPage();
    public void Dispose() => g.Dispose();

    [Fact]
    public void TheStartPagesHelpShowsTheHelpLinesApartAndBackCloses()
    {
        RunHost.StartPage.Signal_OnHelpWebRelease(null!);
        Assert.True(g.Host.RunUntil(() => TorvanUITransitionManager.Instance is { isInTransition: false }, 300));
        g.Host.Step(30);
        var front = RunHost.Ui!.FrontPopup!;
        Assert.Equal(TorvanUITransitionManager.HelpPopup, front.SceneObject.Name);
        // Hidden, empty or zero-width fields are left out, so a line found below is one the player
        // can see.
        var drawn = front.SceneObject.GetComponentsInChildren<UITextField>()
            .Where(f => f.SceneObject.ActiveInHierarchy && f.ShownText.Length > 0 && f.GetRendererBounds().Size.X > 0f).ToList();
        var texts = drawn.Select(f => f.ShownText).ToList();
        foreach (var line in new[] { "COLLECT BOLTS", "Three bolts fill the turbo", "SLIPSTREAM", "TRUCKS", "BACK" })
            Assert.Contains(line, texts);
        // The popup's internal name must not turn up as a caption.
        Assert.DoesNotContain(TorvanUITransitionManager.HelpPopup, texts);
        // Every line is drawn on the popup's window, where the popup has come to rest.
        var window = front.Transform.Find("content/Window")!.SceneObject.GetComponent<SpriteDrawable>()!;
        // Half the sprite's size times its world scale gives the reach from the centre to each
        // edge.
        Vec3 centre = window.Transform.Position, half = new Vec3(window.Sprite!.WorldSize.X * window.Transform.LossyScale.X / 2f, window.Sprite.WorldSize.Y * window.Transform.LossyScale.Y / 2f, 0f);
        foreach (var f in drawn)
        {
            var c = f.GetRendererBounds().Center;
            Assert.True(MathF.Abs(c.X - centre.X) < half.X && MathF.Abs(c.Y - centre.Y) < half.Y, $"'{f.ShownText}' is drawn off the window at {c}");
        }
        for (int i = 0; i < drawn.Count; i++)
            for (int j = i + 1; j < drawn.Count; j++)
            {
                Bounds a = drawn[i].GetRendererBounds(), b = drawn[j].GetRendererBounds();
                // Two boxes overlap only if their ranges cross on both axes; the strict
                // comparisons let touching edges pass. Starting j at i + 1 compares each pair
                // once.
                bool overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
                Assert.False(overlap, $"'{drawn[i].ShownText}' overlaps '{drawn[j].ShownText}'");
            }

        front.Transform.Find("content/OkButton")!.SceneObject.GetComponent<UIButton>()!.Press();
        Assert.True(g.Host.RunUntil(() => RunHost.Ui!.PopupsInStack == 0, 300), "back closes the help");
    }
}
