namespace Ravix.UI;

/// <summary>
/// The legacy UI manager's least form for its fades: registers while it lives, and a fade ends at once, calling its
/// completion straight away.
/// </summary>
public sealed partial class UIManager_OLD : Behaviour
{
    [ThreadStatic] private static UIManager_OLD? instance;

    public static UIManager_OLD? Instance => instance is { IsDestroyed: false } live ? live : null;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void StartFadeOut(float duration, Action? callback) => callback?.Invoke();

    public void StartFadeIn(float duration, Action? callback) => callback?.Invoke();
}
