using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    /// <summary>
    /// The fixed captions and headings of the interface that no screen writes, by the English text they are built
    /// with, and the key of their text in every language.
    /// </summary>
    private static readonly (string English, string Key)[] FixedTexts =
    {
        ("Options", "label_options"), ("Help", "label_help"), ("Highscores", "label_highscores"),
        ("Free coins", "label_free_coins"), ("Friends", "label_friends"), ("News", "label_news"), ("Rankings", "label_rankings"),
        ("Play", "label_play"), ("PLAY", "btPlay"), ("Spin", "label_spin"), ("Wheel", "label_wheel"),
        ("Trucks", "label_trucks"), ("Locations", "label_locations"), ("Garage", "label_garage"), ("Home", "label_home"),
        ("Back", "label_back"), ("BACK", "web_back"), ("Invite", "label_invite"), ("Log in", "label_log_in"),
        ("Close", "label_close"), ("CLOSE", "label_close"), ("Cancel", "label_cancel"), ("OK", "ok"), ("YES", "yes"),
        ("NO", "no"), ("SKIP", "skip"), ("Special vehicles", "label_special_vehicles"), ("No thanks", "label_no_thanks"),
        ("Keep running!", "keep_running_short"), ("PAUSE", "pause_title"), ("A FRIEND SENT YOU FUEL", "friend_sent_fuel"),
        ("ACCEPT", "accept"), ("GAMES SERVICE", "games_service"), ("LEADERBOARD", "leaderboard"),
        ("ACHIEVEMENTS", "achievements"), ("SOON", "coming_soon"), ("HIGH SCORES", "web_highscores_title"),
        ("Pick a location to see its best scores", "web_highscores_description"),
        ("OPTIONS", "options_title"), ("Music", "label_music"), ("Sound effects", "label_sound_effects"), ("ON", "label_on"),
        ("OFF", "label_off"), ("Collect", "label_collect"), ("Share", "label_share"), ("Speed", "label_speed"),
        ("Grip", "label_grip"), ("Turbo", "label_turbo"), ("Buy all upgrades", "label_buy_all_upgrades"),
        ("Europe", "location_europe"), ("Asia", "location_asia"), ("New York", "location_new_york"), ("USA", "location_usa"),
        ("RETRY", "label_retry"), ("EUROPE", "europeanCarsTitle"), ("ASIA", "orientalCarsTitle"), ("NEW YORK", "americanCarsTitle"), ("USA", "muscleCarsTitle"),
    };

    /// <summary>Those of <see cref="FixedTexts"/> whose captions are upper case though their key's text is not.</summary>
    private static readonly HashSet<string> UpperCaseKeys = new(StringComparer.Ordinal) { "label_close" };

    /// <summary>Every fixed text under the UI shows its key's text in the player's language.</summary>
    public static void LocalizeFixedTexts(Transform ui)
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (english, key) in FixedTexts) keys[english] = key;
        foreach (var field in ui.SceneObject.GetComponentsInChildren<UITextField>(true))
        {
            if (!keys.TryGetValue(field.text, out var key) || field.SceneObject.GetComponent<UILocalizedText>() != null) continue;
            UiBuilder.Localized(field, key, upperCase: UpperCaseKeys.Contains(key) && field.text == field.text.ToUpperInvariant());
        }
    }
}
