using Torvan.Content;
using Torvan.Tests.Data;

namespace Torvan.Tests.Partner;

/// <summary>
/// A headless game with the player-data services and the partner objects under "PartnerRoot", as a launch builds
/// them; the advert controller's start-up has run when the constructor returns.
/// </summary>
public sealed class PartnerGame : IDisposable
{
    public DataGame Game { get; }

    private readonly bool ownsData;

    /// <summary>A game over a fresh data folder, or over <paramref name="dataDir"/>, which is kept (a restart).</summary>
    public PartnerGame(EngineSettings? settings = null, string? dataDir = null, Action<SceneBuilder>? extra = null)
    {
        ownsData = dataDir is null;
        Game = new DataGame(dataDir, new DataGame.Options
        {
            Extra = b =>
            {
                var root = b.CreateObject(PartnerContent.RootName);
                PartnerContent.Fill(root);
                extra?.Invoke(b);
            },
        }, settings);
        PlayerPersistentData.Instance.Load();
        RunUntil(() => Controller.StartUpDone);
        Step(3); // the first loads complete
    }

    public LocalSubstitutes Local => Platform.Services.Substitutes!;
    public JAllCalls Calls => JAllCalls.instance!;
    public JAdController Controller => JAdController.instance!;
    public AdsDataHelper Settings => AdsDataHelper.instance!;
    public float Coins => PlayerPersistentData.Instance.Coins;
    public int Diamonds => PlayerPersistentData.Instance.Diamonds;

    public void Step(int n = 1) => Game.Step(n);
    public void Run(double seconds) => Game.Run(seconds);

    public void RunUntil(Func<bool> done, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames && !done(); i++) Game.Step();
        Assert.True(done(), "the condition was not reached");
    }

    public int LinesWith(string text) => Log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        if (ownsData) Game.DisposeAndDelete();
        else Game.Dispose();
    }
}
