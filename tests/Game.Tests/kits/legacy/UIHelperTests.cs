/*
 * Checks that a helper component turns named templates into buttons, compositions and overlays.
 * Factory fills in the templates, and the helper resolves their batch and cut names through the
 * manager that a ManagerHost has set up, so the host must exist before anything is created. The
 * first test covers explicit rectangles and unknown names, the second the sizes derived from cuts
 * under a simulated device.
 */
using Ravix.Core;
using Ravix.Math;
using Ravix.UI;

namespace Torvan.Tests.Legacy;

public sealed class UIHelperTests
{
    private static UIHelper Factory()
    {
        var helper = World.CreateObject("UIHelper").AddComponent<UIHelper>();
        helper.compTemplates = new[] { new UIHelper.CompositionTemplate { name = "panel", batchName = "atlas", overlay = "btn", coreRect = new Rect(2, 2, 4, 4) } };
        // "plain" names cuts of the atlas and leaves its disabled look unset, while "framed" names
        // the composition template above for two of its four looks.
        helper.btnTemplates = new[]
        {
            new UIHelper.ButtonTemplate { name = "plain", batchName = "atlas", normal = "btn", mouseOver = "walk1", pressed = "walk2", textPadding = new Vec4(4, 2, 4, 2) },
            new UIHelper.ButtonTemplate { name = "framed", batchName = "atlas", type = UIHelper.ButtonType.Compositions, normal = "panel", disabled = "panel" },
        };
        return helper;
    }

    [Fact]
    public void Template_buttons_are_built_from_their_looks_and_registered_with_the_manager()
    {
        using var h = new ManagerHost();
        var helper = Factory();
        var plain = helper.CreateButton("plain", new Rect(10, 20, 100, 40), "")!;
        Assert.Same(plain, h.Manager.Buttons.Single());
        Assert.Equal(new Rect(10, 20, 100, 40), plain.HitRect);
        // Elements holds normal, mouse-over, pressed and disabled in that order; a look without a
        // name stays null.
        Assert.Equal(new[] { true, true, true, false }, plain.Elements.Select(e => e is not null));
        Assert.Equal(new Rect(8, 0, 8, 8), ((Overlay)plain.Elements[1]!).ImageRect);

        var framed = helper.CreateButton("framed", new Rect(0, 0, 60, 30), "")!;
        Assert.IsType<Composition>(framed.Elements[0]);
        Assert.Null(framed.Elements[1]);
        // The overload without a rectangle takes its size from the normal look's cut. "framed"
        // names a composition there, not a cut, so no button is made.
        Assert.Null(helper.CreateButton("framed", 0.5f, 0.5f, ""));
        Assert.Null(helper.CreateButton("nope", new Rect(0, 0, 1, 1), ""));
        Assert.Null(helper.CreateComposition("nope", new Rect(0, 0, 1, 1)));
        // The calls that returned null must not leave a half-built button registered.
        Assert.Equal(2, h.Manager.Buttons.Count);
    }

    [Fact]
    public void A_button_at_screen_fractions_takes_its_normal_cut_size_scaled_to_the_simulated_device()
    {
        using var h = new ManagerHost(m => { m.multipleResBehavior = UIManager_OLD.MultipleResolutionsBehavior.ScaleToFit; m.deviceSim = UIManager_OLD.DeviceSim.iPhone; });
        var helper = Factory();
        helper.btnTemplates[0].batchName = "atlas";
        // Under scale-to-fit on the small phone the names carry no suffix, and 960 x 640 is twice 480 x 320.
        var b = helper.CreateButton("plain", 0.5f, 0.25f, "")!;
        Assert.Equal(new Rect(480, 160, 16, 16), b.HitRect);
        // Without a place, the overlay sits at the cut's own unscaled position (8, 0), and only
        // its 8 x 8 size is doubled.
        Assert.Equal(new Rect(8, 0, 16, 16), helper.CreateOverlay("atlas", "walk1")!.ScreenRect);
        Assert.Equal(new Rect(96, 64, 16, 16), helper.CreateOverlay("atlas", "walk1", 0.1f, 0.1f)!.ScreenRect);
        // An explicit rectangle is taken as given, with no scaling.
        Assert.Equal(new Rect(1, 2, 3, 4), helper.CreateOverlay("atlas", "walk1", new Rect(1, 2, 3, 4))!.ScreenRect);
        Assert.Null(helper.CreateOverlay("nope", "walk1"));
        var panel = helper.CreateComposition("panel", new Rect(0, 0, 64, 64))!;
        // The core's edges grow with the device's long side over the standard 960.
        Assert.Equal(Rect.MinMax(1, 1, 3, 3), panel.CoreRect);
    }
}
