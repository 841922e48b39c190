using Ravix.UI;

namespace Torvan;

/// <summary>
/// A row of page dots under a snapping list: one dot per page, centred on the component, the selected one full
/// size and opaque, the others smaller and half transparent.
/// </summary>
public class UIPageIndicators : Behaviour
{
    public const float xOffsetBetweenIndicators = 0.35f, normalScale = 0.7f;
    public static readonly Color normalColor = new(1f, 1f, 1f, 0.5f), selectedColor = Color.White;

    /// <summary>The dot template: a sprite renderer.</summary>
    public SceneObject? indicator;
    [NotContent] public SceneObject? offsetNode;
    [NotContent] public readonly List<SpriteDrawable> indicatorsRndrs = new();
    [NotContent] public int selectedId, currentPagesNum;

    protected override void OnCreate()
    {
        offsetNode = SceneObject.CreateChild("offsetNode");
        offsetNode.Layer = SceneObject.Layer;
    }

    protected override void OnActivated() => SetNormalState();

    public void InitIndicators(int pagesNum)
    {
        selectedId = 0;
        currentPagesNum = Math.Max(0, pagesNum);
        DestroyIndicators();
        if (offsetNode == null || indicator == null) return;
        offsetNode.Transform.LocalPosition = new Vec3(-(currentPagesNum - 1) * 0.5f * xOffsetBetweenIndicators, 0f, 0f);
        for (int i = 0; i < currentPagesNum; i++)
        {
            var dot = World.Instantiate(indicator, offsetNode.Transform);
            dot.Layer = SceneObject.Layer;
            dot.Transform.LocalPosition = new Vec3(i * xOffsetBetweenIndicators, 0f, 0f);
            if (dot.GetComponent<SpriteDrawable>() is not { } drawable) continue;
            Look(drawable, false);
            indicatorsRndrs.Add(drawable);
        }
    }

    /// <summary>Selects dot <paramref name="id"/>; an index outside the built dots changes nothing.</summary>
    public void SetSelected(int id)
    {
        if (id < 0 || id >= indicatorsRndrs.Count) return;
        if (selectedId >= 0 && selectedId < indicatorsRndrs.Count) Look(indicatorsRndrs[selectedId], false);
        Look(indicatorsRndrs[id], true);
        selectedId = id;
    }

    public void SetNormalState()
    {
        for (int i = 0; i < indicatorsRndrs.Count; i++) Look(indicatorsRndrs[i], i == selectedId);
    }

    public void DestroyIndicators()
    {
        foreach (var d in indicatorsRndrs) World.DestroyNow(d.SceneObject);
        indicatorsRndrs.Clear();
        if (offsetNode != null) offsetNode.Transform.LocalPosition = Vec3.Zero;
    }

    private static void Look(SpriteDrawable d, bool selected)
    {
        float s = selected ? 1f : normalScale;
        d.Transform.LocalScale = new Vec3(s, s, 1f);
        d.Color = selected ? selectedColor : normalColor;
    }
}
