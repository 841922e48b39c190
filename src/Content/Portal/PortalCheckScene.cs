/*
 * Builds a scene in which the portal hub can be watched at work without the real page. Build gives
 * the host page its script, then creates the camera, some coloured boxes, the hub and a canvas of
 * text fields. The text fields, the picture slot and an inactive marker object are handed to a
 * PortalCheckDriver, so the layout lives here and the running of the check lives there. Block and
 * Text are small factories for the two kinds of object the scene repeats.
 */
namespace Torvan.Content;

/// <summary>
/// The "portal_check" scene: the portal hub against a scripted local page standing in for the portal's web page.
/// A status panel on the left, the page's reassembled screen grab at the top right, award pictures at the bottom left.
/// </summary>
public static class PortalCheckScene
{
    public const string Name = "portal_check";

    public static void Register() => Scenes.Register(Name, Build);

    public static void Build(SceneBuilder b)
    {
        // Comes before AddHub, so the page already has its script when the hub object comes into
        // being.
        UsePageScript();

        var cam = b.CreateObject("MainCamera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vec3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.ClearMode = CameraClear.Color;
        camera.BackgroundColor = new Color(0.08f, 0.10f, 0.16f, 1f);

        // Structure for the grab to show: a road band and two boxes.
        var backdrop = b.CreateObject("Backdrop");
        Block(backdrop.Transform, "Road", new Vec3(0, -2.5f, 0), new Vec3(30f, 2.2f, 0.1f), new Color(0.28f, 0.29f, 0.32f));
        // The stripe overlaps the road and has the same depth, so it is moved 0.1 towards the
        // camera at z = -10. On the same z their front faces would share one plane.
        Block(backdrop.Transform, "Stripe", new Vec3(0, -2.5f, -0.1f), new Vec3(30f, 0.12f, 0.1f), new Color(0.95f, 0.85f, 0.3f));
        Block(backdrop.Transform, "BoxRed", new Vec3(-2.5f, 0.5f, 0), new Vec3(1.6f, 1.6f, 0.1f), new Color(0.85f, 0.25f, 0.2f));
        Block(backdrop.Transform, "BoxBlue", new Vec3(1.5f, 1.2f, 0), new Vec3(1.2f, 2.4f, 0.1f), new Color(0.25f, 0.45f, 0.9f));

        PortalContent.AddHub(b);

        var canvasObject = b.CreateObject("PortalCanvas");
        canvasObject.Tag = "UICameraGame";
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceWidth = 960f;
        canvas.ReferenceHeight = 640f;
        // The probe shares the object tagged UICameraGame and writes a log line when one of its
        // two messages reaches it.
        canvasObject.AddComponent<PortalInputProbe>();
        var t = canvasObject.Transform;
        // Offsets count from the window's top left corner, so y is negative going down. Events
        // starts at -76 and is 300 high, ending at -376, and Calls begins 8 units below that.
        var title = Text(t, "Title", new Vec2(20, -16), new Vec2(600, 30), 22, TextAnchor.UpperLeft);
        title.Text = "Portal check: the hub against a scripted page";
        var address = Text(t, "Address", new Vec2(20, -48), new Vec2(600, 20), 14, TextAnchor.UpperLeft);
        var events = Text(t, "Events", new Vec2(20, -76), new Vec2(560, 300), 13, TextAnchor.UpperLeft);
        var calls = Text(t, "Calls", new Vec2(20, -384), new Vec2(560, 150), 13, TextAnchor.UpperLeft);

        var thumb = canvasObject.CreateChild("GrabThumb");
        var thumbRect = thumb.AddComponent<UiRect>();
        thumbRect.AnchorMin = thumbRect.AnchorMax = new Vec2(1, 1);
        thumbRect.Pivot = new Vec2(1, 1);
        thumbRect.Set(new Vec2(1, 1), new Vec2(1, 1), new Vec2(-16, -16), new Vec2(320, 200));
        var thumbImage = thumb.AddComponent<Image>();
        // Nearly transparent white keeps the empty slot faintly visible before it has a picture.
        thumbImage.Color = new Color(1, 1, 1, 0.15f);
        var grabLabel = Text(t, "GrabLabel", new Vec2(-16, -222), new Vec2(320, 20), 13, TextAnchor.UpperRight, anchorRight: true);
        grabLabel.Text = "page grab: none yet";

        var done = b.CreateObject("PortalCheckDone");
        // Starts inactive and is passed to the driver as its done marker; nothing in this method
        // activates it.
        done.SetActive(false);

        // Created last, when the objects it refers to exist. Its fields are filled after
        // AddComponent returns, so driver code that runs inside that call must not count on them.
        var driver = b.CreateObject("PortalCheckDriver").AddComponent<PortalCheckDriver>();
        driver.address = address;
        driver.events = events;
        driver.calls = calls;
        driver.grabThumb = thumbImage;
        driver.grabLabel = grabLabel;
        driver.doneMarker = done;
    }

    // The check runs against the page named by HostPageScript when one was loaded, else against the built-in script.
    private static void UsePageScript()
    {
        var page = Platform.Services.Substitutes?.HostPage;
        // Does nothing when no substitute host page is in use, and keeps a script that is already
        // set.
        if (page is null || page.Script is not null) return;
        // A script that fails to parse is logged and page.Script stays null; the scene is still
        // built.
        if (HostPageScript.TryParse(PortalContent.CheckPageScript, out var script, out string error)) page.Script = script;
        else Log.Error("Host page script: " + error);
    }

    /// <summary>
    /// The size goes into the mesh and not into the transform, so the object's scale is left alone.
    /// Each block gets its own material, which keeps the colours independent.
    /// </summary>
    private static void Block(Transform parent, string name, Vec3 position, Vec3 size, Color colour)
    {
        var o = parent.SceneObject.CreateChild(name);
        o.Transform.LocalPosition = position;
        var d = o.AddComponent<MeshDrawable>();
        d.Mesh = MeshBuilder.Box(size);
        d.SharedMaterial = Material.CreateUnlit(colour);
    }

    private static UiText Text(Transform parent, string name, Vec2 topLeft, Vec2 size, int fontSize, TextAnchor anchor, bool anchorRight = false)
    {
        var o = parent.SceneObject.CreateChild(name);
        var rect = o.AddComponent<UiRect>();
        // One corner serves as both anchor and pivot. With anchorRight, topLeft is therefore the
        // offset of the text's top right corner, and a negative x such as -16 moves it inwards.
        // The anchor argument is separate, so a caller passing anchorRight should also pass a
        // right-hand TextAnchor.
        var corner = new Vec2(anchorRight ? 1 : 0, 1);
        rect.Pivot = corner;
        rect.Set(corner, corner, topLeft, size);
        var text = o.AddComponent<UiText>();
        text.FontSize = fontSize;
        text.Anchor = anchor;
        text.Alignment = anchorRight ? TextAlignment.Right : TextAlignment.Left;
        text.Color = new Color(0.92f, 0.94f, 0.98f, 1f);
        return text;
    }
}
