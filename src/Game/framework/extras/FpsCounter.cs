using System.Collections;
using System.Globalization;

namespace Ravix.Extras;

/// <summary>Measures the frame rate over <see cref="frequency"/> real seconds and can show it as a label.</summary>
public class FpsCounter : Behaviour
{
    public Rect startRect = new(10f, 10f, 75f, 50f);
    public Color color = Color.White;
    public float frequency = 0.5f;
    public int nbDecimal = 1;
    [NotContent] public float accum;
    [NotContent] public int frames;
    [NotContent] public string sFPS = "";
    [NotContent] public GuiStyle? style;
    public bool showGUI;

    private string label = "";
    private string labelFor = "";
    private static readonly string[] Formats = { "f0", "f1", "f2", "f3", "f4", "f5", "f6" };

    protected override void OnCreate() => UseGuiLayout = false;

    protected override void OnFirstFrame() => StartSequence(Measure());

    public void SetGUIVisibility(bool visible) => showGUI = visible;

    private IEnumerator Measure()
    {
        while (true)
        {
            // A pass with no counted frame keeps the shown value rather than dividing by zero.
            if (frames > 0)
                sFPS = (accum / frames).ToString(Formats[System.Math.Clamp(nbDecimal, 0, 6)], CultureInfo.InvariantCulture);
            accum = 0f;
            frames = 0;
            yield return Wait.RealSeconds(frequency > 0f ? frequency : 0.5f);
        }
    }

    protected override void OnFrame()
    {
        // While the clock is stopped (scale 0) the real step stands in, and a zero step is not counted.
        float step = Time.UnscaledDelta;
        if (Time.Scale > 0f && Time.Delta > 0f)
        {
            accum += Time.Scale / Time.Delta;
            frames++;
        }
        else if (step > 0f)
        {
            accum += 1f / step;
            frames++;
        }
    }

    protected override void OnGui()
    {
        if (!showGUI) return;
        style ??= new GuiStyle(Gui.Skin.Label) { TextColor = Color.White, Alignment = TextAnchor.MiddleCenter };
        if (!ReferenceEquals(labelFor, sFPS)) { label = sFPS + " FPS"; labelFor = sFPS; }
        Gui.Color = color;
        Gui.Label(startRect, label, style);
    }
}
