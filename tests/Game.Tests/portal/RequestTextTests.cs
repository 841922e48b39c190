/*
 * Pins down the text of the requests that the hub, its storage, social and leaderboard parts, the
 * currencies and the awards send to a host page. The tests act through a PortalFixture and read
 * back the service name and data it recorded. Fixed requests are compared as exact strings, while
 * names from outside are parsed back to show that they cannot change the structure. The remaining
 * tests cover JSCaller's two forms and the cases where nothing goes out.
 */
using com.quillora;
using com.quillora.awards;
using com.quillora.currencies;

namespace Torvan.Tests.portal;

public class RequestTextTests
{
    /// <summary>
    /// Spacing differs from request to request, as in getTopHighscores and currencies_GetBundles,
    /// and is part of what is checked, so the expected strings must not be tidied.
    /// </summary>
    [Fact]
    public void EveryRequestIsSentByteForByte()
    {
        using var f = new PortalFixture();
        var hub = f.Hub;
        var sent = new List<(string, string?)>();
        // Looks at the last call recorded since the request began, so earlier calls made by the
        // same request do not matter. A request that sends nothing fails, because Last throws on
        // an empty sequence.
        void Expect(Action request, string service, string? data)
        {
            int before = f.Services().Count;
            request();
            Assert.Equal((service, data), f.Services().Skip(before).Last());
        }
        // Without arguments the period is 1 and the count 10; the next case shows both being
        // replaced.
        Expect(() => hub.GetTopHighscores(), "getTopHighscores", "{\"period\": 1, \"count\": 10, \"level\": 0 }");
        Expect(() => hub.GetTopHighscores(2, 5), "getTopHighscores", "{\"period\": 2, \"count\": 5, \"level\": 0 }");
        // Null means that the request carries no data at all, which differs from an empty object.
        Expect(() => hub.GetUserDetails(), "getUserDetails", null);
        Expect(() => hub.GetEmbedVariables(), "getEmbedVariables", null);
        var currencies = new QuilloraCurrencies();
        Expect(() => currencies.GetBalance(3), "currencies_GetBalance", "{ \"currency_id\" : 3 }");
        Expect(() => currencies.GetItemById(12), "currencies_GetItemById", "{ \"item_id\" : 12 }");
        // A list that is left out is still written, as null.
        Expect(() => currencies.GetBundles(2), "currencies_GetBundles", "{\"currency_id\":2,\"currencies\":null}");
        Expect(() => currencies.GetBundles(2, new[] { 4, 5 }), "currencies_GetBundles", "{\"currency_id\":2,\"currencies\":[4,5]}");
        Expect(() => currencies.PurchaseItem(7, 1, true), "currencies_PurchaseItem", "{\"item_id\":7,\"currency_id\":1,\"skip_max\":true}");
        Expect(() => currencies.ConvertCurrency(1, 2, 2.5m), "currencies_ConvertCurrency", "{\"src_id\":1,\"des_id\":2,\"src_amount\":2.5}");
        Expect(() => currencies.Init(), "currencies_Init", null);
        Expect(() => new SilentAwards().GiveAward(7), "awards_GiveAward", "{ \"award_id\" : 7 }");
        Expect(() => new QuilloraAwards().Init(), "awards_Init", "{ \"award_config_id\" : \"bottom_stacked\" }");
        Expect(() => new QuilloraAwards().ShowAward(4), "awards_ShowAward", "{ \"award_id\" : 4 }");
        // Storage requests write numbers as quoted text, so level 3 becomes "3", unlike the bare
        // ids of the currency requests.
        Expect(() => hub.storage.getGhostData("u7", 3), "getGhostData", "{\"userID\":\"u7\",\"level\":\"3\"}");
        Expect(() => hub.storage.deleteGhostData("u7", 3), "deleteGhostData", "{\"userID\":\"u7\",\"level\":\"3\"}");
        // The ids travel as one comma-joined string, not as an array.
        Expect(() => hub.storage.listGhostData(2, new[] { "a", "b", "c" }), "listGhostData", "{\"level\":\"2\",\"uids\":\"a,b,c\"}");
        // The argument types pick this overload, and true is written as "1".
        Expect(() => hub.storage.listGhostData(1, 10, true), "listGhostData", "{\"level\":\"1\",\"limit\":\"10\",\"random\":\"1\"}");
        // A value that is a JSON object is nested as it stands; the plain text in the next case is
        // quoted instead.
        Expect(() => hub.storage.setGhostData("u", 1, "{\"t\":[1]}"), "setGhostData", "{\"userID\":\"u\",\"level\":\"1\",\"jsonObject\":{\"t\":[1]}}");
        Expect(() => hub.storage.setGhostData("u", 1, "plain"), "setGhostData", "{\"userID\":\"u\",\"level\":\"1\",\"jsonObject\":\"plain\"}");
        Expect(() => hub.storage.set("{\"k\":1}"), "storage_set", "{\"k\":1}");
        Expect(() => hub.social.saveFriend("9"), "socialAPI", "{\"uid0\":\"9\",\"method\":\"saveFriend\"}");
        // The level is not passed here and is filled in as "1".
        Expect(() => hub.social.submitScore("100", "fb"), "socialAPI", "{\"score\":\"100\",\"level\":\"1\",\"platform\":\"fb\",\"method\":\"submitScore\"}");
        Expect(() => hub.leaderboards.listActiveEvents(), "leaderboardsAPI", "{\"method\":\"listActiveEvents\"}");
        Assert.Empty(sent);
    }

