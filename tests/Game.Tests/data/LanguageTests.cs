/*
 * Checks which text and number format the player sees for the "Language" setting, from the
 * loader's lookups to the shipped text tables. Most tests start a whole game in one language and
 * ask TorvanDataLoader or UIRoot for the result. The others run LocaleParser on its own, once on
 * the built-in tables and once on a small document.
 */
using Torvan.Tests.Run;

namespace Torvan.Tests.Data;

/// <summary>The player's language: its texts, its digit groups, its singulars, and English for a language with no texts.</summary>
public sealed class LanguageTests
{
    /// <summary>
    /// The setting has to be in place when the host is built, so it goes in through the configure
    /// callback.
    /// </summary>
    private static RunHost Game(string language) => new(configure: s => s["Language"] = language);

    /// <summary>
    /// German falls back to the English "YES" and logs the fact exactly once. Italian has its own
    /// texts, and English is not a fallback from itself, so both log nothing.
    /// </summary>
    [Theory]
    [InlineData("de", "YES", 1)]
    [InlineData("it", "SÌ", 0)]
    [InlineData("en", "YES", 0)]
    public void ALanguageWithoutTextsReadsEnglishAndSaysSoOnce(string language, string yes, int lines)
    {
        using var g = Game(language);
        Assert.Equal(yes, TorvanDataLoader.Instance!.GetLocaleString("yes"));
        Assert.Equal(lines, Log.Lines.Count(l => l.Contains($"Language {language} has no texts; English is used")));
    }

    [Theory]
    [InlineData("en", "12,500", "1 extra spin", "3 extra spins", "1 day to the big prize")]
    [InlineData("it", "12.500", "1 giro extra", "3 giri extra", "1 giorno al premio grande")]
    public void NumbersCarryTheLanguagesDigitGroupsAndACountOfOneReadsInTheSingular(string language, string grouped, string oneSpin, string threeSpins, string oneDay)
    {
        using var g = Game(language);
        Assert.Equal(grouped, UIRoot.FormatTextNumber(12500));
        // Three digits take no separator in either language.
        Assert.Equal("999", UIRoot.FormatTextNumber(999));
        var loader = TorvanDataLoader.Instance!;
        // The lookup returns the words alone and uses the count just to pick singular or plural,
        // so the caller puts the number in front.
        Assert.Equal(oneSpin, "1 " + loader.GetLocaleStringForCount("extra_spins", 1));
        Assert.Equal(threeSpins, "3 " + loader.GetLocaleStringForCount("extra_spins", 3));
        Assert.Equal(oneDay, "1 " + loader.GetLocaleStringForCount("streak_bonus_buy_text3", 1));
    }

    [Fact]
    public void EveryLanguageShipsEveryKeyOfTheEnglishTexts()
    {
        var tables = LocaleParser.Parse(Torvan.Content.BuiltInData.Localization, out _)!;
        var english = tables.strings["en"].Keys.ToHashSet();
        // Compares both ways, because a key missing from a language and a key unknown to English
        // are both errors. Each leftover is prefixed with its language so that a failure names the
        // table to mend.
        foreach (var (language, table) in tables.strings)
        {
            Assert.Empty(english.Except(table.Keys).Select(k => language + ": " + k));
            Assert.Empty(table.Keys.Except(english).Select(k => language + " only: " + k));
        }
    }

    [Theory]
    [InlineData("en", "The rest of Quillora staff")]
    [InlineData("it", "Il resto dello staff di Quillora")]
    public void TheCreditsLastLineWhoseKeyIsItsEnglishTextReadsInTheLanguage(string language, string shown)
    {
        using var g = Game(language);
        Assert.Equal(shown, TorvanDataLoader.Instance!.GetLocaleString(UIOptionsPopup.LastCreditKey));
    }

    [Fact]
    public void AKeyThatCannotBeAnElementNameIsReadFromItsKeyAttribute()
    {
        // An XML element name cannot contain a space, so such a key is given in a key attribute,
        // and the element's own name "text" is not used as the key.
        const string xml = "<translations version=\"1\"><language id=\"en\"><yes><![CDATA[YES]]></yes>" +
                           "<text key=\"Two words\"><![CDATA[Deux mots]]></text></language></translations>";
        var tables = LocaleParser.Parse(xml, out var error);
        Assert.Null(error);
        Assert.Equal("Deux mots", tables!.strings["en"]["Two words"]);
        Assert.Equal("YES", tables.strings["en"]["yes"]);
    }
}
