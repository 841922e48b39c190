/*
 * Checks how JSON text from the portal page turns into records and event arguments, and which
 * values stand in when a member is missing or has another type. A test either calls a builder with
 * a payload, or hands the hub a notice (an id, a newline, then the payload) and looks at what the
 * event handler got. The log and the hub need a current engine, which comes from a fixture or a
 * bare engine scope that the test disposes of at its end.
 */
using com.quillora;
using com.quillora.currencies;

namespace Torvan.Tests.portal;

public class RecordBuilderTests
{
    [Fact]
    public void HighscoresKeepThePayloadOrderAndDefaultsForMissingMembers()
    {
        using var f = new PortalFixture();
        // Entry b exercises the conversions: position -3 becomes 0 because the member is unsigned,
        // registered 0 reads as false, and the number 7 becomes the text "7".
        var d = f.Hub.BuildHighscores("{\"b\":{\"score\":5,\"position\":-3,\"registered\":0,\"username\":7},\"a\":{},\"c\":\"no object\"}");
        Assert.Equal(new[] { "b", "a", "c" }, d.Keys.ToArray());
        Assert.Equal((5, 0u, false, "7"), (d["b"].Score, d["b"].Position, d["b"].Registered, d["b"].Username));
        Assert.Equal((0, true, ""), (d["a"].Score, d["a"].Registered, d["a"].Location));
        // A value that is not an object still gives an entry, filled with defaults, and registered
        // defaults to true.
        Assert.True(d["c"].Registered);
        Assert.Empty(f.Hub.BuildHighscores("[1,2]"));
        Assert.Contains(Log.Lines, l => l.Contains("-> HighscoreEntry - no 'registered' ! :("));
    }

    /// <summary>
    /// When both are present, avatarCode outranks avatar: code 3 gives true despite avatar false,
    /// and code 0 gives false despite avatar true. Likewise sessionid outranks sid, which is used
    /// only when sessionid is absent.
    /// </summary>
    [Theory]
    [InlineData("{\"avatar\":false,\"avatarCode\":3}", true, "")]
    [InlineData("{\"avatar\":true,\"avatarCode\":0}", false, "")]
    [InlineData("{\"avatar\":1}", true, "")]
    [InlineData("{\"sid\":\"x\"}", false, "x")]
    [InlineData("{\"sid\":\"x\",\"sessionid\":\"y\"}", false, "y")]
    public void UserDetailsReadTheAvatarAndSessionMembers(string payload, bool avatar, string session)
    {
        using var f = new PortalFixture();
        var u = f.Hub.BuildUserDetails(payload)!;
        Assert.Equal(avatar, u.Avatar);
        // Null and empty count as equal here, so these rows do not fix which of the two a missing
        // session gives.
        Assert.Equal(session, u.SessionId ?? "");
    }

    /// <summary>
    /// A payload without a user must still raise LogInCompleted, so handlers have to expect null
    /// UserDetails. If the event were not raised, seen would stay null and the test would fail.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("[]")]
    [InlineData("not json")]
    public void NoUserDetailsMeansNotLoggedIn(string payload)
    {
        using var f = new PortalFixture();
        UserDetailsEventArgs? seen = null;
        f.Hub.LogInCompleted += (_, e) => seen = e;
        f.Hub.OnJSNotification("auth_login\n" + payload);
        Assert.Null(seen!.UserDetails);
        Assert.False(seen.UserLoggedIn);
    }

    [Fact]
    public void UserNumbersConvertLikeThePortalSendsThem()
    {
        using var f = new PortalFixture();
        // Numbers may arrive as text ("42" gives 42), and a negative count clamps to 0. The halves
        // 2.5 and 3.5 become 2 and 4, so userLevel is rounded, not cut off, which would give 3.
        var u = f.Hub.BuildUserDetails("{\"id\":\"42\",\"friends\":-1,\"challenges\":2.5,\"userLevel\":3.5,\"worldRank\":\"1.25\",\"email\":5}")!;
        Assert.Equal((42u, 0u, 2u, 4, 1.25f), (u.Id, u.Friends, u.Challenges, u.UserLevel, u.WorldRank));
        // A numeric email is dropped to null, unlike the highscore username, which is turned into
        // text.
        Assert.Null(u.Email);
        Assert.Equal(13, u.ToDictionary().Count);
    }

