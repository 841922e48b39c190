/*
 * Checks two small components on a bare UiHost, where a frame passes only when the test calls
 * Step. One test sets a text against a character limit and reads the resulting size; the other
 * disables and enables a button and reads the state of the clip player tied to it.
 */
using Ravix.Core;
using Ravix.UI;
using Torvan.Tests.UI;

namespace Torvan.Tests.Shell;

/// <summary>Small interface components on a bare headless UI.</summary>
public sealed class SmallWidgetsTests : IDisposable
{
    private readonly UiHost h = new();
    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData("ten chars!", 20)]
    [InlineData("eleven chr!", 14)]
    public void ALongTextTakesTheSmallerSize(string text, int size)
    {
        var o = h.Child("Text", Vec3.Zero);
        var field = o.AddComponent<UITextField>();
        field.font = Font.Default;
        field.size = 20;
        var adapt = o.AddComponent<AdaptText>();
        // The limit is inclusive: the 10-character text keeps size 20, while the 11-character one
        // drops to WantedSize, 14.
        adapt.CharCount = 10;
        adapt.WantedSize = 14;
        field.text = text;
        h.Host.Step(2);
        Assert.Equal(size, field.size);
    }

    [Fact]
    public void AButtonsAnimationStopsAtItsFirstFrameWhileTheButtonIsDisabled()
    {
        var button = h.Button("Play", Vec3.Zero, new Vec2(0.5f, 0.2f));
        var player = button.SceneObject.AddComponent<ClipPlayer>();
        var clip = new Clip("Pulse", 1f, WrapMode.Loop);
        clip.SetCurve<Transform>("", "LocalScale.X", new Curve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.5f), new Keyframe(1f, 1f)));
        player.AddClip(clip);
        player.DefaultClip = clip;
        var follow = button.SceneObject.AddComponent<StopAnimOnButtonDisable>();
        follow.Button = button;
        follow.Animations.Add(player);
        h.Host.Step(2);
        player.Play();
        h.Host.Step(20);
        Assert.True(player.IsPlaying);

        button.State = UIButton.StateType.Disabled;
        h.Host.Step();
        Assert.False(player.IsPlaying);
        // The clip swings the scale from 1 to 1.5 and back, so 1 here means it was rewound to its
        // first key, not merely halted mid-pulse.
        Assert.Equal(1f, button.Transform.LocalScale.X, 2);

        button.State = UIButton.StateType.Normal;
        h.Host.Step();
        Assert.True(player.IsPlaying);
    }
}