    /// <summary>
    /// Ids start at one. Both calls must leave the recorded count as it was and explain themselves
    /// in the log.
    /// </summary>
    [Fact]
    public void AwardZeroIsRefusedAndNothingIsSent()
    {
        using var f = new PortalFixture();
        int before = f.Services().Count;
        new SilentAwards().GiveAward(0);
        new QuilloraAwards().HasAward(0);
        Assert.Equal(before, f.Services().Count);
        Assert.Contains(Log.Lines, l => l.Contains("awardId can't be smaller than one!"));
    }

    /// <summary>
    /// The fourth name would close the string and add a method member if it were inserted
    /// unescaped; the others cover empty text, quotes, a backslash and a line break.
    /// </summary>
    [Theory]
    [InlineData("Alps")]
    [InlineData("")]
    [InlineData("say \"hi\"")]
    [InlineData("\", \"method\": \"x")]
    [InlineData("back\\slash\nnew line")]
    public void OutsideTextInARequestParsesBackToTheSameMembers(string name)
    {
        string text = QuilloraAPI.SaveHighscoreText(0, 2, name);
        var o = Json.Parse(text)!;
        // Comparing the full key list shows that the name added no member, which checking
        // levelName alone would miss.
        Assert.Equal(new[] { "score", "level", "levelName" }, o.Keys.ToArray());
        Assert.Equal(name, o.GetString("levelName"));
        if (name == "Alps") Assert.Equal("{\"score\": 0, \"level\": 2, \"levelName\": \"Alps\" }", text);

        using var f = new PortalFixture();
        f.Hub.social.getFriendship(name, "2");
        f.Hub.leaderboards.getEvent(name);
        // Two requests were just sent, so the friendship request is the second from the end.
        var (service, data) = f.Services()[^2];
        Assert.Equal("socialAPI", service);
        Assert.Equal(new[] { "uid0", "uid1", "method" }, Json.Parse(data)!.Keys.ToArray());
        Assert.Equal(name, Json.Parse(data)!.GetString("uid0"));
        Assert.Equal("leaderboardsAPI", f.LastService().Service);
    }

    [Fact]
    public void TheApiFormAddsTheMethodOrFallsBackToTheMethodAsService()
    {
        using var f = new PortalFixture();
        // An object without a method member gets one appended and goes to the API service.
        JSCaller.Call("socialAPI", "saveFriend", "{\"uid0\":\"1\"}");
        Assert.Equal(("socialAPI", "{\"uid0\":\"1\",\"method\":\"saveFriend\"}"), f.LastService());
        // An array cannot take a member, so the method name becomes the service and the data goes
        // out unchanged.
        JSCaller.Call("socialAPI", "saveFriend", "[1]");
        Assert.Equal(("saveFriend", "[1]"), f.LastService());
        Assert.Equal("the data is no JSON object", f.ConsoleLines().Last());
        // Data that already has a method member is not overwritten; it takes the same fallback.
        JSCaller.Call("socialAPI", "saveFriend", "{\"method\":\"other\"}");
        Assert.Equal(("saveFriend", "{\"method\":\"other\"}"), f.LastService());
        Assert.Contains("??calling: saveFriend", f.ConsoleLines());
    }

    /// <summary>
    /// Only the value that parses as an object is nested. The array, the number and the broken
    /// object stay quoted strings, so "5" is not turned into 5.
    /// </summary>
    [Fact]
    public void BuildJsonNestsObjectsAndKeepsEverythingElseAsText()
    {
        string json = JSCaller.BuildJSON(new Dictionary<string, string>
        {
            ["obj"] = "{\"a\":1}", ["arr"] = "[1,2]", ["num"] = "5", ["broken"] = "{oops", ["text"] = "hello",
        });
        Assert.Equal("{\"obj\":{\"a\":1},\"arr\":\"[1,2]\",\"num\":\"5\",\"broken\":\"{oops\",\"text\":\"hello\"}", json);
    }

    [Fact]
    public void WithoutAPageTheRequestsAreOnlyJournalled()
    {
        // A null address leaves the hub without a page, while the manager is still created and
        // accepts the press.
        using var f = new PortalFixture(address: null, withManager: true);
        f.Step(3);
        Assert.DoesNotContain(f.Services(), s => s.Service == "getEmbedVariables");
        f.Manager!.ShowHighscores(new QuilloraAPIManager.HighscoreData(2, "Alps"));
        f.Step(10);
        Assert.Empty(f.Services());
        Assert.Contains(Log.Lines, l => l == "INFO ShowHighscores" || l.EndsWith("ShowHighscores"));
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Host page: service"));
    }
}
