/*
 * Checks a holder's popup stack, the immediate-mode items a popup draws, and a state controller,
 * all against a headless ManagerHost. Make registers a holder and fills it with named popups; a
 * test then drives Push, Pop, Remove or Clear and compares the stack with what is visible. Stack
 * and visibility change inside those calls, so the holder tests need no frame step. The GUI and
 * controller tests must step the host before they read what was drawn.
 */
using Ravix.Core;
using Ravix.Math;
using Ravix.UI;

namespace Torvan.Tests.Legacy;

public sealed class PopupsHolderTests
{
    private static Dictionary<string, Popup.ItemDesc> Title(string text) => new() { ["title"] = new Popup.ItemDesc(true, text) };

    /// <summary>
    /// Gives each name a popup with an overlay and a "title" text that starts out as the popup's
    /// own name. That starting text lets a test tell that no description has been applied yet.
    /// </summary>
    private static (PopupsHolder Holder, Dictionary<string, BitmapFontText> Titles) Make(ManagerHost h, params string[] names)
    {
        var font = Torvan.Content.LegacyGalleryFont.Make(World.CreateObject("font"));
        font.Initialize(h.Overlays.Layer);
        var holder = h.Manager.RegisterPopupsHolder("dialogs");
        var titles = new Dictionary<string, BitmapFontText>();
        foreach (var name in names)
        {
            var p = holder.CreatePopup(name);
            p.AddOverlay(new Overlay(h.Batch, RavixMatrix4x4.identity, new Rect(0, 0, 50, 50), new Rect(0, 0, 8, 8), Color.White));
            var title = new BitmapFontText(font) { ScreenRect = new Rect(0, 0, 200, 30) };
            title.Text = name;
            p.AddText("title", title);
            titles[name] = title;
        }
        return (holder, titles);
    }

    /// <summary>
    /// Joins the names of all visible popups instead of asking for the front one, so a popup left
    /// showing beneath the front makes a comparison fail. With none visible the result is an empty
    /// string.
    /// </summary>
    private static string Visible(PopupsHolder holder) =>
        string.Join(",", holder.Popups.Values.Where(p => p.IsVisible).Select(p => p.Name));

    [Fact]
    public void A_popup_back_at_the_front_shows_again_with_its_own_descriptions()
    {
        using var h = new ManagerHost();
        var (holder, titles) = Make(h, "A", "B");
        holder.Push("A", Title("first"));
        holder.Push("B");
        Assert.Equal("B", Visible(holder));
        Assert.False(titles["A"].Visibility);
        // Pop takes no descriptions, so the text "first" and the title's visibility have to come
        // from those given when A was pushed.
        holder.Pop();
        Assert.Equal("A", holder.FrontPopup!.Name);
        Assert.Equal("A", Visible(holder));
        Assert.Equal("first", titles["A"].Text);
        Assert.True(titles["A"].Visibility);
    }

    [Fact]
    public void Popping_over_a_destroyed_popup_leaves_the_holder_empty()
    {
        using var h = new ManagerHost();
        var (holder, _) = Make(h, "A", "B");
        holder.Push("A");
        holder.Push("B");
        // A is destroyed while it lies under B. The Pop then has no popup to reveal, and the count
        // must be 0, not 1.
        holder.DestroyPopup("A");
        holder.Pop();
        Assert.Null(holder.FrontPopup);
        Assert.Equal(0, holder.StackCount);
    }

    [Fact]
    public void Unknown_names_change_nothing_and_a_deeper_remove_keeps_the_front()
    {
        using var h = new ManagerHost();
        var (holder, _) = Make(h, "A", "B");
        holder.Push("A");
        holder.Push("B");
        // One popup may be on the stack several times. Stack lists entries bottom first, so the
        // front is the last one.
        holder.Push("A");
        holder.Push("ghost");
        holder.Remove("ghost");
        holder.DestroyPopup("ghost");
        Assert.Equal("A", holder.FrontPopup!.Name);
        Assert.Equal(new[] { "A", "B", "A" }, holder.Stack);

        holder.Push("B");
        // The stack is A, B, A, B here. Remove drops both A entries, not just the upper one, and
        // leaves B, B with the same front.
        holder.Remove("A");
        Assert.Equal(new[] { "B", "B" }, holder.Stack);
        Assert.Equal("B", Visible(holder));
        Assert.False(holder.IsInStack("A"));
        holder.Clear();
        Assert.Null(holder.FrontPopup);
        Assert.Equal("", Visible(holder));
        // Clear empties the stack but keeps the popups registered, so the name A is still taken.
        Assert.Throws<InvalidOperationException>(() => holder.CreatePopup("A"));
    }

