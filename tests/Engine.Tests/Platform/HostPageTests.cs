namespace Engine.Tests.Platform;

public class HostPageScriptTests
{
    /// <summary>
    /// Each row pairs a faulty script with a fragment of its error. The test looks for the fragment
    /// inside the message, so wording around it, such as the upper bound for padTo, can change
    /// without breaking the row.
    /// </summary>
    [Theory]
    [InlineData("[]", "not a JSON object")]
    [InlineData("{}", "\"address\" must be a non-empty string")]
    [InlineData("{\"address\": \"https://p.invalid/\", \"extra\": 1}", "unknown member \"extra\" in a script")]
    [InlineData("{\"address\": \"https://p.invalid/\", \"answers\": [{\"notices\": []}]}", "an answer has no \"service\" string")]
    [InlineData("{\"address\": \"https://p.invalid/\", \"answers\": [{\"service\": \"s\", \"repeat\": 1}]}", "\"repeat\" must be true or false")]
    [InlineData("{\"address\": \"https://p.invalid/\", \"notices\": [{\"id\": \"x\"}]}", "a timed notice needs a \"frame\"")]
    [InlineData("{\"address\": \"https://p.invalid/\", \"notices\": [{\"frame\": 1, \"text\": \"a\", \"id\": \"b\"}]}", "a \"text\" notice is one string")]
    [InlineData("{\"address\": \"https://p.invalid/\", \"notices\": [{\"frame\": 1, \"id\": \"b\", \"padTo\": 99999999}]}", "\"padTo\" must be 0 to")]
    [InlineData("{\"address\": \"https://p.invalid/\", \"notices\": [{\"frame\": 1, \"id\": \"b\", \"payload\": \"{{png 5000 1 FFFFFF}}\"}]}", "bad token")]
    [InlineData("{\"address\": \"https://p.invalid/\", \"notices\": [{\"frame\": 1, \"id\": \"b\", \"payload\": \"{{gif 5 5}}\"}]}", "bad token")]
    [InlineData("{\"address\": ", "not JSON")]
    public void ABadScriptGivesItsReason(string text, string reason)
    {
        Assert.False(HostPageScript.TryParse(text, out var script, out string error));
        Assert.Null(script);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void AFileOverOneMebibyteOrMissingIsRefused()
    {
        string dir = Directory.CreateTempSubdirectory().FullName;
        string big = Path.Combine(dir, "big.json");
        // Trailing spaces are valid JSON whitespace, so size is the one thing wrong with this
        // file: it exceeds the limit by the length of the script in front of the spaces.
        File.WriteAllText(big, "{\"address\": \"https://p.invalid/\"}" + new string(' ', HostPageScript.MaxFileBytes));
        Assert.False(HostPageScript.TryLoad(big, out _, out string error));
        Assert.Contains("larger than", error);
        Assert.False(HostPageScript.TryLoad(Path.Combine(dir, "none.json"), out _, out error));
        Assert.Contains("not found", error);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void NoticesAreWrittenAsTheirRawTextPayloadOrPaddedForm()
    {
        // The parse error is passed as the assertion message, so a failure here shows why the
        // script was refused.
        Assert.True(HostPageScript.TryParse("""
            {"address": "https://p.invalid/", "notices": [
              {"frame": 3, "text": "ping"},
              {"frame": 4, "id": "a", "payload": {"k": [1, "two"]}},
              {"frame": 5, "id": "b", "payload": "raw text"},
              {"frame": 6, "id": "c", "payload": {}, "padTo": 20, "delayFrames": 2},
              {"frame": 7, "id": "d", "payload": {"bitmapString": "{{png 3 2 FF0000}}", "head": "{{pngheader 9 8}}"}}
            ]}
            """, out var script, out string error), error);
        var n = script!.TimedNotices;
        Assert.Equal(("ping", 3L), (n[0].Text, n[0].Frame));
        // An object payload is rewritten as compact JSON: the spaces in the script's version are
        // gone.
        Assert.Equal("a\n{\"k\":[1,\"two\"]}", n[1].Text);
        // A string payload goes out as it is, without JSON quotes.
        Assert.Equal("b\nraw text", n[2].Text);
        // The id, line feed and braces make 4 characters, so 16 spaces bring the text to the padTo
        // length of 20. The frame is 6 plus the delay of 2.
        Assert.Equal(("c\n{}" + new string(' ', 16), 8L), (n[3].Text, n[3].Frame));
        // Skips the two characters of the id and line feed, leaving the JSON payload.
        var payload = Json.Parse(n[4].Text[2..])!;
        var picture = Convert.FromBase64String(payload.GetString("bitmapString"));
        Assert.True(new PngDecoder().TryDecode(picture, out int w, out int h, out var pixels));
        Assert.Equal((3, 2), (w, h));
        Assert.All(pixels, p => Assert.Equal(new Color32(85, 0, 0, 255), p)); // so small a picture is all frame
        // The pngheader token is checked with the header reader alone, which needs just the
        // picture's size.
        Assert.True(Png.TryReadHeader(Convert.FromBase64String(payload.GetString("head")), out w, out h));
        Assert.Equal((9, 8), (w, h));
    }
}

public class ScriptedHostPageTests
{
    /// <summary>
    /// Service "one" has two answers that are used up in turn, while "many" has one that repeats.
    /// The timed notice depends on the frame number and needs no call.
    /// </summary>
    private const string Script = """
        {"address": "https://games.quillora.invalid/play",
         "answers": [
           {"service": "one", "notices": [{"id": "first", "payload": {}}]},
           {"service": "one", "notices": [{"id": "second", "payload": {}, "delayFrames": 2}]},
           {"service": "many", "repeat": true, "notices": [{"id": "again", "payload": {}}]}
         ],
         "notices": [{"frame": 5, "text": "timed"}]}
        """;

    /// <summary>
    /// Gives back the fixture with the list that its NoticeText handler fills, noting the frame of
    /// each arrival. The caller has to dispose the fixture.
    /// </summary>
    private static (ServiceFixture F, List<(string Text, long Frame)> Received) Page()
    {
        var f = new ServiceFixture();
        var received = new List<(string, long)>();
        var page = f.Subs.HostPage;
        Assert.True(HostPageScript.TryParse(Script, out var script, out _));
        page.Script = script;
        page.NoticeText = t => received.Add((t, f.Ctx.TimeState.FrameCount));
        return (f, received);
    }

    [Fact]
    public void AnswersAreUsedInOrderOnePerCallAndARepeatingOneForEveryLaterCall()
    {
        var (f, received) = Page();
        // Here the underscore is a real variable, which disposes the fixture when the test ends.
        using var _ = f;
        var page = f.Subs.HostPage;
        Assert.Equal("https://games.quillora.invalid/play", page.PageAddress);
        page.Call(HostPageCall.InvokeService, "one");
        page.Call(HostPageCall.InvokeService, "one", "{}");
        // Both answers for "one" are spent by now, so this third call adds nothing to the received
        // list.
        page.Call(HostPageCall.InvokeService, "one");
        page.Call(HostPageCall.InvokeService, "many");
        page.Call(HostPageCall.InvokeService, "many");
        f.Step(8);
        // The second answer is held back two frames, so it lands after both replies from "many",
        // which were asked for later. The notice for frame 5 comes last.
        Assert.Equal(new[] { "first\n{}", "again\n{}", "again\n{}", "second\n{}", "timed" }, received.Select(r => r.Text).ToArray());
        Assert.Equal(("one", "{}"), (page.Calls[1].Service, page.Calls[1].Data));
        Assert.Contains(Log.Lines, l => l.Contains("Host page: service one (2 chars)"));
    }

    [Fact]
    public void TheWholeTextArrivesBeforeTheSplitNoticeAndNothingIsSentWithoutAnAddress()
    {
        var (f, received) = Page();
        using var _ = f;
        var page = f.Subs.HostPage;
        var order = new List<string>();
        // Replaces the handler that Page installed, so from here on arrivals go to this list.
        page.NoticeText = t => order.Add("text:" + t);
        page.Notice = (id, payload) => order.Add("split:" + id + "|" + payload);
        Assert.True(page.SendNotice("ping"));
        Assert.True(page.SendNotice("ping\n"));
        f.Step(2);
        // With or without a line feed the split form is the id "ping" and an empty payload, while
        // the whole text keeps the difference.
        Assert.Equal(new[] { "text:ping", "split:ping|", "text:ping\n", "split:ping|" }, order.Take(4).ToArray());

        page.Address = null;
        Assert.False(page.SendNotice("x\n{}"));
        Assert.Contains(Log.Lines, l => l.Contains("no page address; notice not sent"));
    }

    [Fact]
    public void AScreenGrabIsReassembledFromItsChunks()
    {
        var (f, _) = Page();
        using var fixture = f;
        var page = f.Subs.HostPage;
        var pixels = Enumerable.Range(0, 12).Select(i => new Color32((byte)(i * 20), 0, 0, 255)).ToArray();
        string base64 = Convert.ToBase64String(Png.Encode(4, 3, pixels, false));
        page.Call(HostPageCall.InvokeService, "clearScreenGrabData");
        // Sends ten characters at a time; Math.Min shortens the last piece when the length is not
        // a multiple of ten.
        for (int at = 0; at < base64.Length; at += 10)
            page.Call(HostPageCall.InvokeService, "receiveScreenGrabData", base64.Substring(at, Math.Min(10, base64.Length - at)));
        page.Call(HostPageCall.InvokeService, "renderScreenGrab");
        // Adding 9 before dividing rounds up: 41 characters would need 5 chunks.
        int chunks = (base64.Length + 9) / 10;
        Assert.Equal(chunks, page.LastScreenGrabChunks);
        Assert.Equal(Convert.FromBase64String(base64), page.LastScreenGrab);
        Assert.Contains(Log.Lines, l => l.Contains($"Host page: screen grab rendered 4x3 from {chunks} chunks"));

        page.Call(HostPageCall.InvokeService, "clearScreenGrabData");
        // The exclamation mark is not a Base64 character, so this grab cannot be decoded.
        page.Call(HostPageCall.InvokeService, "receiveScreenGrabData", "not base64!");
        page.Call(HostPageCall.InvokeService, "renderScreenGrab");
        // A failed render leaves the last good picture in place.
        Assert.Equal(Convert.FromBase64String(base64), page.LastScreenGrab);
        Assert.Contains(Log.Lines, l => l.Contains("screen grab is not a Base64 PNG"));
    }
}
