/*
 * Runs the ad-tag client and the sponsor billboard manager in a headless scene, with LocalAdServer
 * answering the client's requests by zone number. AdTagTests installs HeaderDecoder and registers
 * the server in its constructor, builds clients through Client, steps frames, then reads the
 * client's error, its material and the calls the server recorded. BillboardTests builds a manager
 * and its tagged boards through Manager and checks which material each board ends up with. Both
 * helpers keep the owning object inactive until its fields are set, so activation has to come
 * last.
 */
using Ravix.Extras;
using UVRA;

namespace Torvan.Tests.Extras;

/// <summary>
/// Decodes a JPEG by reading its header only (a flat picture of the size it claims); a PNG is decoded for real, so
/// other tests running meanwhile on the process-wide decoder see no difference.
/// </summary>
internal sealed class HeaderDecoder : IImageDecoder
{
    private readonly PngDecoder png = new();

    public bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out Color32[] pixels)
    {
        // PNG is tried first and goes to the real decoder, which sets the size and pixels itself;
        // only other data reaches the header-only path below.
        if (Png.TryReadHeader(data, out width, out height)) return png.TryDecode(data, out width, out height, out pixels);
        pixels = Array.Empty<Color32>();
        // Data that is neither format returns false, with the empty array above already standing
        // in for the pixels.
        if (!Jpeg.TryReadHeader(data, out width, out height)) return false;
        pixels = new Color32[width * height];
        // Red carries the third byte from the end, the one Picture sets, so pictures of equal size
        // still decode to different pixels.
        Array.Fill(pixels, new Color32(data[^3], 0, 0, 255));
        return true;
    }
}

public class AdTagTests : IDisposable
{
    private readonly ExtrasHost h = new();
    private readonly LocalAdServer server = new();
    /// <summary>
    /// Equal in size and different only in their mark, so a comparison of the first pixel tells
    /// which one a client received.
    /// </summary>
    private static readonly byte[] A = Picture(512, 256, 1), B = Picture(512, 256, 2);

    public AdTagTests()
    {
        Texture2D.Decoder = new HeaderDecoder();
        server.SetZone(3, A, B);
        server.Register();
    }

    // The decoder is process-wide and stays: it decodes PNG as the real one does.
    public void Dispose() => h.Dispose();

    /// <summary>A JPEG-looking picture of a size whose third byte from the end tells pictures apart.</summary>
    private static byte[] Picture(int w, int h, byte mark)
    {
        var b = LocalAdServer.ForgedJpeg(w, h, 64);
        // Only this byte changes and the last two stay as forged; HeaderDecoder turns it into the
        // red of every pixel.
        b[^3] = mark;
        return b;
    }

    /// <summary>
    /// Builds a client on an inactive object and activates it once the address, zone and material
    /// are set. Polling is off unless asked for, and the material is returned so that a test can
    /// see whether a picture arrived.
    /// </summary>
    private (AdTagManager client, Material material) Client(int zone, bool polling = false, float poll = 120f)
    {
        var o = h.Create("Adv");
        o.SetActive(false);
        var material = new Material("BillboardAd");
        var c = o.AddComponent<AdTagManager>();
        c.BaseUrl = LocalAdServer.BaseAddress + AdTagManager.DeliveryPath;
        // The space is there to be escaped: the zone three test expects it as %20 in the loc
        // parameter.
        c.Location = LocalAdServer.BaseAddress + "/a b";
        c.ZoneId = zone;
        c.AdMaterial = material;
        c.EnablePolling = polling;
        c.PollTime = poll;
        o.SetActive(true);
        return (c, material);
    }

    /// <summary>
    /// Each row holds the tag, the expected picture, the expected tracking address and the expected
    /// error. The strings are verbatim, so the backslash before each quote is part of the tag. The
    /// first row shows that JPG matches in capitals and that &amp;amp; is handed back undecoded;
    /// the second, that a link before the picture and a bare jpg address after it are both passed
    /// over.
    /// </summary>
    public static IEnumerable<object[]> Tags() => new[]
    {
        new object[] { @"<img src=\'http://x/a.JPG\' /><img src=\'http://x/t?a=1&amp;b=2\'>", "http://x/a.JPG", "http://x/t?a=1&amp;b=2", "" },
        new object[] { @"<a href=\'http://x/click\'><img src=\'http://x/1.jpg\'> http://x/2.jpg <img src=\'http://x/t\'>", "http://x/1.jpg", "http://x/t", "" },
        new object[] { @"no picture here", "", "", "ExtractImageUrl: jpg token not found." },
        new object[] { @"<img src=\'/a.jpg\'>", "", "", "ExtractImageUrl: http token not found." },
        new object[] { @"<img src=\'http://x/a.jpg\'>", "", "", "ExtractImageUrl: tracking img-tag not found." },
        new object[] { @"http://x/a.jpg <img src=\'http://x/t", "", "", "ExtractImageUrl: the tracking address has no closing quote." },
    };

