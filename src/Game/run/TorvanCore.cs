namespace Torvan;

/// <summary>
/// Bootstrap of the main scene. The profile steps: it loads the profile at creation and on every resume, and
/// saves the cars and then the profile (one flush carries both) when the game is paused.
/// </summary>
[RunOrder(CreationOrder.Core)]
public partial class TorvanCore : Behaviour
{
    protected override void OnCreate() => PlayerPersistentData.Instance.Load();

    protected override void OnAppPause(bool paused)
    {
        var profile = PlayerPersistentData.Instance;
        if (paused)
        {
            profile.SaveCars();
            profile.Save(true);
        }
        else profile.Load();
        AfterProfileOnAppPause(paused);
    }
}
