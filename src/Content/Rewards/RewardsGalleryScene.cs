/*
 * Sets up a screen for watching the weekly challenges and spin game run by themselves. Register
 * ties Build to the scene's name; Build then creates the data and manager objects, lays out the
 * page and gives the driver its challenges and text fields. From there RewardsGalleryDriver does
 * the work, writing to the rows and the draws text, while the titles and the prize table stay as
 * built.
 */
using Ravix.Core;
using Ravix.UI;
using static Torvan.Content.RewardsUi;

namespace Torvan.Content;

/// <summary>
/// The "rewards_gallery" scene: the weekly challenges and the spin game's prize table, which no screen of the game
/// reaches. A driver adds metres and coins to the challenges, ends the week, and draws one spin-game prize per
/// grade, logging each step. Reached only with --scene.
/// </summary>
public static class RewardsGalleryScene
{
    public const string Name = "rewards_gallery";

    public static void Register() => Scenes.Register(Name, Build);

    public static void Build(SceneBuilder b)
    {
        MainScene.AddDataLoader(b);
        b.CreateObject("TorvanCoinsService").AddComponent<TorvanCoinsService>();
        PlayerDataScene.AddPlayerDataObjects(b);
        b.CreateObject("TimeManager").AddComponent<TimeManager>().managefocus = false;

        var managers = b.CreateObject(TorvanGameplay.GameplayManagersTag);
        managers.Tag = TorvanGameplay.GameplayManagersTag;
        var weekly = managers.AddComponent<TorvanWeeklyChallenges>();
        b.CreateObject("TorvanSpinGameManager").AddComponent<TorvanSpinGameManager>();

        var ui = UiBuilder.AddInterfaceOnlyScreen(b, new Color(0.1f, 0.11f, 0.16f, 1f));
        var art = RewardsArt.Make();
        var t = Node(ui.Transform, "Page", 0, 0, 0.5f).Transform;

        var driver = b.CreateObject("RewardsGalleryDriver").AddComponent<RewardsGalleryDriver>();
        driver.weekly = weekly;
        Text(t, "WeeklyTitle", 0, 270, "Weekly challenges", 22, 800, 40, 20).color = new Color(1f, 0.85f, 0.2f, 1f);
        // Two entries, because the driver writes metres to index 0 and coins to index 1.
        driver.rows = new UITextField[2];
        for (int i = 0; i < 2; i++)
        {
            // Rows step down by 60, to y 200 and 140; the bar's order 5 keeps it behind its text
            // at 20.
            Picture(t, "Row" + i, art.Block, 0, 200 - 60 * i, 0.02f, 860, 50, new Color(0.2f, 0.3f, 0.55f, 1f), 5);
            driver.rows[i] = Text(t, "RowText" + i, 0, 200 - 60 * i, "", 14, 840, 40, 20, dynamic: true);
        }
        Text(t, "SpinTitle", 0, 50, "Spin game prizes", 22, 800, 40, 20).color = new Color(1f, 0.85f, 0.2f, 1f);
        // Plain text, not read from TorvanSpinGameManager, so a change to the prizes there has to
        // be repeated here.
        string[] table =
        {
            "Little: 1 extra spin | 100 coins | 1 diamond | 1 fuel",
            "Medium: 2 extra spins | 500 coins | 2 diamonds | 3 fuel",
            "Precious: 25 diamonds | 10 fuel | nothing | nothing",
        };
        for (int i = 0; i < table.Length; i++)
        {
            Picture(t, "TableRow" + i, art.Block, 0, -10 - 45 * i, 0.02f, 860, 38, new Color(0.3f, 0.22f, 0.45f, 1f), 5);
            Text(t, "TableText" + i, 0, -10 - 45 * i, table[i], 14, 840, 34, 20);
        }
        // The driver joins its three result lines into this one field, hence the height of 90.
        driver.draws = Text(t, "Draws", 0, -200, "", 14, 860, 90, 20, dynamic: true);
        driver.draws.color = new Color(0.8f, 0.95f, 0.8f, 1f);
    }
}
