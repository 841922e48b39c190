/*
 * Shows the particle trail behind the player's car, which grows by one level per StepUpTrail call
 * until ResetTrail turns it off. The first step builds the effects once through CreateTrails and
 * MakeTrail. Each later step has ClearShown undo the sizes of the old level before ShowTrail
 * scales and plays the effects that TrailLevels lists for the new one. The multipliers and the
 * list of shown types carry what ClearShown needs to restore the base sizes.
 */
using Ravix.Core;
namespace Torvan;

public partial class PlayerDraft
{
    /// <summary>
    /// -1 means the trail is off; the first step up gives level 0.
    /// </summary>
    public int currentSlipsteamFXLevel = -1;
    /// <summary>
    /// The factor now applied to each type, at index type - 1. ClearShown divides by it, so it must
    /// match what ShowTrail multiplied by; 1 means base size.
    /// </summary>
    public float[] slipstreamFXMultipliers = { 1f, 1f, 1f, 1f, 1f, 1f };
    public Particles? slipstreamFX_type_1, slipstreamFX_type_2, slipstreamFX_type_3, slipstreamFX_type_4, slipstreamFX_type_5, slipstreamFX_type_6;
    public readonly List<Particles> currentFxs = new();
    public float[] horizontalOffsetEU = { 0.65f, 0.65f, 0.65f, 0.65f, 0.65f };
    public float[] horizontalOffsetAS = { 0.65f, 0.65f, 0.65f, 0.65f, 0.65f };
    public float[] horizontalOffsetNY = { 0.65f, 0.65f, 0.65f, 0.65f, 0.65f };
    public float[] horizontalOffsetUS = { 0.65f, 0.65f, 0.65f, 0.65f, 0.65f };
    public Color currentColor = Color.White;
    public Color[] colorsPerLevel =
    {
        Color.White, Rgb(255, 181, 0), Rgb(255, 75, 0), Rgb(255, 11, 0), Rgb(255, 0, 248), Rgb(40, 0, 255),
        Rgb(0, 23, 255), Rgb(0, 97, 255), Rgb(40, 255, 0), Rgb(255, 181, 0), Rgb(255, 75, 0), Rgb(255, 11, 0),
    };

    /// <summary>Which effect types (1-based) and sizes each trail level shows.</summary>
    private static readonly (int type, int n)[][] TrailLevels =
    {
        new[] { (1, 1) },
        new[] { (1, 2) },
        new[] { (1, 2), (2, 1) },
        new[] { (5, 1) },
        new[] { (5, 2) },
        new[] { (3, 1) },
        new[] { (3, 2) },
        new[] { (4, 1) },
        new[] { (6, 1) },
        new[] { (1, 2), (2, 1), (6, 1) },
        new[] { (3, 2), (4, 1) },
    };

    private bool trailsCreated;
    private bool trailAvailable = true;
    /// <summary>
    /// Particle systems of each type at index type - 1, gathered once so that a level change needs
    /// no search.
    /// </summary>
    private readonly Particles[][] trailParts = new Particles[6][];
    /// <summary>
    /// Types now playing, of which the first shownCount entries count. Six places are enough
    /// because a row names each type at most once.
    /// </summary>
    private readonly int[] shownTypes = new int[6];
    private int shownCount;

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private Particles? TrailOfType(int type) => type switch
    {
        1 => slipstreamFX_type_1, 2 => slipstreamFX_type_2, 3 => slipstreamFX_type_3,
        4 => slipstreamFX_type_4, 5 => slipstreamFX_type_5, 6 => slipstreamFX_type_6, _ => null,
    };

    private void CreateTrails()
    {
        // Set before the search, so a car without the anchor is not searched again on each step.
        trailsCreated = true;
        var anchor1 = Transform.Find("RearSlipstream_pos_1");
        if (anchor1 == null)
        {
            trailAvailable = false;
            return;
        }
        // Types 4 and 6 hang on the second anchor and share the first when the car has no second.
        var anchor2 = Transform.Find("RearSlipstream_pos_2") ?? anchor1;
        var g = gameplayManager;
        if (g == null) Log.Once("draft-no-trail-templates", "PlayerDraft: no run controller; the draft trail is not shown");
        slipstreamFX_type_1 = MakeTrail(g?.slipstreamFX_1, anchor1);
        slipstreamFX_type_2 = MakeTrail(g?.slipstreamFX_2, anchor1);
        slipstreamFX_type_3 = MakeTrail(g?.slipstreamFX_3, anchor1);
        slipstreamFX_type_4 = MakeTrail(g?.slipstreamFX_4, anchor2);
        slipstreamFX_type_5 = MakeTrail(g?.slipstreamFX_5, anchor1);
        slipstreamFX_type_6 = MakeTrail(g?.slipstreamFX_6, anchor2);
        // Inactive children are included, and a missing effect gets an empty array so the slot is
        // never null.
        for (int t = 1; t <= 6; t++)
        {
            var fx = TrailOfType(t);
            trailParts[t - 1] = fx != null ? fx.SceneObject.GetComponentsInChildren<Particles>(true) : Array.Empty<Particles>();
        }
    }

