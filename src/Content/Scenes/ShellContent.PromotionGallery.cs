/*
 * Builds the promotion gallery under the interface: a title, and a column of buttons whose
 * releases mostly go to the PromotionGallery component on the gallery's root. The entries table
 * drives the column, one row per button, top to bottom. The component receives the column once it
 * is complete and switched off.
 */
using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    /// <summary>The promotion gallery's column of buttons in the interface, hidden until the pictures are ready.</summary>
    public static void AddPromotionGallery(Transform ui)
    {
        var c = new UiBuilder(ButtonFaces.Tinted(UiBuilder.WhiteSquare(), ButtonColour, ButtonHover, ButtonPressed, null, Dark));
        var gallery = c.Node(ui, "Gallery", 0, 0, PageZ);
        var driver = gallery.AddComponent<PromotionGallery>();
        var column = c.Node(gallery.Transform, "Column", -330, 0, 0f);
        var entries = new (string Name, string Label, string Handler)[]
        {
            ("GalleryMoreGames", "More games", ""),
            ("GalleryFreeCredits", "Free coins", nameof(PromotionGallery.OnFreeCredits)),
            ("GalleryExit", "Exit page", nameof(PromotionGallery.OnExit)),
            ("GalleryExit2", "Exit page 2", nameof(PromotionGallery.OnExit2)),
            ("GalleryFriends", "Friends", nameof(PromotionGallery.OnFriends)),
            ("GallerySocial", "Social popups", nameof(PromotionGallery.OnSocial)),
        };
        // Rows step down by 72 for buttons 60 high, leaving gaps of 12: y runs from 200 to -160.
        for (int i = 0; i < entries.Length; i++)
        {
            var (name, label, handler) = entries[i];
            var button = c.Button(column.Transform, name, label, y: 200 - i * 72, w: 240, h: 60, target: gallery, handler: handler,
                                  layer: 0, order: 10);
            Label(button);
            // An empty handler marks the button that answers through a component on itself instead
            // of the gallery's.
            if (handler.Length > 0) continue;
            button.SceneObject.AddComponent<UIButtonsColorModified>();
            button.onReleaseEvent.AddTarget(button.SceneObject, nameof(UIButtonsColorModified.OnMoreGames));
        }
        c.Text(gallery.Transform, "Title", "Promotion gallery", x: 120, y: 260, w: 500, h: 40, size: 24, order: 20);
        // Only the column is hidden; the title hangs from the gallery node and stays active.
        column.SetActive(false);
        driver.column = column;
    }
}
