using System.Globalization;
using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// The garage's 3D set under the page (hidden with it): a lit platform with painted bays before a back wall, and
/// one row of five cars per location on its scroller, the selected car right of centre for the garage camera.
/// </summary>
public static partial class ShellContent
{
    public const float RowSpacing = 4.5f;
    public const float CarYaw = 145f;
    public static readonly Vec3 RowOrigin = new(2.1f, 0.02f, -24f);
    private static readonly string[] RowNames = { "Cars_EU_Scroller", "Cars_JP_Scroller", "Cars_NY_Scroller", "Cars_USA_Scroller" };
    /// <summary>The car family of each location, in location order (Europe, Asia, New York, USA).</summary>
    public static readonly string[] RowLocations = { "europe", "oriental", "american", "muscle" };

    private static void BuildGarageRows(SceneObject page, UIGaragePage garage)
    {
        var set = page.CreateChild("Garage3D");
        set.Layer = Layers.Default;
        // The page stands in front of the UI camera; the set stands in the world's own axes.
        set.Transform.LocalPosition = new Vec3(0f, 0f, -page.Transform.LocalPosition.Z);
        var t = set.Transform;

        Solid(t, "Platform", new Vec3(40f, 0.3f, 18f), new Vec3(2f, -0.63f, -22f), new Color(0.16f, 0.17f, 0.2f, 1f));
        for (int i = 0; i < 5; i++)
            Solid(t, "Bay" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vec3(0.12f, 0.01f, 5.5f),
                new Vec3(RowOrigin.X - RowSpacing * 0.5f + i * RowSpacing, -0.475f, -24f), new Color(0.9f, 0.8f, 0.3f, 1f));
        Solid(t, "BackWall", new Vec3(40f, 8f, 0.2f), new Vec3(2f, 3.5f, -13f), new Color(0.3f, 0.32f, 0.38f, 1f));

        var lists = new SceneObject?[4][];
        var scrollers = new UIScroller[4];
        for (int r = 0; r < 4; r++)
        {
            var row = set.CreateChild(RowNames[r]);
            row.Layer = Layers.Default;
            row.Transform.Position = RowOrigin;
            var scroller = row.AddComponent<UIScroller>();
            scroller.xDragSets = UIScroller.DragActions.Snap;
            scroller.yDragSets = UIScroller.DragActions.Locked;
            scroller.snapSpacing = new Vec2(RowSpacing, 0f);
            scroller.snapStartXInterval = -4;
            scroller.snapEndXInterval = 0;
            scroller.scrollArea = new Rect(-2.5f, -0.6f, 5f, 2.2f);
            scroller.maxSpeed = 20f;
            // The cars are seen by the garage camera in perspective: the UI's flat clipping would cut them.
            scroller.clipContent = false;
            scrollers[r] = scroller;
            var templates = CarLibrary.Tier(RowLocations[r]);
            lists[r] = new SceneObject?[templates.Length];
            for (int i = 0; i < templates.Length; i++)
            {
                var slot = row.CreateChild("Slot" + (i + 1).ToString(CultureInfo.InvariantCulture));
                slot.Layer = Layers.Default;
                slot.Transform.LocalPosition = new Vec3(i * RowSpacing, 0f, 0f);
                slot.Transform.LocalRotation = Quat.Euler(0f, CarYaw, 0f);
                var car = World.Instantiate(templates[i], slot.Transform);
                car.Transform.LocalPosition = Vec3.Zero;
                car.Transform.LocalRotation = Quat.Identity;
                car.Tag = "Untagged";
                lists[r][i] = car;
            }
            if (r > 0) row.SetActive(false);
        }
        garage.Cars_EU = lists[0];
        garage.Cars_JP = lists[1];
        garage.Cars_NY = lists[2];
        garage.Cars_USA = lists[3];
        garage.Cars_EU_Scroller = scrollers[0];
        garage.Cars_JP_Scroller = scrollers[1];
        garage.Cars_NY_Scroller = scrollers[2];
        garage.Cars_USA_Scroller = scrollers[3];
    }

    private static SceneObject Solid(Transform parent, string name, Vec3 size, Vec3 position, Color colour)
    {
        var o = parent.SceneObject.CreateChild(name);
        o.Layer = Layers.Default;
        o.Transform.Position = position;
        o.AddComponent<MeshDrawable>().SharedMaterial = Material.CreateLit(colour);
        o.GetComponent<MeshDrawable>()!.Mesh = MeshBuilder.Box(size);
        return o;
    }
}
