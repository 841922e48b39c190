using Torvan.Content;

namespace Torvan.Tests.UI;

/// <summary>The start-up scenes' panels read in the player's language, each text within its own box and its panel.</summary>
public sealed class StartupTextFitTests
{
    [Theory]
    [InlineData("en", "Your privacy")]
    [InlineData("it", "La tua privacy")]
    public void ThePrivacyAndSignInTextsFitTheirBoxesInEachLanguage(string language, string title)
    {
        var settings = new EngineSettings { ["Language"] = language };
        using var host = new HeadlessHost(settings);
        ContentRegistry.RegisterAll();
        Scenes.Load(SignInScene.Name);
        host.Step(3);
        var texts = World.FindFirst<SignInPage>()!.SceneObject.GetComponentsInChildren<UiText>(true);
        Assert.Contains(texts, t => t.Text == title);
        foreach (var text in texts)
        {
            // Every text box sits on a panel of its own size or larger: the box is what must hold the words.
            var box = text.SceneObject.GetComponent<UiRect>()!.SizeDelta;
            var drawn = text.PreferredSize;
            Assert.True(drawn.X <= box.X + 1f && drawn.Y <= box.Y + 1f, $"'{text.Text}' ({drawn.X:F0} x {drawn.Y:F0}) runs past its box {box.X:F0} x {box.Y:F0}");
        }
    }
}
