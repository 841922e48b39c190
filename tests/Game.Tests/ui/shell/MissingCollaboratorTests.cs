using Torvan.Tests.UI;

namespace Torvan.Tests.Shell;

/// <summary>A screen in a scene that lacks one of its collaborators says so once and works on without it.</summary>
public class MissingCollaboratorTests : IDisposable
{
    private readonly UiHost ui = new();
    public void Dispose() => ui.Dispose();

    [Fact]
    public void APausePopupWithoutARunSaysSoOnceHoweverOftenItShows()
    {
        var popup = ui.Child("PausePopup", Vec3.Zero);
        popup.SetActive(false);
        var pause = popup.AddComponent<UIPausePopup>();
        for (int shown = 0; shown < 3; shown++)
        {
            popup.SetActive(true);
            ui.Host.Step();
            popup.SetActive(false);
        }

        Assert.Single(Log.Lines, l => l.Contains("UIPausePopup: no TorvanGameplay"));
        Assert.Single(Log.Lines, l => l.Contains("UIPausePopup: no UIRoot"));
        // Its buttons do nothing rather than fail.
        pause.Signal_OnRestartRelease(null!);
        pause.Quit();
    }
}