    [Theory]
    [MemberData(nameof(Tags))]
    public void TheParserTakesTheFirstPictureAndTheTrackingTagAfterIt(string tag, string image, string tracking, string error)
    {
        var (c, _) = Client(0);
        // The expected result follows from the row: a row without a picture must return false and
        // leave both addresses empty, even where a picture was found but its tracking tag was not.
        Assert.Equal(image.Length > 0, c.ExtractImageUrl(tag, out string i, out string t));
        Assert.Equal(image, i);
        Assert.Equal(tracking, t);
        if (error.Length > 0) Assert.Equal(error, c.ErrorMessage);
    }

    [Fact]
    public void ZoneThreeShowsItsPicturesInTurnAfterTheTrackingCall()
    {
        // Two clients ask the same zone, so one should get A and the other B; their first pixels
        // then differ in red, and each client adds one tracking hit.
        var (first, m1) = Client(3);
        var (second, m2) = Client(3);
        h.Step(40);
        Assert.False(first.ErrorWasThrown, first.ErrorMessage);
        Assert.Equal(512, m1.MainTexture!.Width);
        Assert.NotEqual(m1.MainTexture.GetPixels32()[0], m2.MainTexture!.GetPixels32()[0]);
        Assert.Equal(2, server.TrackingHits);
        var tagCall = server.Calls.First(u => u.Contains("ajs.php"));
        // The value after cb= is left out of the check: this line stops right before it and the
        // next one picks up at the charset.
        Assert.Contains("?zoneid=3&cb=", tagCall);
        Assert.EndsWith("&charset=windows-1252&loc=http%3A%2F%2Fads.test%2Fa%20b", tagCall);
        Assert.Contains(server.Calls, u => u.Contains("lg.php?zoneid=3&cb="));
    }

    /// <summary>
    /// Each zone fails at a different stage, from parsing the tag to loading the picture or
    /// reporting the impression. Messages are compared by their start, so an entry ending in a line
    /// break leaves the text after it open.
    /// </summary>
    [Theory]
    [InlineData(90, "GetAdImage: Error getting Image.\nimage too large (30000x30000)")]
    [InlineData(91, "GetAdImage: Error getting Image.\n")]
    [InlineData(92, "ExtractImageUrl: jpg token not found.")]
    [InlineData(93, "ExtractImageUrl: tracking img-tag not found.")]
    [InlineData(94, "GetAdImage: Error tracking impression.\n")]
    [InlineData(95, "ExtractImageUrl: http token not found.")]
    [InlineData(96, "GetAdImage: image address refused.")]
    [InlineData(97, "GetAdImage: Error getting image for zone 97.")]
    public void EveryHostileZoneFailsAndLeavesTheMaterial(int zone, string message)
    {
        var (c, m) = Client(zone);
        // A marker texture is put in place before any frame runs; finding the same object
        // afterwards proves that the failed fetch did not touch the material.
        var before = new Texture2D(4, 4);
        m.MainTexture = before;
        h.Step(40);
        Assert.True(c.ErrorWasThrown);
        Assert.StartsWith(message, c.ErrorMessage);
        Assert.Same(before, m.MainTexture);
    }

    [Fact]
    public void AZoneThatNeverAnswersTimesOut()
    {
        var (c, _) = Client(98);
        // 1860 frames are 31 seconds at 60 frames a second, enough for the unanswered request to
        // be given up.
        h.Step(60 * 31);
        Assert.True(c.ErrorWasThrown);
        Assert.Equal("GetAdImage: Error getting image for zone 98.timeout", c.ErrorMessage);
    }

