/*
 * Checks the name-to-asset registry: a lookup succeeds only when both name and type match, a
 * second registration replaces the first, and nothing carries over from one engine to the next.
 * Each test opens a TestEngine before it uses the static Resources calls.
 */
namespace Engine.Tests.Scene;

public class ResourcesTests
{
    [Fact]
    public void AnAssetIsFoundByNameAndType()
    {
        using var e = new TestEngine();
        var template = Templates.Create("AwardGUITexture");
        Resources.Register("AwardGUITexture", template);
        Assert.Same(template, Resources.Find<SceneObject>("AwardGUITexture"));
        Assert.True(Resources.Has("AwardGUITexture"));

        var replacement = Templates.Create("Other");
        // Registering a taken name is allowed: Find now returns the newer object, and the change
        // is logged.
        Resources.Register("AwardGUITexture", replacement);
        Assert.Same(replacement, Resources.Find<SceneObject>("AwardGUITexture"));
        Assert.Single(Log.Lines, l => l.Contains("registered again"));
    }

    [Fact]
    public void AWrongTypeOrAMissingNameGivesNullAndOneLinePerName()
    {
        using var e = new TestEngine();
        Resources.Register("Picture", new Texture2D(1, 1));
        // Both failing lookups are made twice because the log line is due once per name, not once
        // per call.
        Assert.Null(Resources.Find<SceneObject>("Picture"));
        Assert.Null(Resources.Find<SceneObject>("Picture"));
        Assert.Null(Resources.Find<SceneObject>("Nothing"));
        Assert.Null(Resources.Find<SceneObject>("Nothing"));
        Assert.Single(Log.Lines, l => l.Contains("'Picture' is a Texture2D"));
        Assert.Single(Log.Lines, l => l.Contains("nothing registered as 'Nothing'"));
    }

    [Fact]
    public void ANewEngineStartsWithoutTheLastOnesResources()
    {
        using (new TestEngine()) Resources.Register("A", "text");
        using var e = new TestEngine();
        Assert.False(Resources.Has("A"));
    }
}
