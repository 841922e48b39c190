using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// What a popup's frame holds: where it sits and takes taps (<see cref="Z"/>, <see cref="BlockerLayer"/>), the
/// order of its dim (<see cref="Order"/>; the window is drawn two above it), its window's size and colour, and the
/// title and the close button over the window when it has them.
/// </summary>
public sealed record PopupFrame(float Z, int BlockerLayer, int Order, float Width, float Height, Color Window)
{
    public PopupTitle? Title { get; init; }
    public PopupClose? Close { get; init; }
}

/// <summary>
/// A popup's title: its field's name, the text it is built with, its height above the window's centre, its box and
/// letter size, and whether it is outlined to read over bright art. Titles are written again in the player's
/// language, so they are dynamic.
/// </summary>
public sealed record PopupTitle(string Name, string Text, float Y, float Width, float Height, int Size, bool Stroked = false);

/// <summary>
/// A popup's own way out, "CloseButton": its caption, place and size on the window, and the popup's handler its
/// release calls. It takes taps on the layer above the popup's blocker and is drawn over the window's texts; a
/// caption that is written again (translated, or set by the popup) is <see cref="Dynamic"/>.
/// </summary>
public sealed record PopupClose(string Label, float X, float Y, float Width, float Height, string Handler)
{
    public bool Dynamic { get; init; } = true;
}

/// <summary>The frame every moving popup starts from.</summary>
public sealed partial class UiBuilder
{
    /// <summary>
    /// A <see cref="MovingPopup"/> (blocker, fading dim, rising "content") with its "Window" on "content" a little
    /// behind what goes on it, then the frame's title and close button over the window. Returns the popup; the popup's
    /// own texts and buttons go under <paramref name="content"/>, drawn from the frame's order + 3.
    /// </summary>
    public UIPopup FramedPopup(Transform ui, string name, PopupFrame frame, out Transform content, Action<SceneObject>? addScreen = null)
    {
        var popup = MovingPopup(ui, name, frame.Z, frame.BlockerLayer, frame.Order, out content, addScreen);
        Block(content, "Window", w: frame.Width, h: frame.Height, colour: frame.Window, order: frame.Order + 2, z: 0.02f);
        if (frame.Title is { } title)
        {
            if (title.Stroked)
                StrokedText(content, title.Name, title.Text, y: title.Y, w: title.Width, h: title.Height, size: title.Size,
                            order: frame.Order + 3, dynamic: true);
            else
                Text(content, title.Name, title.Text, y: title.Y, w: title.Width, h: title.Height, size: title.Size,
                     order: frame.Order + 3, dynamic: true);
        }
        if (frame.Close is { } close)
            Button(content, "CloseButton", close.Label, x: close.X, y: close.Y, w: close.Width, h: close.Height,
                   target: popup.SceneObject, handler: close.Handler, layer: frame.BlockerLayer + 1, order: frame.Order + 4, dynamic: close.Dynamic);
        return popup;
    }
}
