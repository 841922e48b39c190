using System.Globalization;
using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// The gallery's live input: the "Click" and "Tap" buttons and the row buttons log every event with its frame,
/// and the list logs each release's speed and each rest (with a marker object "ListAtRest" a script can wait for).
/// </summary>
public sealed partial class LegacyGalleryDriver
{
    public const string ListName = "list", ListAtRestMarker = "ListAtRest";

    private Scroller list = null!;
    private bool listMoving, listWasDragging;
    private SceneObject? restMarker;

    private void BuildLiveButtons()
    {
        Watch(helper.CreateButton(ButtonTemplate, new Rect(600, 24, 140, 44), "Click")!, "Click");
        Watch(helper.CreateButton(ButtonTemplate, new Rect(760, 24, 140, 44), "Tap")!, "Tap");
    }

    private static void Watch(Button button, string name)
    {
        button.onMouseOver = () => Event(name, "onMouseOver");
        button.onMouseOut = () => Event(name, "onMouseOut");
        button.onPressed = () => Event(name, "onPressed");
        button.onRelease = () => Event(name, "onRelease");
        button.onReleaseOutside = () => Event(name, "onReleaseOutside");
    }

    private static void Event(string name, string what) =>
        Log.Info($"Legacy gallery: frame {Time.FrameCount.ToString(CultureInfo.InvariantCulture)} button {name} {what}");

    private void WatchList()
    {
        if (listWasDragging && !list.isDragging)
            Log.Info(FormattableString.Invariant($"Legacy gallery: frame {Time.FrameCount} scroller {ListName} released velocity {list.OffsetVelocity.Y:0}"));
        listWasDragging = list.isDragging;

        bool moving = list.isDragging || list.OffsetVelocity != Vec2.Zero;
        if (moving && restMarker is not null)
        {
            World.Destroy(restMarker);
            restMarker = null;
        }
        if (listMoving && !moving)
        {
            var range = list.OffsetRect;
            Log.Info(FormattableString.Invariant($"Legacy gallery: scroller {ListName} at rest offset {list.Offset.Y:0} range {range.YMin:0}..{range.YMax:0}"));
            restMarker = World.CreateObject(ListAtRestMarker);
            ShowStatus();
        }
        listMoving = moving;
    }
}
