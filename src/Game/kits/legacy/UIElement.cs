using Ravix.Math;

namespace Ravix.UI;

/// <summary>What every element of the legacy overlay UI offers; buttons and collections hold elements only through it.</summary>
public interface UIElement
{
    OverlaysBatch? Batch { get; }
    RavixMatrix4x4 Transform { get; set; }
    /// <summary>Pixels, origin top left, y down.</summary>
    Rect ScreenRect { get; set; }
    Color Color { get; set; }
    bool Visibility { get; set; }
    int Depth { get; set; }
    void SetScissorRect(string name, Rect scissorRect);
    void SetScissorRectWithTransform(string name, Rect scissorRect, RavixMatrix4x4 transform);
    void RemoveScissorRect();
    string? GetScissorRectName();
    void Destroy();
}
