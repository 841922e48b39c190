namespace Ravix.UI;

/// <summary>A named run of texture rectangles in one batch, played by an animated overlay.</summary>
public sealed class UIAnimation
{
    public string name;
    public OverlaysBatch batch;
    public List<Rect> frames;

    public UIAnimation(string name, OverlaysBatch batch, List<Rect> frames)
    {
        this.name = name;
        this.batch = batch;
        this.frames = frames;
    }
}
