namespace Torvan.Content;

/// <summary>
/// The "promotion_gallery" scene: the main scene's interface and the partner layer with a column of buttons, one
/// per promotion view or popup that no screen of the game opens (the more-games page, the free-coins page, the
/// exit pages, the friends popup and the other social popups). Reached only with --scene.
/// </summary>
public static class PromotionGalleryScene
{
    public const string Name = "promotion_gallery";

    public static void Register() => Scenes.Register(Name, Build);

    public static void Build(SceneBuilder b)
    {
        b.CreateObject("TimeManager").AddComponent<Ravix.Core.TimeManager>().managefocus = false;
        var ui = MainScene.AddServicesAndInterface(b);
        var partner = b.CreateObject(PartnerContent.RootName);
        PartnerContent.Fill(partner);
        ShellContent.AddPromotionGallery(ui);
    }
}
