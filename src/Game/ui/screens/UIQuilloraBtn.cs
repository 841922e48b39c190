/*
 * Gives a text link a hover colour and an arrow that follows its text. OnCreate hooks the button's
 * events, remembers the normal colour and builds two arrow objects, one for each state. Hover
 * swaps colour and arrow, and OnFrame keeps both arrows at the end of the text.
 */
using Ravix.UI;

namespace Torvan;

/// <summary>
/// A text link in the publisher's style: its text takes a hover colour and an arrow follows the end of the text.
/// Without an arrow sprite it only recolours.
/// </summary>
public class UIQuilloraBtn : Behaviour
{
    public const float kArrowDistance = 30f;

    public TorvanInterfaceSounds? interfaceSounds;
    public Sprite? arrow, arrowOver;
    public Color textColorOver = new(1f, 0.85f, 0.3f, 1f);
    public UIButton? button;
    public UITextField? textField;
    public Color textColor;
    /// <summary>
    /// World units per texture pixel of the arrow, used to turn kArrowDistance into a world
    /// distance.
    /// </summary>
    public float pixelsToUnit;
    public SceneObject? arrowGO, arrowOverGO;

    protected override void OnCreate()
    {
        interfaceSounds ??= World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();
        button = SceneObject.GetComponent<UIButton>();
        if (button != null)
        {
            button.onMouseOverEvent.AddTarget(SceneObject, nameof(QuilloraMouseOver));
            button.onMouseOutEvent.AddTarget(SceneObject, nameof(QuilloraMouseOut));
            // A press released outside the button also ends the hover look.
            button.onReleaseOutsideEvent.AddTarget(SceneObject, nameof(QuilloraMouseOut));
        }
        textField = GetComponentInChildren<UITextField>(true);
        if (textField != null) textColor = textField.color;
        // Leaves only after the events and the normal colour are set, so recolouring works without
        // an arrow. MakeArrow relies on textField being present past this point.
        if (arrow is null || textField is null || arrow.Texture is null) return;
        // Widens the button's right side by the arrow's width in pixels, to take in the arrow
        // beside the text.
        if (button != null) button.resizeOffset.right += (int)MathF.Round(arrow.Texture.Width);
        // A 32 pixel arrow that is 0.32 units high gives 0.01, so the gap of 30 pixels becomes 0.3
        // units.
        pixelsToUnit = arrow.Bounds.Size.Y / arrow.Texture.Height;
        arrowGO = MakeArrow("arrow", arrow);
        // Without a hover sprite the normal one is used, so an arrow still shows while hovering.
        arrowOverGO = MakeArrow("arrowOver", arrowOver ?? arrow);
        arrowOverGO.SetActive(false);
    }

    private SceneObject MakeArrow(string name, Sprite sprite)
    {
        var o = SceneObject.CreateChild(name);
        o.Layer = SceneObject.Layer;
        o.Transform.LocalPosition = Vec3.Zero;
        var d = o.AddComponent<SpriteDrawable>();
        d.Sprite = sprite;
        d.SortingOrder = textField!.sortingOrder;
        return o;
    }

    public void QuilloraMouseOver(UIButton btn) => Hover(true);
    public void QuilloraMouseOut(UIButton btn) => Hover(false);

    private void Hover(bool over)
    {
        if (textField is null) return;
        textField.color = over ? textColorOver : textColor;
        textField.ApplyParameters(false);
        arrowGO?.SetActive(!over);
        arrowOverGO?.SetActive(over);
    }

    protected override void OnFrame()
    {
        if (arrowGO is null || textField is null) return;
        // Read each frame, so the arrow follows when the text or its place changes.
        var bounds = textField.GetTextBounds();
        float z = button?.normal?.Transform.Position.Z ?? Transform.Position.Z;
        var p = new Vec3(bounds.XMax + pixelsToUnit * kArrowDistance, bounds.Center.Y, z);
        arrowGO.Transform.Position = p;
        // The hidden arrow is moved too, so a hover swap shows it in the right place at once.
        if (arrowOverGO != null) arrowOverGO.Transform.Position = p;
    }
}
