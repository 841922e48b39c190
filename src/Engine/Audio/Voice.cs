namespace Engine;

/// <summary>
/// One playing sound in the mixer: a clip read at a position (in clip frames) with its own pitch, gain, mute, loop
/// and pause. A source owns one voice for its clip; one-shots and point sounds take pooled voices.
/// </summary>
internal sealed class Voice
{
    public SoundClip? Clip;
    public double Position;
    public float Pitch = 1f;
    public float Gain = 1f;
    public bool Mute;
    public bool Loop;
    public bool Paused;

    /// <summary>The source this voice belongs to (its own voice or one of its one-shots); null for a point sound.</summary>
    public SoundSource? Source;
    public bool IsOneShot;

    /// <summary>For point sounds: fixed position and roll-off.</summary>
    public bool Spatial;
    public Vec3 Point;
    public float MinDistance = 1f, MaxDistance = 500f;

    /// <summary>Slot in the mixer's active list, or -1.</summary>
    public int ActiveIndex = -1;

    public bool IsActive => ActiveIndex >= 0;

    public void Reset()
    {
        Clip = null;
        Position = 0;
        Pitch = 1f;
        Gain = 1f;
        Mute = Loop = Paused = false;
        Source = null;
        IsOneShot = false;
        Spatial = false;
        Point = Vec3.Zero;
        MinDistance = 1f;
        MaxDistance = 500f;
    }
}