    [Fact]
    public void WithoutANetworkNothingIsAsked()
    {
        // Built without Client: the component joins an active object and none of its fields are
        // set, so it must report the missing network and send no request.
        var o = h.Create("Adv");
        var c = o.AddComponent<AdTagManager>();
        h.Step(5);
        Assert.Equal("GetAdImage: no ad network configured.", c.ErrorMessage);
        Assert.Empty(server.Calls);
    }

    [Fact]
    public void PollingStartsOnTheFirstFrameAndSkipsAPollDueDuringAFetch()
    {
        // A poll every 0.1 seconds falls due about every 6 frames, so several come up within the
        // 30 frames while zone 98 still leaves the first request open. A single recorded call
        // shows that they were skipped.
        var (c, m) = Client(98, polling: true, poll: 0.1f);
        h.Step(30);
        Assert.Single(server.Calls);
        Assert.Null(m.MainTexture);
        _ = c;
    }
}

public class BillboardTests : IDisposable
{
    private readonly ExtrasHost h = new();
    public void Dispose() => h.Dispose();

    /// <summary>
    /// Sets up a sponsors object and one board for each name, all sharing the same source material.
    /// The two image entries have the same description but different zones, which lets a test see
    /// which definition wins.
    /// </summary>
    private ExternalTexturesManager Manager(params string[] boards)
    {
        var o = h.Create("Sponsors");
        o.SetActive(false);
        var m = o.AddComponent<ExternalTexturesManager>();
        m.enableTessalySDK = true;
        m.preloadTessalyADV = true;
        // Has to agree with the tag given to the boards below.
        m.tagsEnable = new[] { ExternalTexturesManager.SponsorTags.Sponsor2 };
        var source = new Material("Billboard") { MainTexture = new Texture2D(512, 256) };
        m.texturesList.Add(new() { material = source });
        m.tessalyImages.Add(new() { description = "512x256", baseURL = "", zoneId = 3, billboardMaxNum = 2, sourceMaterial = source });
        m.tessalyImages.Add(new() { description = "512x256", zoneId = 4, billboardMaxNum = 1, sourceMaterial = source });
        foreach (var name in boards)
        {
            var b = h.Create(name);
            b.Tag = "Sponsor2";
            b.AddComponent<MeshDrawable>().SharedMaterial = source;
        }
        o.SetActive(true);
        return m;
    }

    [Fact]
    public void PreparedMaterialsAreDealtInTurnOverTheBillboards()
    {
        var m = Manager("B1", "B2", "B3");
        m.PreloadTessalyTextures();
        // The repeated call must add nothing: one root and three children are expected after both.
        m.PreloadTessalyTextures();
        h.Step(2);
        Assert.Single(World.FindAll<AdvRootBehaviour>());
        var container = World.FindByName(ExternalTexturesManager.ContainerName)!;
        Assert.Equal(new[] { "Adv1", "Adv2", "Adv3" }, Enumerable.Range(0, container.Transform.ChildCount).Select(i => container.Transform.GetChild(i).SceneObject.Name));
        // Only the first definition of a format is used.
        Assert.All(World.FindAll<AdTagManager>(), c => Assert.Equal(3, c.ZoneId));
        m.OnLevelStarted();
        var names = new[] { "B1", "B2", "B3" }.Select(n => World.FindByName(n)!.GetComponent<MeshDrawable>()!.SharedMaterial!.Name);
        // Three boards share two prepared materials, so the deal wraps round and B3 gets sponsor0
        // again.
        Assert.Equal(new[] { "sponsor0", "sponsor1", "sponsor0" }, names);
    }

    [Fact]
    public void NothingPreparedOrNoDefaultsMeansNothingDealtAndNoFault()
    {
        var m = Manager("B1");
        // Called without preparing textures first and with no defaults set, so the board has to
        // keep its source material.
        m.AssignMaterials();
        m.LoadDefaultTextures();
        Assert.Equal("Billboard", World.FindByName("B1")!.GetComponent<MeshDrawable>()!.SharedMaterial!.Name);
    }

    /// <summary>
    /// The source material is named Billboard, and a name matches when it starts with that; Board
    /// is shorter and fails.
    /// </summary>
    [Theory]
    [InlineData("Billboard (Instance)", true)]
    [InlineData("Billboard2", true)]
    [InlineData("Board", false)]
    public void SponsorMaterialsMatchByTheirNamesStart(string name, bool match) =>
        Assert.Equal(match, Manager().CheckSponsorMaterial(name));
}
