using Ravix.UI;

namespace Torvan;

/// <summary>What the social popups share: the click sound, locale texts, the background fade and the icon placement.</summary>
internal static class SocialPopupParts
{
    public static void Click() =>
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click, ReceiverRule.Optional);

    public static void SetText(UITextField? field, string text)
    {
        if (field is null) return;
        field.text = text;
        field.ApplyParameters(false);
    }

    public static string Locale(string key) => TorvanDataLoader.Instance?.GetLocaleString(key) ?? key;

    public static void PrepareBackground(SceneObject popup)
    {
        if (popup.Transform.Find("background/bg_black_gradient") is { } gradient) TorvanUITransitionManager.Instance?.InitializeBackground(gradient);
    }

    /// <summary>The icon moves left of the button: its x = the button's x − 0.4 × the button's collider width.</summary>
    public static void PlaceIcon(SceneObject? icon, SceneObject? button)
    {
        if (icon is null || button is null) return;
        float width = button.GetComponent<BoxCollider2D>()?.Size.X ?? 0f;
        var p = icon.Transform.Position;
        icon.Transform.Position = new Vec3(button.Transform.Position.X - 0.4f * width, p.Y, p.Z);
    }
}
