/*
 * Turns button callbacks and scroller movement into log lines, and keeps the status text in step.
 * Watch attaches logging callbacks to a button, and they all go through Event. The list is polled
 * instead: WatchList runs once a frame and compares the scroller with the flags saved on the
 * previous frame to find releases and stops.
 */
using System.Globalization;
using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// The gallery's live input: "Click", "Tap" and the rows' "Go" buttons log every event with its frame, and the list
/// logs each release's speed and each rest, with the marker "ListAtRest" active while it rests.
/// </summary>
public sealed partial class LegacyGalleryController
{
    public const string ListName = "list", ListAtRestMarker = "ListAtRest";
    /// <summary>
    /// Twelve rows at a pitch of 44 take 528 units against a visible height of 230, so the list has
    /// something to scroll.
    /// </summary>
    private static readonly Rect ListArea = new(24, 370, 280, 230);
    private const int ListRows = 12, RowPitch = 44;

    private Scroller list = null!;
    private bool listMoving, listWasDragging;
    private SceneObject? restMarker;

    private void BuildLiveButtons()
    {
        Watch(helper.CreateButton(ButtonTemplate, new Rect(800, 60, 120, 36), "Click")!, "Click");
        Watch(helper.CreateButton(ButtonTemplate, new Rect(800, 104, 120, 36), "Tap")!, "Tap");
    }

    private void BuildList()
    {
        list = manager.AddScroller(ListName, ListArea);
        list.ScrollX = false;
        for (int k = 1; k <= ListRows; k++)
        {
            // Rows are placed in screen coordinates, not relative to the list: row 1 at y = 370,
            // row 12 at 854, below the visible area's end at 600.
            float y = ListArea.Y + (k - 1) * RowPitch;
            string name = "Row " + k.ToString(CultureInfo.InvariantCulture);
            list.AddElement("row" + k, helper.CreateComposition("row", new Rect(ListArea.X, y, ListArea.Width, RowPitch - 4))!);
            list.AddElement("label" + k, Text(name, new Rect(ListArea.X + 12, y + 7, 150, 26), BitmapFontText.TextAlign.UpLeft));
            var go = helper.CreateButton(ButtonTemplate, new Rect(ListArea.X + 200, y + 4, 64, 32), "Go")!;
            Watch(go, name);
            list.AddButton("go" + k, go);
        }
    }

    /// <summary>
    /// Plain assignment replaces handlers set earlier, so extra ones must be added with += after
    /// this call, as "Open B" does.
    /// </summary>
    private void Watch(Button button, string name)
    {
        button.onMouseOver = () => Event(name, "onMouseOver");
        button.onMouseOut = () => Event(name, "onMouseOut");
        button.onPressed = () => Event(name, "onPressed");
        button.onRelease = () => Event(name, "onRelease");
        button.onReleaseOutside = () => Event(name, "onReleaseOutside");
    }

    private void Event(string name, string what)
    {
        Log.Info($"Legacy gallery: frame {Time.FrameCount.ToString(CultureInfo.InvariantCulture)} button {name} {what}");
        lastEvent = name + " " + what;
        ShowStatus();
    }

    private void WatchList()
    {
        if (listWasDragging && !list.isDragging)
            Log.Info(FormattableString.Invariant($"Legacy gallery: frame {Time.FrameCount} scroller {ListName} released velocity {list.OffsetVelocity.Y:0}"));
        listWasDragging = list.isDragging;

        // A list held still under the pointer counts as moving; rest needs both no drag and zero
        // velocity.
        bool moving = list.isDragging || list.OffsetVelocity != Vec2.Zero;
        if (moving && restMarker is not null)
        {
            World.Destroy(restMarker);
            restMarker = null;
        }
        // Fires only on the change from moving to rest, so a list that was never touched has no
        // marker. A release at zero velocity logs the release and the rest in the same frame.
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