    [Fact]
    public void EmbedVariablesNeedTextValuesAndAnObjectPayload()
    {
        // Only text counts here: the number 1 does not set the webmaster flag, while the text "1"
        // does. A geoCode of the wrong type gives null, but a missing session id gives an empty
        // string.
        var v = new EmbedVariables("{\"vq_webmaster\":1,\"vq_lang\":\"it\",\"vq_geoCode\":7}");
        Assert.False(v.IsWebmasterGame);
        Assert.Equal("it", v.Language);
        Assert.Null(v.GeoCode);
        Assert.Equal("", v.SessionId);
        Assert.True(new EmbedVariables("{\"vq_webmaster\":\"1\"}").IsWebmasterGame);

        using var f = new PortalFixture();
        int raised = 0;
        f.Hub.EmbedVariablesReceived += (_, _) => raised++;
        // An array payload suppresses the event altogether, so subscribers never see half-built
        // variables from it.
        f.Hub.OnJSNotification("parameters\n[\"array\"]");
        Assert.Equal(0, raised);
    }

    [Fact]
    public void ErrorPayloadsGiveTheirCodeAndMessageOrZeroAndEmpty()
    {
        using var f = new PortalFixture();
        var seen = new List<(int, string)>();
        f.Hub.HighscoresFailed += (_, e) => seen.Add((e.Code, e.Message));
        f.Hub.OnJSNotification("highscores_failed\n{\"code\":7,\"message\":\"x\"}");
        f.Hub.OnJSNotification("highscores_failed\n{}");
        f.Hub.OnJSNotification("highscores_failed\nnonsense");
        // An unreadable payload still raises the event, with code 0 and an empty message, so a
        // failure is reported even when its details are lost.
        Assert.Equal(new[] { (7, "x"), (0, ""), (0, "") }, seen);
    }

    [Fact]
    public void SocialAndLeaderboardAnswersNameTheirMethod()
    {
        using var f = new PortalFixture();
        var got = new List<string>();
        f.Hub.social.GetUser += e => got.Add("social " + e.data);
        f.Hub.leaderboards.ShowLeaderboard += e => got.Add("boards " + e.data);
        f.Hub.OnJSNotification("socialAPI\n{\"method\":\"getUser\",\"data\":{\"uid0\":\"1\"}}");
        // Null data reaches the handler as a small JSON error object. The text differs between the
        // two services and is compared exactly.
        f.Hub.OnJSNotification("socialAPI\n{\"method\":\"getUser\",\"data\":null}");
        f.Hub.OnJSNotification("leaderboardsAPI\n{\"method\":\"showLeaderboard\",\"data\":null}");
        // Without a method name there is no event to choose, so this notice adds nothing to the
        // list.
        f.Hub.OnJSNotification("socialAPI\n{\"data\":{}}");
        Assert.Equal(new[]
        {
            "social {\"uid0\":\"1\"}", "social {\"error\":\"response datanot found\"}", "boards {\"error\":\"response data not found\"}",
        }, got);
        Assert.Contains(f.ConsoleLines(), l => l.StartsWith("##: "));
    }

    [Fact]
    public void AGhostListNoticeRaisesOnlyItsOwnEvent()
    {
        using var f = new PortalFixture();
        var got = new List<string>();
        f.Hub.storage.GhostdataListReceived += e => got.Add("list " + e.data);
        f.Hub.storage.GhostdataReceived += _ => got.Add("get");
        f.Hub.storage.DataReceived += e => got.Add("data [" + e.data + "]");
        f.Hub.OnJSNotification("listGhostData\n{\"n\":1}");
        // Nothing follows the newline, and the handler gets an empty string as its data.
        f.Hub.OnJSNotification("storage_get\n");
        Assert.Equal(new[] { "list {\"n\":1}", "data []" }, got);
    }
}

