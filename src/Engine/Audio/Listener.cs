namespace Engine;

/// <summary>
/// Where spatial sound is heard from; belongs on the main camera. With several active listeners the first one
/// activated counts; with none, spatial sounds play without roll-off.
/// </summary>
public sealed class Listener : Behaviour
{
    internal override void EngineActivated() => owner.World.Context.Audio.AddListener(this);
    internal override void EngineDeactivated() => owner.World.Context.Audio.RemoveListener(this);
    internal override void EngineDestroyed() => owner.World.Context.Audio.RemoveListener(this);
}
