/*
 * Answers that no tutorial runs and ignores its callbacks, while OnCreate and OnDestroyed keep one
 * current instance per thread.
 */
namespace Torvan;

/// <summary>Least form of the tutorial switch: off, as in this build.</summary>
public partial class TorvanTutorialManager : Behaviour
{
    public enum TutorialActions { None = -1, TapEverywhere = 0, TapRight = 1, TapLeft = 2 }

    [ThreadStatic] private static TorvanTutorialManager? instance;
    public static TorvanTutorialManager? Instance => instance;

    public bool DeactivatePlayerInputs { get; set; }
    public bool TutorialActive => false;
    public bool IsTutorialOnScreen => false;

    protected override void OnCreate() => instance = this;
    /// <summary>
    /// Clears the reference only if it is still this object, so a newer instance stays registered.
    /// </summary>
    protected override void OnDestroyed() { if (ReferenceEquals(instance, this)) instance = null; }

    public void OnInputProcessed(TutorialActions action) { }
    public void EndTutorial() { }
}
