using System.Globalization;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The check setting "ForceFuel" (0 to the fuel cap, given with --set): the first time the garage shows in a
/// launch the fuel is set to it, so a check can reach the out-of-fuel popups. A first run on the way to the
/// garage is not affected. A bad value is one line and ignored.
/// </summary>
public class ForcedFuelSetting : Behaviour
{
    public const string Setting = "ForceFuel";

    [ThreadStatic] private static bool applied;
    [ThreadStatic] private static EngineContext? appliedIn;

    protected override void OnActivated()
    {
        var ctx = EngineContext.Current;
        if (applied && ReferenceEquals(appliedIn, ctx)) return;
        applied = true;
        appliedIn = ctx;
        string value = ctx.Settings.Get(Setting, "") ?? "";
        if (value.Length == 0) return;
        var fuel = TorvanFuelManager.Instance;
        if (fuel == null) return;
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int units) || units < 0 || units > fuel.maxFuel)
        {
            EngineLog.Warn("ForceFuel: \"" + TorvanDataLoader.Printable(value, 64) + "\" is not a whole number from 0 to " +
                           fuel.maxFuel.ToString(CultureInfo.InvariantCulture) + "; ignored");
            return;
        }
        fuel.Fuel = units;
        EngineLog.Info("Check setting: " + Setting + "=" + units.ToString(CultureInfo.InvariantCulture));
    }
}
