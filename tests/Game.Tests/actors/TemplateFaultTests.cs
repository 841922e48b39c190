/*
 * Removes one named child from a template, places two clones of it and checks that the log names
 * the missing child exactly once. FaultDrive then makes each clone use the feature that needs the
 * child, since some parts are only wanted on a reset, a tap or a lane change. Thirty further steps
 * let the per-step code meet the gap too.
 */
using Torvan.Content;

namespace Torvan.Tests.Actors;

/// <summary>A template that lacks a named child keeps working without that feature and says so once.</summary>
public class TemplateFaultTests : IDisposable
{
    private readonly ActorFixture f = new();
    public void Dispose() => f.Dispose();

    private static SceneObject Without(SceneObject template, string child)
    {
        // The child goes at once, before any clone is made, so both clones lack it.
        World.DestroyNow(template.Transform.Find(child)!.SceneObject);
        return template;
    }

    [Theory]
    [InlineData("traffic", "arrow_left")]
    [InlineData("police", "police_car")]
    [InlineData("truck", "carPlaceholder")]
    [InlineData("tank", "PlayerCar/tank_turret")]
    public void AMissingChildIsNamedOnceAndNothingThrows(string kind, string child)
    {
        SceneObject template = kind switch
        {
            "traffic" => TrafficTemplates.Traffic(0)[0],
            "police" => TrafficTemplates.Police(ActorSounds.Clips.policeSiren)[0],
            "truck" => TruckTemplates.Truck(TruckBehaviour.TruckType.Transform, TruckTemplates.Models()),
            _ => SpecialVehicleTemplates.All(ActorSounds.Clips)[1],
        };
        Without(template, child);
        // Two clones are needed to show that the warning is given once for both and not once for
        // each.
        for (int i = 0; i < 2; i++)
        {
            var o = f.Place(template, 1, 40f + 20f * i);
            o.Tag = kind == "tank" ? "Untagged" : o.Tag;
            o.SendMessageSafely(kind);
        }
        f.Host.Step(30);
        // The log may name the full path or only its last part: "PlayerCar/tank_turret" gives
        // "tank_turret". Without a slash LastIndexOf returns -1, and the whole name is kept.
        string leaf = child.Substring(child.LastIndexOf('/') + 1);
        Assert.Single(Log.Lines, l => l.Contains("missing child '" + child + "'") || l.Contains("missing child '" + leaf + "'"));
    }
}

internal static class FaultDrive
{
    /// <summary>Asks the actor to do what needs the missing part.</summary>
    public static void SendMessageSafely(this SceneObject o, string kind)
    {
        // Police has no branch here; for that kind the placing and the steps must bring out the
        // warning.
        if (kind == "truck") o.GetComponent<TruckBehaviour>()!.OnReset();
        if (kind == "tank") { o.Send("OnRightInputDown"); o.Send("OnRightInputUp"); }
        if (kind == "traffic") o.GetComponent<OpponentKinematics>()!.ChangeLaneForRoadWorks();
    }
}
