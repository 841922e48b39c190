namespace Engine.Tests.Audio;

internal static class AudioFixture
{
    public static SoundSource Source(SoundClip? clip, string name = "source", Vec3 position = default)
    {
        var o = World.CreateObject(name);
        o.Transform.Position = position;
        var s = o.AddComponent<SoundSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>Pulls <paramref name="frames"/> stereo frames from the mixer, as a device would.</summary>
    public static float[] Pull(TestEngine e, int frames)
    {
        var buffer = new float[frames * 2];
        Assert.Equal(frames, e.Ctx.Audio.Mix(buffer));
        return buffer;
    }
}
