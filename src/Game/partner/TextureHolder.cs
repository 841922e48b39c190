namespace Torvan;

/// <summary>Keeps one downloaded promotion picture (empty until its download succeeds).</summary>
public class TextureHolder : Behaviour
{
    public Texture2D? texture;

    /// <summary>A new holder copied from the template, placed beside it (the template itself when it is absent).</summary>
    public static TextureHolder Make(SceneObject? template, SceneObject owner)
    {
        var parent = template?.Transform.Parent?.SceneObject ?? owner;
        var o = parent.CreateChild("TextureHolder");
        return o.AddComponent<TextureHolder>();
    }
}
