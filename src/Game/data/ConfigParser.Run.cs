/*
 * Reads the settings that shape a run into ConfigTables: enemy spawns, obstacles, traffic,
 * power-ups and physics. Police, helicopter and obstacle elements are dispatched by name through
 * ByElement, Traffic and PowerUps take a whole section, and CarPhysics is called once per child.
 * Spawn tables, traffic and power-ups are built in local collections and assigned when complete,
 * so a repeated element or section replaces the earlier result. Physics entries are added straight
 * to the shared tables and accumulate.
 */
using Ravix.XML;
using static Torvan.ConfigReads;

namespace Torvan;

// The run: police and helicopter spawns, road works and mud, traffic by distance, power-ups and car physics.
public static partial class ConfigParser
{
    private static Dictionary<string, Reader> PoliceAndHelicopterElements() => new(StringComparer.Ordinal)
    {
        ["general"] = (c, t) => t.enemiesMinDistanceFromCheckpoint = Int(c, "min_distance_from_checkpoint"),
        ["police"] = (c, t) =>
        {
            // Optional, unlike the per-child values: without it the percentage already in the
            // tables stands.
            if (c.HasAttribute("percentage")) t.policeSpawnPercentage = Float(c, "percentage");
            // Keyed by child element name, with each array holding minimum distance, maximum
            // distance and percentage in that order. Helicopter arrays have only the first two.
            var police = new Dictionary<string, float[]>(StringComparer.Ordinal);
            foreach (var p in c.children)
                AddUnique(police, p.tagName, new[] { Float(p, "min_spawn_distance"), Float(p, "max_spawn_distance"), Float(p, "percentage") }, p, "(element name)");
            t.policeSpawnData = police;
        },
        ["helicopter"] = (c, t) =>
        {
            var heli = new Dictionary<string, float[]>(StringComparer.Ordinal);
            foreach (var h in c.children)
                AddUnique(heli, h.tagName, new[] { Float(h, "min_spawn_distance"), Float(h, "max_spawn_distance") }, h, "(element name)");
            t.helicopterSpawnData = heli;
        },
    };

    /// <summary>Whole numbers kept in a table of floats, as the spawners read them.</summary>
    private static Dictionary<string, float> IntTable(XMLNode c, params string[] keys) => Table(c, (n, k) => (float)Int(n, k), keys);

    private static Dictionary<string, Reader> ObstaclesElements() => new(StringComparer.Ordinal)
    {
        ["road_works"] = (c, t) => t.roadWorksData = IntTable(c, "min_duration", "max_duration", "min_distance", "max_distance"),
        ["central_mud"] = (c, t) => t.centralMudData = IntTable(c, "min_duration", "max_duration", "min_hole_duration", "max_hole_duration"),
    };

    /// <summary>
    /// The three key sets describe the same four distances in the same order: the starting value,
    /// its limit with the prefix "max_", and its change with "delta_". PowerUps reuses InitKeys, so
    /// editing this set changes both formats.
    /// </summary>
    private static readonly string[] InitKeys = { "start_min_spawn_distance", "start_max_spawn_distance", "end_min_spawn_distance", "end_max_spawn_distance" };
    private static readonly string[] LimitKeys = { "max_start_min_spawn_distance", "max_start_max_spawn_distance", "max_end_min_spawn_distance", "max_end_max_spawn_distance" };
    private static readonly string[] IncrementKeys = { "delta_start_min_spawn_distance", "delta_start_max_spawn_distance", "delta_end_min_spawn_distance", "delta_end_max_spawn_distance" };

    private static void Traffic(XMLNode section, ConfigTables t)
    {
        var blocks = new List<KeyValuePair<string, TrafficBlock>>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in section.children)
        {
            // The range becomes part of the key as written: range "3" gives "data3", and a block
            // without the attribute is plain "data".
            string key = c.HasAttribute("range") ? "data" + c.GetAttributeAsString("range") : "data";
            // Index 4 is the end of "data", so only the range text is parsed. The number itself is
            // discarded; this is a check of form.
            if (key.Length > 4 && !int.TryParse(key.AsSpan(4), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _))
                throw Fail(c, "range", "not a whole number");
            // The blocks are kept in a list, which would accept duplicates, so the set guards the
            // keys. Two blocks without a range also clash, both being "data".
            if (!keys.Add(key)) throw Fail(c, "range", "repeated traffic block \"" + key + "\"");
            var block = new TrafficBlock();
            foreach (var part in c.children)
            {
                // A part that is present must supply its four keys, but a missing part is accepted
                // and leaves that dictionary as TrafficBlock created it.
                switch (part.tagName)
                {
                    case "initial_values": foreach (var k in InitKeys) block.init[k] = Float(part, k); break;
                    case "limit_values": foreach (var k in LimitKeys) block.limit[k] = Float(part, k); break;
                    case "increments": foreach (var k in IncrementKeys) block.increment[k] = Float(part, k); break;
                }
            }
            // A list of pairs preserves document order; nothing here sorts the blocks by range.
            blocks.Add(new KeyValuePair<string, TrafficBlock>(key, block));
        }
        t.trafficData = blocks;
    }

    private static void PowerUps(XMLNode section, ConfigTables t)
    {
        var d = new Dictionary<string, Dictionary<string, float>>(StringComparer.Ordinal);
        foreach (var c in section.children) AddUnique(d, c.tagName, Table(c, Float, InitKeys), c, "(element name)");
        t.powerUpsData = d;
    }

    private static void CarPhysics(XMLNode c, ConfigTables t)
    {
        // The one name with its own shape: single numbers for the opponent, where a player entry
        // has lists for its four main values. Any other element name becomes a player key.
        if (c.tagName == "opponent")
        {
            var o = new OpponentKinematics.PhysicParameters(
                Float(c, "acceleration"), Float(c, "max_speed"), Float(c, "max_speed_wrong_direction"), Float(c, "side_acceleration"));
            AddUnique(t.opponentPhysicParameters, c.tagName, o, c, "(element name)");
            return;
        }
        var p = new PlayerKinematics.PhysicParameters(
            FloatList(c, "acceleration"), FloatList(c, "max_speed"), FloatList(c, "resistance"), FloatList(c, "turbo_speed"),
            Float(c, "side_acceleration"), Float(c, "limitMaxSpeed"));
        AddUnique(t.playerPhysicParameters, c.tagName, p, c, "(element name)");
        // One value shared by the whole table, not one per entry: the last player element carrying
        // the attribute decides it.
        if (c.HasAttribute("speedReductionPerHit")) t.speedReductionPerHit = Float(c, "speedReductionPerHit");
    }
}