    [Fact]
    public void Items_change_only_while_shown_and_the_next_show_applies_its_own_descriptions()
    {
        using var h = new ManagerHost();
        var (holder, titles) = Make(h, "A");
        var a = holder.Popups["A"];
        // A is not shown yet, so this change is dropped: the title keeps the text from Make, and
        // the push below applies its own.
        a.ChangeItem("title", new Popup.ItemDesc(false, "changed"));
        Assert.Equal("A", titles["A"].Text);
        holder.Push("A", Title("shown"));
        Assert.Equal("shown", titles["A"].Text);
        // On a shown popup the same call acts at once, without a frame step; false hides the title
        // and the text is still replaced.
        a.ChangeItem("title", new Popup.ItemDesc(false, "changed"));
        Assert.Equal("changed", titles["A"].Text);
        Assert.False(titles["A"].Visibility);
    }
}

public sealed class PopupGuiTests
{
    [Fact]
    public void A_clicked_gui_button_is_reported_until_the_holders_next_update()
    {
        using var h = new ManagerHost();
        var holder = h.Manager.RegisterPopupsHolder("dialogs");
        var popup = holder.CreatePopup("A");
        popup.AddGUIButton("Open B", new Rect(100, 100, 120, 40), "Open B");
        popup.AddGUIText("note", new Rect(100, 150, 120, 20), "hello");
        var seen = new List<string>();
        h.Host.Step();
        Assert.Empty(Gui.FrameButtons);
        holder.Push("A");
        // The pointer rests inside the button, x 100 to 220 and y 100 to 140, so the tap below
        // lands on it.
        h.Frame(150, 120, false);
        Assert.Equal("Open B", Gui.FrameButtons.Single().Text);
        Assert.Equal("hello", Gui.FrameLabels.Single().Text);
        h.Host.NextInput(i => i.TapPointer());
        h.Host.Step();
        Assert.Equal("Open B", popup.GUIButtonClicked);
        // The clicked name lasts until the holder updates again, so code that polls it has to look
        // every frame.
        h.Host.Step();
        Assert.Equal("", popup.GUIButtonClicked);
    }
}

public sealed class UIControllerTests
{
    private enum S { Intro, Browse }

    [Fact]
    public void Each_state_draws_its_own_gui_and_a_repeated_key_throws()
    {
        using var h = new ManagerHost();
        var c = new UIController();
        var log = new List<string>();
        c.AddState((int)S.Intro, (_, _) => log.Add("enter Intro"), (_, _) => { }, (_, _) => Gui.Label(new Rect(0, 0, 100, 20), "Intro"), (_, _) => log.Add("exit Intro"));
        c.AddState((int)S.Browse, (_, _) => log.Add("enter Browse"), (_, _) => { }, null, (_, _) => { });
        // The rejected call must leave the first Browse registration intact, since the log below
        // still expects its "enter Browse".
        Assert.Throws<InvalidOperationException>(() => c.AddState((int)S.Browse, (_, _) => { }, (_, _) => { }, null, (_, _) => { }));
        h.Manager.controller = c;
        c.State = (int)S.Intro;
        h.Host.Step();
        Assert.Equal("Intro", Gui.FrameLabels.Single().Text);
        // The old state's exit handler runs before the new one's enter handler. Browse has a null
        // GUI handler, which simply draws nothing.
        c.State = (int)S.Browse;
        h.Host.Step();
        Assert.Empty(Gui.FrameLabels);
        Assert.Equal("enter Intro,exit Intro,enter Browse", string.Join(",", log));
    }
}
