namespace Ravix.Extras;

/// <summary>An empty marker for the scene export tool.</summary>
public class AutoTemplate : Behaviour { }

/// <summary>The scene export tool's settings.</summary>
public class AutoTemplateSettings : Behaviour
{
    public string destinationPath = "";
    public bool exportInactiveObjects = true;
}

/// <summary>Callbacks a value animation calls; no behaviour of its own.</summary>
public class TweenCallbackSet
{
    public Action<object?>? onStart, onUpdate, onComplete;
    public Action<object?, object?>? onStart2, onUpdate2, onComplete2;
}
