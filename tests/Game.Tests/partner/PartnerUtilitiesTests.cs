/*
 * Tests three small partner behaviours on objects built by hand in a HeadlessHost, without a whole
 * game. The constructor makes the host's context current before a test creates objects through
 * World, and Dispose ends the host after each test. Results are read straight from the components
 * and, for the unsubscribing, from the log.
 */
namespace Torvan.Tests.Partner;

/// <summary>The partner layer's small behaviours that no screen places: pose copying, the channel buttons, the video popup.</summary>
public sealed class PartnerUtilitiesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public PartnerUtilitiesTests() => host.Context.MakeCurrent();

    public void Dispose() => host.Dispose();

    private static SceneObject Tree(string root, params string[] children)
    {
        var o = World.CreateObject(root);
        foreach (var name in children) o.CreateChild(name);
        return o;
    }

    [Fact]
    public void CopyRecursivelyTakesTheCounterpartsPoseWhereTheNamesMatchAndStopsAtTheShorterList()
    {
        var from = Tree("Root", "A", "B", "C");
        for (int i = 0; i < 3; i++) from.Transform.GetChild(i).Position = new Vec3(i + 1, 2, 3);
        var own = Tree("Root", "A", "X");
        // The object is off while the component is added and given its source, so switching it on
        // is what starts the copy, with from already set.
        own.SetActive(false);
        own.AddComponent<CopyRecursively>().from = from;
        own.SetActive(true);
        Assert.Equal(new Vec3(1, 2, 3), own.Transform.GetChild(0).Position);
        // X stands opposite B, so the names differ and its position stays zero. C has no
        // counterpart in the shorter list.
        Assert.Equal(Vec3.Zero, own.Transform.GetChild(1).Position);
    }

    [Fact]
    public void TheChannelButtonsTurnOffOnceSubscribed()
    {
        World.CreateObject("AllCalls").AddComponent<JAllCalls>();
        var subscribe = World.CreateObject("Subscribe");
        var button = subscribe.AddComponent<UiButton>();
        subscribe.AddComponent<SubscribeButton>();
        var channel = World.CreateObject("Channel");
        var picture = World.CreateObject("Picture");
        channel.AddComponent<YouTubeButton>().picObj = picture;
        host.Step(2);
        Assert.True(button.Interactable && channel.ActiveSelf);
        // The stored state is set before the event is raised. The subscribe button reacts to the
        // event, while the channel button is asked to check again.
        JAllCalls.SetIsSubscribeChannelTo(JAllCalls.True);
        JFreeCredit.SubscribeSuccessfully();
        channel.GetComponent<YouTubeButton>()!.CheckIsAlreadySubscribe();
        Assert.False(button.Interactable);
        Assert.False(channel.ActiveSelf || picture.ActiveSelf);
        // Switching the object off makes it drop its event handler, which the log line confirms.
        subscribe.SetActive(false);
        Assert.Contains(Log.Lines, l => l.EndsWith("Subscribed Event Removed", StringComparison.Ordinal));
    }

    [Fact]
    public void TheVideoPopupShowsItsWordsAsTheyAre()
    {
        var o = World.CreateObject("VideoPopUp");
        var text = o.CreateChild("msg").AddComponent<UiText>();
        var popup = o.AddComponent<VideoPopUp>();
        popup.msg = text;
        popup.ShowPopUp();
        Assert.Equal("Watch XTIME video to unlock this UPGRADETYPE", text.Text);
        Assert.Equal("x", popup.GetExpectedStr("x"));
    }
}
