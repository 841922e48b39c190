namespace Torvan.Content;

/// <summary>The start of every one-shot effect: particles that wait until something plays them, then come all at once.</summary>
internal static class ParticleBursts
{
    /// <summary>
    /// Adds particles to <paramref name="host"/> that stay stopped until played, then throw <paramref name="count"/>
    /// at once and end after <paramref name="duration"/> seconds; the caller sets how they look.
    /// </summary>
    public static Particles OneShot(SceneObject host, float duration, int count)
    {
        var particles = host.AddComponent<Particles>();
        particles.PlayOnActivate = false;
        particles.Loop = false;
        particles.Duration = duration;
        particles.EmissionRate = 0f;
        particles.Bursts.Add(new ParticleBurst(0f, count));
        return particles;
    }

    /// <summary>
    /// The interface's celebration: a one-shot burst of <paramref name="colour"/> sparks thrown from a sphere of
    /// <paramref name="radius"/>, each living <paramref name="lifetime"/> seconds.
    /// </summary>
    public static Particles Sparkle(SceneObject host, float duration, int count, float lifetime, float speed, float size, Color colour, float radius)
    {
        var particles = OneShot(host, duration, count);
        particles.StartLifetime = lifetime;
        particles.StartSpeed = speed;
        particles.StartSize = size;
        particles.StartColor = colour;
        particles.Shape = EmitterShape.Sphere(radius);
        return particles;
    }
}
