namespace Torvan.Content;

/// <summary>"Fireworks" in the main scene: the manager and its firework, a short burst of sparks in one of five colours.</summary>
public static class FireworksContent
{
    private static readonly Color[] Colours =
    {
        new(1f, 0.35f, 0.3f, 1f), new(1f, 0.85f, 0.25f, 1f), new(0.35f, 0.9f, 0.4f, 1f),
        new(0.35f, 0.7f, 1f, 1f), new(0.95f, 0.45f, 1f, 1f),
    };

    public static TorvanFireworks Add(SceneBuilder b)
    {
        var manager = b.CreateObject("Fireworks").AddComponent<TorvanFireworks>();
        manager.fireworksTemplate = Template();
        manager.fireworkColours = Colours;
        return manager;
    }

    /// <summary>About 60 sparks in 0.8 s; the manager writes the start size before each burst, which the curve brings to UI scale.</summary>
    private static SceneObject Template()
    {
        var root = Templates.Create(TorvanFireworks.FireworkName);
        root.Layer = Layers.UI;
        var p = ParticleBursts.OneShot(root, 0.8f, 60);
        p.StartLifetime = new FloatRange(0.5f, 0.8f);
        p.StartSpeed = new FloatRange(1.2f, 2f);
        p.StartSize = 2f;
        p.SizeOverLifetime = new Curve(new Keyframe(0f, 0.035f), new Keyframe(1f, 0.01f));
        p.GravityModifier = 0.12f;
        p.StartColor = Colours[0];
        p.Shape = EmitterShape.Sphere(0.05f);
        p.SortingOrder = 900;
        return root;
    }
}