    private Particles? MakeTrail(SceneObject? template, Transform anchor)
    {
        if (template == null) return null;
        string name = template.Name;
        SceneObject? obj = null;
        for (int i = 0; i < anchor.ChildCount; i++)
        {
            var c = anchor.GetChild(i).SceneObject;
            // An effect already under the anchor is reused instead of adding a second one. The
            // prefix match also accepts a copy whose name has a suffix.
            if (c.Name.StartsWith(name, StringComparison.Ordinal)) { obj = c; break; }
        }
        obj ??= World.Instantiate(template, anchor);
        obj.Transform.LocalPosition = Vec3.Zero;
        var fx = obj.GetComponent<Particles>();
        fx?.Stop();
        if (name.StartsWith("Fx_Slipstream1", StringComparison.Ordinal))
        {
            var side = obj.Transform.Find("fx_1");
            if (side != null)
            {
                var lp = side.LocalPosition;
                // Sets the sideways offset for the current environment; the height and the
                // distance behind the car stay as in the template.
                side.LocalPosition = new Vec3(HorizontalOffsets()[0], lp.Y, lp.Z);
            }
        }
        return fx;
    }

    /// <summary>
    /// Without an environment manager, or in an environment not named here, the EU offsets apply.
    /// </summary>
    private float[] HorizontalOffsets() => environmentManager == null ? horizontalOffsetEU : environmentManager.currentEnvironment switch
    {
        TorvanEnvironment.Environments.NY => horizontalOffsetNY,
        TorvanEnvironment.Environments.USA => horizontalOffsetUS,
        TorvanEnvironment.Environments.Asia => horizontalOffsetAS,
        _ => horizontalOffsetEU,
    };

    /// <summary>One trail level up (capped by the combo), the shown effects replaced by the new level's.</summary>
    public void StepUpTrail()
    {
        if (!trailsCreated) CreateTrails();
        if (!trailAvailable) return;
        int maxCombo = uiSharedData != null ? uiSharedData.MaxComboIndex : 15;
        // With a combo limit of 15 the level stops at 14. The inner Max keeps the upper bound from
        // falling below 0, where Clamp would throw.
        currentSlipsteamFXLevel = Math.Clamp(currentSlipsteamFXLevel + 1, 0, Math.Max(0, maxCombo - 1));
        // Has to run before ShowTrail, or the new factor would multiply sizes that are still
        // scaled.
        ClearShown();
        // There are 11 rows, so levels 10 and above share the last one.
        int row = Math.Min(currentSlipsteamFXLevel, TrailLevels.Length - 1);
        // These cars show nothing at level 0, but the level has still gone up, so the next step
        // shows row 1.
        if (currentSlipsteamFXLevel == 0 && GameManager.GetCurrentCarDetail().Contains("europe", StringComparison.Ordinal)) return;
        var effects = TrailLevels[row];
        for (int i = 0; i < effects.Length; i++) ShowTrail(effects[i].type, effects[i].n);
    }

    private void ShowTrail(int type, int n)
    {
        var fx = TrailOfType(type);
        if (fx == null) return;
        // n is the size step from the table: type 1 gives 1.3 or 2.6, type 2 with n = 1 gives 2.6,
        // and types 3 and 5 grow to 1.3 at n = 2. Types 4 and 6 keep their base size.
        float factor = type switch
        {
            1 => n * 1.3f,
            2 => n * 2.6f,
            3 or 5 => n == 2 ? 1.3f : 1f,
            _ => 1f,
        };
        // Type 3 scales in size alone; ClearShown makes the same exception, and the two must
        // agree.
        bool speedToo = type != 3;
        var parts = trailParts[type - 1];
        for (int i = 0; i < parts.Length; i++)
        {
            if (speedToo) parts[i].StartSpeed = Scale(parts[i].StartSpeed, factor);
            parts[i].StartSize = Scale(parts[i].StartSize, factor);
        }
        slipstreamFXMultipliers[type - 1] = factor;
        fx.Play(true);
        currentFxs.Add(fx);
        shownTypes[shownCount++] = type;
    }

    private static FloatRange Scale(FloatRange r, float f) => new(r.Min * f, r.Max * f);

    private void ClearShown()
    {
        for (int k = 0; k < shownCount; k++)
        {
            int type = shownTypes[k];
            var fx = TrailOfType(type);
            if (fx == null) continue;
            if (fx.IsPlaying) { fx.Clear(true); fx.Stop(true); }
            float factor = slipstreamFXMultipliers[type - 1];
            bool speedToo = type != 3;
            var parts = trailParts[type - 1];
            for (int i = 0; i < parts.Length; i++)
            {
                // Undoes ShowTrail by the inverse factor: a speed of 2 raised to 5.2 by 2.6 comes
                // back to 2, apart from rounding.
                if (speedToo) parts[i].StartSpeed = Scale(parts[i].StartSpeed, 1f / factor);
                parts[i].StartSize = Scale(parts[i].StartSize, 1f / factor);
            }
            slipstreamFXMultipliers[type - 1] = 1f;
        }
        shownCount = 0;
        currentFxs.Clear();
    }

    /// <summary>The trail goes off: level −1, every shown effect stopped and returned to its base size.</summary>
    public void ResetTrail()
    {
        currentSlipsteamFXLevel = -1;
        ClearShown();
    }

    /// <summary>Colours the trail's parts by level; nothing calls it.</summary>
    public void ChangeColorBySlipstreamLevel(int level)
    {
        if (colorsPerLevel.Length == 0) return;
        // Stores the colour without touching any particles. The level is clamped to the table, so
        // 20 gives the last of the twelve colours.
        currentColor = colorsPerLevel[Math.Clamp(level, 0, colorsPerLevel.Length - 1)];
    }
}
