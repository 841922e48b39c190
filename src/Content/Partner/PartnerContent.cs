namespace Torvan.Content;

/// <summary>
/// The partner layer's objects under the kept root "PartnerRoot": the facade and app services first, the advert
/// settings and their controller, the ads canvas with the four objects the controller wakes, the share wrapper and
/// the substitute video panel.
/// </summary>
public static class PartnerContent
{
    public const string RootName = "PartnerRoot";
    public const string DefaultSettingsResource = "Partner/ads_default.txt";

    /// <summary>The advert settings shipped with the game.</summary>
    public static string DefaultSettings => BuiltInData.Read(DefaultSettingsResource);

    public static void Fill(SceneObject root)
    {
        root.CreateChild("AllCalls").AddComponent<JAllCalls>();
        root.CreateChild("AppServices").AddComponent<JFirebaseManager>();
        root.CreateChild("AdsData").AddComponent<AdsDataHelper>();

        var controller = root.CreateChild("AdController").AddComponent<JAdController>();
        controller.defaultServerData = DefaultSettings;
        controller.settings = new JAdsSettings();
        controller.shouldShowAdcolony = "false";
        controller.initializeType = "0";
        controller.lowestAndroidVersion = 5;

        var canvas = root.CreateChild("AdsCanvas");
        var handler = canvas.AddComponent<JAdsHandler>();
        handler.inApp = Inactive(canvas, "InApp");
        handler.inApp.AddComponent<JInApp>();
        handler.adsParent = Inactive(canvas, "Ads");
        handler.adsParent.AddComponent<JGoogleAds>();
        handler.adsParent.AddComponent<JVideoAds>();
        handler.adsParent.AddComponent<JRewardVideoHandler>();
        handler.gameServices = Inactive(canvas, "GameServices");
        handler.gameServices.AddComponent<JGameServices>();
        handler.notifcation = Inactive(canvas, "Notification");
        handler.notifcation.AddComponent<JNotification>();
        PromotionContent.Fill(canvas, handler);
        PromoArt.RegisterResponder();

        root.CreateChild("Share").AddComponent<JFacebook>();
        var testVideo = root.CreateChild("TestRewardVideo");
        var panel = Inactive(testVideo, "panel");
        var test = testVideo.AddComponent<TestRewardVideo>();
        test.panel = panel;
        test.closeBtn = panel.CreateChild("closeBtn");
    }

    private static SceneObject Inactive(SceneObject parent, string name)
    {
        var child = parent.CreateChild(name);
        child.SetActive(false);
        return child;
    }
}
