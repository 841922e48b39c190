using System.Globalization;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The level bar ("TopLeftObjects/LevelBar"): the player's level and a fill for the experience towards the next
/// one. Both follow the profile and are rewritten only when they change.
/// </summary>
public class UILevelBar : Behaviour
{
    public UITextField? levelText;
    /// <summary>The fill, scaled on x from 0 to 1.</summary>
    public SceneObject? fill;

    private int shownLevel = -1;
    private float shownFill = -1f;

    protected override void OnActivated()
    {
        shownLevel = -1;
        shownFill = -1f;
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        var data = PlayerPersistentData.Instance;
        int level = data.Level;
        if (level != shownLevel && levelText != null) levelText.text = level.ToString(CultureInfo.InvariantCulture);
        shownLevel = level;
        float perc = Math.Clamp(float.IsFinite(data.CurrentExperiencePerc) ? data.CurrentExperiencePerc : 0f, 0f, 1f);
        if (perc == shownFill || fill == null) return;
        shownFill = perc;
        var s = fill.Transform.LocalScale;
        fill.Transform.LocalScale = new Vec3(perc, s.Y, s.Z);
    }
}
