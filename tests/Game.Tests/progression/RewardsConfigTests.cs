/*
 * Damages the built-in configuration one setting at a time and checks that it is refused with an
 * error naming the element. Each row gives the text to find, its replacement and the element
 * expected in the message; the error may come from ConfigParser or from ConfigValidator.
 */
using Torvan.Content;

namespace Torvan.Tests.Progression;

/// <summary>A downloaded configuration with bad reward settings is refused, naming what is wrong.</summary>
public class RewardsConfigTests
{
    [Theory]
    [InlineData("<day type=\"Coin\" quantity=\"500\" bonusId=\"0\"/>", "", "daily_bonus")]                       // four days
    [InlineData("<day type=\"Coin\" quantity=\"500\" bonusId=\"0\"/>", "<day type=\"Coin\" quantity=\"0\" bonusId=\"0\"/>", "daily_bonus/day")]
    [InlineData("<reward type=\"Boost\" quantity=\"1\"/>\n    </day>", "<reward type=\"Mistery\" quantity=\"1\"/>\n    </day>", "daily_bonus/day/reward")]
    [InlineData("<recover_streak cost=\"5\"/>", "<recover_streak cost=\"-5\"/>", "daily_bonus/recover_streak")]
    [InlineData("<extra_spin quantity=\"1\" cost=\"10\"/>", "<extra_spin quantity=\"0\" cost=\"10\"/>", "wheel/extra_spin")]
    [InlineData("<near_win perc=\"30\"/>", "<near_win perc=\"-1\"/>", "wheel/near_win")]
    [InlineData("<rich perc=\"10\" quantity=\"1\">", "<rich perc=\"NaN\" quantity=\"1\">", "rich")]
    [InlineData("<prize type=\"Coin\" quantity=\"200\"/>", "<prize type=\"Coin\" quantity=\"0\"/>", "wheel/cheap/prize")]
    public void ABadRewardSettingIsRefused(string find, string replace, string element)
    {
        string config = BuiltInData.Configuration;
        // Guards the row itself. If the text were missing, IndexOf would return -1 and the slicing
        // below would throw instead of naming the stale row.
        Assert.Contains(find, config);
        int at = config.IndexOf(find, StringComparison.Ordinal);
        // Only the first occurrence is replaced, so the rest of the document stays valid and the
        // error points at this change.
        config = config[..at] + replace + config[(at + find.Length)..];
        var t = ConfigParser.Parse(config, out var parseError);
        // A null result means the parser refused the text; otherwise the validator must object to
        // the parsed values.
        string? error = t is null ? parseError?.ToString() : ConfigValidator.Check(t)?.ToString();
        Assert.NotNull(error);
        Assert.Contains(element, error);
    }
}
