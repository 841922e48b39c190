using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// Least form of the results bar "RewarBottomBar" under "UI", hidden until the results show it: the garage, wheel
/// and rankings buttons at the bottom left, a tip in the middle, Play at the bottom right.
/// </summary>
public static class RewardBarContent
{
    private const float BarZ = 0.15f;
    private const int Order = 60;

    public static void Add(UiBuilder c, Transform ui)
    {
        var o = c.Node(ui, "RewarBottomBar", 0, 0, BarZ);
        o.AddComponent<UIRewardBar>();
        var left = c.Node(o.Transform, "BottomLeftAnchor", -330, -262, 0).Transform;
        Named(c.Button(left, "HallButton", -70, 0, 120, 50, "", o, nameof(UIRewardBar.Signal_OnGarageRelease), 0, Order, dynamic: true), "text");
        var wheel = c.Button(left, "SpinWheelButton", 60, 0, 120, 50, "", o, nameof(UIRewardBar.Signal_OnSpinWheelRelease), 0, Order, dynamic: true);
        Named(wheel, "text");
        var remaining = c.Node(wheel.Transform, "Remaining", 52, 22, -0.02f);
        c.Block(remaining.Transform, "bg", 0, 0, 0.005f, 30, 24, new Color(0.85f, 0.15f, 0.1f, 1f), Order + 3);
        c.Text(remaining.Transform, "tfRemaining", 0, 0, 0, "", 13, 4, 30, 22, Order + 4, dynamic: true);
        remaining.SetActive(false);
        Named(c.Button(left, "btRankings", 190, 0, 120, 50, "", o, nameof(UIRewardBar.Signal_OnRankingsRelease), 0, Order, dynamic: true), "tfLabel");

        var centre = c.Node(o.Transform, "BottomCenterAnchor", 0, -215, 0).Transform;
        c.Text(centre, "BestLabelTextField", 0, 0, 0, "", 14, 4, 560, 30, Order, dynamic: true);

        var right = c.Node(o.Transform, "BottomRightAnchor", 330, -262, 0).Transform;
        Named(c.Button(right, "PlayButton", 0, 0, 200, 60, "", o, nameof(UIRewardBar.Signal_OnPlayRelease), 0, Order, labelSize: 18, dynamic: true), "TextField");
        o.SetActive(false);
    }

    private static void Named(UIButton b, string labelName) => UiBuilder.LabelOf(b).SceneObject.Name = labelName;
}