public class CurrencyRecordTests
{
    [Fact]
    public void ItemsNestTheirContentsWithPricesAndAnEmptyContainsIsNull()
    {
        using var e = new TestEngineScope();
        // Items are keyed by their JSON member names and nest to any depth given here: 1 holds 2,
        // which holds 3. Only the innermost one has a real price.
        var items = CurrenciesFactory.BuildItems("""
            {"1": {"id": 1, "name": "Pack", "description": "d", "contains": {
                    "2": {"id": 2, "name": "Inner", "description": "d", "contains": {
                          "3": {"id": 3, "name": "Deep", "description": "d", "prices": {"5": {"currencyId": 5, "amount": 1.25}}}}}},
                    "prices": {}},
             "9": {"id": 9, "contains": {}}}
            """);
        var deep = items["1"].contains!["2"].contains!["3"];
        Assert.Equal(1.25m, deep.prices!["5"].amount);
        // An empty prices object gives an empty dictionary, while a missing one gives null. For
        // contains, an empty object gives null, so callers must test the two differently.
        Assert.Empty(items["1"].prices!);
        Assert.Null(items["9"].contains);
        Assert.Null(items["9"].prices);
        Assert.Contains(Log.Lines, l => l.Contains("**> Currencyitem - no 'name' ! :("));
    }

    [Fact]
    public void BundlesAndCurrenciesKeepTheirDefaults()
    {
        using var e = new TestEngineScope();
        var bundle = new CurrencyBundle(Json.Parse("{\"bundleId\":4,\"prices\":{\"5\":{\"currencyId\":5,\"amount\":3,\"display\":\"3 coins\"}}}"));
        Assert.Equal(0.00m, bundle.amount);
        Assert.Equal("3 coins", bundle.GetPriceById(5)!.display);
        Assert.Null(bundle.GetPriceById(6));
        var currency = new CurrencyCurrency(Json.Parse("{\"js_item\":true}"));
        Assert.True(currency.js_item);
        Assert.False(currency.js_this);
        Assert.Empty(CurrenciesFactory.BuildBalances("not json"));
        // The result has five zeros for this payload; the one-element array under "ids" affects
        // neither its length nor its values.
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, CurrenciesFactory.BuildItemsIds("{\"ids\":[1]}"));
    }

    [Fact]
    public void TheCurrencyClientRaisesItsEventsFromThePayloads()
    {
        using var f = new PortalFixture();
        var c = new QuilloraCurrencies();
        // The client gets currency notices only through the hub, so it must be added before the
        // first one is sent.
        f.Hub.AddService(c);
        CurrenciesReadyEventArgs? ready = null;
        ItemsPurchasedEventArgs? bought = null;
        ConversionEventArgs? converted = null;
        c.Ready += (_, e) => ready = e;
        c.ItemsPurchased += (_, e) => bought = e;
        c.CurrencyConverted += (_, e) => converted = e;
        f.Hub.OnJSNotification("currencies_ready\n{\"items\":{\"1\":{\"id\":1}}}");
        // An empty id list comes out as null, yet the event is still raised.
        f.Hub.OnJSNotification("currencies_purchased\n{\"item_ids\":[]}");
        f.Hub.OnJSNotification("currencies_currency_converted\n{\"src_amount\":2.5,\"src_id\":1}");
        Assert.Null(ready!.Currencies);
        Assert.Single(ready.Items!);
        Assert.Null(bought!.ItemIds);
        // The amount 2.5 becomes the whole number 2, and the missing destination id becomes 0.
        Assert.Equal((2, 1, 0), (converted!.SourceAmount, converted.SourceId, converted.DestinationId));
    }
}

/// <summary>A bare headless engine made current for a test that needs only the log.</summary>
internal sealed class TestEngineScope : IDisposable
{
    private readonly HeadlessHost host = new();
    public TestEngineScope() => host.Context.MakeCurrent();
    public void Dispose() => host.Dispose();
}
