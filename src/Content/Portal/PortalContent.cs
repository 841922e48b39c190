using com.quillora.awards;

namespace Torvan.Content;

/// <summary>The portal client's content shared by the scenes that hold its hub.</summary>
public static class PortalContent
{
    /// <summary>
    /// The hub object "QuilloraAPI" (name and tag): the hub, then the game's glue. Registers the award picture
    /// template the awards view needs, once per engine.
    /// </summary>
    public static SceneObject AddHub(SceneBuilder b)
    {
        RegisterAwardTemplate();
        var hub = b.CreateObject("QuilloraAPI");
        hub.Tag = "QuilloraAPI";
        hub.AddComponent<QuilloraAPI>().dontDestroyOnLoad = true;
        hub.AddComponent<QuilloraAPIManager>();
        return hub;
    }

    /// <summary>"AwardGUITexture": a template holding one screen picture, which each award notification copies.</summary>
    public static void RegisterAwardTemplate()
    {
        if (Resources.Has(AwardsViewController.TemplateName)) return;
        var template = Templates.Create(AwardsViewController.TemplateName);
        template.AddComponent<ScreenPicture>();
        Resources.Register(AwardsViewController.TemplateName, template);
    }

    /// <summary>The built-in page script of the portal check scene.</summary>
    public static string CheckPageScript => System.Text.Encoding.UTF8.GetString(ContentFiles.Read("Portal/portal_check.page.json") ?? Array.Empty<byte>());
}
