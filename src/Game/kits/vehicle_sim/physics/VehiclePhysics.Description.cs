/*
 * Builds a car's simulated parts from its XML text and lets some of them be retuned afterwards.
 * ParseVehicleXml finds the root and hands each known section, in document order, to its parser,
 * which writes straight into the fields that the input and force code later reads; CheckComplete
 * then looks for gaps. The checked readers at the end throw DescriptionError, which
 * ParseVehicleXml turns into one log line and false. Chassis has to precede Differential when it
 * changes the traction, because the traction decides which differentials are built. The Refresh
 * methods alter parts already built and do nothing to a part that is absent.
 */
using System.Text;
using Ravix.Core;
using Ravix.Racing;
using Ravix.XML;
using RacingEngine = Ravix.Racing.Engine;

namespace Torvan;

/// <summary>
/// Reading the car's description. Every required value must be present and finite, sizes above 0, the tyre lists
/// complete, the torque curve rising and at least one forward gear: the first failure is reported as
/// "Vehicle description: path: reason" and leaves the car frozen, so no bad number ever reaches the body.
/// </summary>
public partial class VehiclePhysics
{
    /// <summary>
    /// The sample limit leaves out the (0, 0) key added afterwards, the gear limit counts the
    /// reverse ratio too (so at most 15 forward gears), and the wing limit counts Drag and Wing
    /// entries together.
    /// </summary>
    public const int MaxTorqueSamples = 64, MaxGears = 16, MaxWings = 16;

    /// <summary>
    /// Kept by ParseEngine so that RefreshEngineTorqueCurve can read the samples again; null until
    /// an Engine section has been read.
    /// </summary>
    private XMLNode? torqueCurveNode;
    private float xmlTorqueCoeff = 1f;
    /// <summary>
    /// Scales the redline, the rpm limit and the curve's sample rpm together, so the curve keeps
    /// its place relative to the limits. RPMStart and RPMStall are passed on unscaled.
    /// </summary>
    private float xmlRpmCoeff = 1f;

    /// <summary>A description fault: where it is and why it stops the car.</summary>
    private sealed class DescriptionError(string path, string reason) : Exception(reason)
    {
        public string Path { get; } = path;
    }

    /// <summary>Reads <see cref="xml"/> into the car's parts; false (with one log line) when it cannot be used.</summary>
    public bool ParseVehicleXml()
    {
        try
        {
            if (!XMLReader.TryRead(xml ?? "", out var top, out string error)) throw new DescriptionError("Vehicle", "unreadable XML (" + error + ")");
            // The reader returns a holder node whose first child is the document's root, so a
            // holder without children gives null here and is reported below as "(empty)".
            var root = top.children.Count > 0 ? top.children[0] : null;
            Ravix.Core.Asserts.Assert(root?.tagName == "Vehicle", "Invalid Vehicle xml");
            if (root is null || root.tagName != "Vehicle") throw new DescriptionError(root?.tagName ?? "(empty)", "the document is not rooted at Vehicle");
            // A section with an unknown tag is passed over without a log line. A repeated section
            // is parsed again, and its values replace those of the earlier one.
            foreach (var section in root.children)
            {
                switch (section.tagName)
                {
                    case "Chassis": ParseChassis(section); break;
                    case "Steering": ParseSteering(section); break;
                    case "Engine": ParseEngine(section); break;
                    case "Friction": ParseFriction(section); break;
                    case "Gearbox": ParseGearbox(section); break;
                    case "Differential": ParseDifferential(section); break;
                    case "Suspensions": ParseSuspensions(section); break;
                    case "Tyres": ParseTyres(section); break;
                    case "Wheels": ParseWheels(section); break;
                    case "Brakes": ParseBrakes(section); break;
                    case "Wings": ParseWings(section); break;
                }
            }
            // Runs inside the try so that a missing part ends in the same log line and false
            // result as a bad value.
            CheckComplete();
            return true;
        }
        catch (DescriptionError e)
        {
            // Parts parsed before the fault stay assigned, so callers must go by the returned
            // false and not by whether a field such as engine is set.
            Log.Warn("Vehicle description: " + Printable(e.Path) + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The input and force code dereferences these parts without null checks, so each must exist
    /// before the car runs. Wings are left out because ApplyForces accepts null there, and a
    /// missing Steering section leaves the steering fields at their previous values.
    /// </summary>
    private void CheckComplete()
    {
        if (engine is null) throw new DescriptionError("Vehicle/Engine", "missing");
        if (friction is null) throw new DescriptionError("Vehicle/Friction", "missing");
        if (gearbox is null) throw new DescriptionError("Vehicle/Gearbox", "missing");
        // Looks at the slot for the final traction: 0 for FWD, 1 for RWD, 2 otherwise. If
        // Differential was read under RWD and a later Chassis says FWD, only slot 1 has been
        // filled and this check fails.
        if (DrivenDifferential() is null) throw new DescriptionError("Vehicle/Differential", "missing for the traction " + traction);
        for (int i = 0; i < WheelCount; i++)
        {
            string which = ((VehicleUtils.WheelPos)i).ToString();
            if (suspensions[i] is null) throw new DescriptionError("Vehicle/Suspensions", "no suspension for " + which);
            if (tyres[i] is null) throw new DescriptionError("Vehicle/Tyres", "no tyre for " + which);
            if (wheels[i] is null) throw new DescriptionError("Vehicle/Wheels", "no wheel for " + which);
            if (brakes[i] is null) throw new DescriptionError("Vehicle/Brakes", "no brake for " + which);
        }
    }

    public void ParseChassis(XMLNode node)
    {
        // Traction is optional: an absent node or any text other than these three leaves the field
        // as it was.
        var tractionNode = node["Traction"];
        if (tractionNode is not null)
        {
            switch (tractionNode.innerText.Trim())
            {
                case "FWD": traction = VehicleUtils.Traction.FWD; break;
                case "RWD": traction = VehicleUtils.Traction.RWD; break;
                case "AWD": traction = VehicleUtils.Traction.AWD; break;
            }
        }
        // Both values are read before the body is tested, so a bad one is reported even when there
        // is no body to receive it.
        float mass = Positive(node, "Mass");
        Vec3 centerOfMass = Vector(node, "CenterOfMass");
        if (body is not null)
        {
            body.Mass = mass;
            body.CenterOfMass = centerOfMass;
            // Taken after the mass and centre of mass are set, so it holds the inertia the body
            // reports with the new values.
            startInertia = body.Inertia;
        }
    }

    /// <summary>
    /// These values feed MaxSteeringAngle. With MinAngle 10, MaxAngle 35, SpeedRatio 0.2 and
    /// MinSpeed 50, a car at 100 km/h may steer 35 - 50 * 0.2 = 25 degrees; at 200 km/h the formula
    /// gives 5, so the minimum of 10 holds (15 for an AI).
    /// </summary>
    public void ParseSteering(XMLNode node)
    {
        minSteeringAngle = Number(node, "MinAngle");
        maxSteeringAngle = Number(node, "MaxAngle");
        steeringSpeedRatio = Number(node, "SpeedRatio");
        steeringMinSpeed = Number(node, "MinSpeed");
    }

    public void ParseEngine(XMLNode node)
    {
        // Read before the engine is constructed, because the redline and limit below are
        // multiplied by it.
        xmlRpmCoeff = Optional(node, "RPMCoeff", 1f);
        // Does not touch the torque curve: ApplyForces uses it to scale the engine's reaction
        // torque on the chassis.
        engineTorqueCoeff = Optional(node, "EngineTorqueCoeff", 3.5f);
        xmlTorqueCoeff = Number(node, "TorqueCoeff");
        engine = new RacingEngine(Positive(node, "Inertia"), Positive(node, "Mass"), Vector(node, "Position"),
            Positive(node, "RPMRedline") * xmlRpmCoeff, Positive(node, "RPMLimit") * xmlRpmCoeff, Number(node, "IdleThrottle"),
            Positive(node, "RPMStart"), Number(node, "RPMStall"), Number(node, "TorqueFriction"));
        torqueCurveNode = node["TorqueCurve"];
        Ravix.Core.Asserts.Assert(torqueCurveNode is not null, "Missing TorqueCurve node in: " + node.tagName);
        if (torqueCurveNode is null) throw new DescriptionError(PathOf(node) + "/TorqueCurve", "missing");
        engine.SetTorqueCurve(0f, ParseEngineTorqueCurve(torqueCurveNode, xmlTorqueCoeff, xmlRpmCoeff), VehicleUtils.CurveSmooth.Auto);
    }

    /// <summary>The torque curve's keys (rpm, torque) scaled by the coefficients, with a (0, 0) key in front.</summary>
    public Keyframe[] ParseEngineTorqueCurve(XMLNode root, float torqueCoeff, float rpmCoeff)
    {
        var keys = new List<Keyframe>();
        foreach (var sample in root.children)
        {
            if (sample.tagName != "Sample") continue;
            // Tested before adding, so the 64th sample is accepted and the 65th is refused.
            if (keys.Count >= MaxTorqueSamples) throw new DescriptionError(PathOf(sample), "more than " + MaxTorqueSamples + " samples");
            var parts = sample.innerText.Split(',');
            if (parts.Length != 2 || !XMLUtils.TryFloat(parts[0].Trim(), out float rpm) || !XMLUtils.TryFloat(parts[1].Trim(), out float torque)
                || !float.IsFinite(rpm) || !float.IsFinite(torque))
                throw new DescriptionError(PathOf(sample), "needs two numbers, rpm and torque");
            // Compares the scaled rpm with the previous key, which is already scaled; an equal rpm
            // fails too, so no two samples share a time.
            if (keys.Count > 0 && rpm * rpmCoeff <= keys[^1].Time) throw new DescriptionError(PathOf(sample), "samples must rise in rpm");
            // A sample "3000,200" with rpmCoeff 1.1 and torqueCoeff 1.5 becomes the key (3300,
            // 300).
            keys.Add(new Keyframe(rpm * rpmCoeff, torque * torqueCoeff));
        }
        Ravix.Core.Asserts.Assert(keys.Count >= 2, "Must be defined at leat 2 curve samples in: " + root.tagName);
        // Counted before the extra key goes in, so a single sample cannot pass with the help of
        // (0, 0).
        if (keys.Count < 2) throw new DescriptionError(PathOf(root), "at least two samples are needed");
        // With a first sample at 1000 rpm the torque climbs from zero at 0 rpm; a sample given at
        // exactly 0 rpm keeps its own torque and no key is added.
        if (keys[0].Time != 0f) keys.Insert(0, new Keyframe(0f, 0f));
        return keys.ToArray();
    }

    /// <summary>Rebuilds the torque curve from the remembered samples with the current coefficients.</summary>
    public void RefreshEngineTorqueCurve()
    {
        if (engine is null || torqueCurveNode is null) return;
        // Parsing happens before SetTorqueCurve is called, so a fault leaves the engine on its
        // present curve. It is caught here because this method runs outside ParseVehicleXml's try.
        // Redline and limit are not recalculated.
        try { engine.SetTorqueCurve(0f, ParseEngineTorqueCurve(torqueCurveNode, xmlTorqueCoeff, xmlRpmCoeff), VehicleUtils.CurveSmooth.Auto); }
        catch (DescriptionError e) { Log.Warn("Vehicle description: " + Printable(e.Path) + ": " + e.Message); }
    }

    /// <summary>
    /// Builds the clutch: HandleInputs sets its Position, and ApplyForces takes the clutch torque
    /// from it.
    /// </summary>
    public void ParseFriction(XMLNode node) =>
        friction = new Friction(Number(node, "FrictionCoeff"), Positive(node, "MaxPressure"), Positive(node, "Radius"), Positive(node, "Area"), 0.001f);

    public void ParseGearbox(XMLNode node)
    {
        // The new gearbox must be in the field before ParseGearboxRatios runs, since that method
        // writes the ratios into it.
        gearbox = new Gearbox(Number(node, "ShiftDelay"), 0);
        var ratios = node["Ratios"];
        Ravix.Core.Asserts.Assert(ratios is not null, "Missing Ratios node in: " + node.tagName);
        if (ratios is null) throw new DescriptionError(PathOf(node) + "/Ratios", "missing");
        ParseGearboxRatios(ratios);
    }

    /// <summary>
    /// The position in the list decides the gear: the first Ratio is reverse, the second is first
    /// gear, and so on. Ratios 3.2, 3.5, 2.1 give gear -1 = 3.2, neutral = 0, gear 1 = 3.5 and gear
    /// 2 = 2.1.
    /// </summary>
    public void ParseGearboxRatios(XMLNode ratios)
    {
        int n = 0;
        foreach (var r in ratios.children)
        {
            if (r.tagName != "Ratio") continue;
            n++;
            if (n > MaxGears) throw new DescriptionError(PathOf(r), "more than " + MaxGears + " gears");
            float ratio = XMLUtils.ParseFloat(r);
            // Reverse is written as a positive number as well, because GearRatio adds the minus
            // sign. Zero is refused partly because DownshiftPoint divides by a gear's ratio.
            if (!float.IsFinite(ratio) || ratio <= 0f) throw new DescriptionError(PathOf(r), "a ratio must be a number above 0");
            if (n == 1)
            {
                gearbox!.SetGearRatio(-1, ratio);
                gearbox.SetGearRatio(0, 0f);
            }
            else gearbox!.SetGearRatio(n - 1, ratio);
        }
        // A lone Ratio fills only reverse and neutral, so it ends here.
        if (gearbox!.ForwardGears < 1) throw new DescriptionError(PathOf(ratios), "at least one forward gear is needed");
    }

    public void ParseDifferential(XMLNode node)
    {
        float finalDrive = Positive(node, "FinalDrive");
        float antiSlip = Number(node, "AntiSlip");
        // Required for each traction, though only the centre differential of the default case uses
        // it.
        xmlCentralSplit = Number(node, "CentralSplit");
        switch (traction)
        {
            case VehicleUtils.Traction.FWD:
                differentials[0] = new Differential(finalDrive, antiSlip, 0f, 0f, 0.5f);
                break;
            case VehicleUtils.Traction.RWD:
                differentials[1] = new Differential(finalDrive, antiSlip, 0f, 0f, 0.5f);
                break;
            default:
                // Torque passes through the centre differential and then an axle one, so the axle
                // ones get 1 and the final drive is applied once. With a final drive of 4 the
                // total stays 4 * 1, not 16.
                differentials[0] = new Differential(1f, antiSlip, 0f, 0f, 0.5f);
                differentials[1] = new Differential(1f, antiSlip, 0f, 0f, 0.5f);
                differentials[2] = new Differential(finalDrive, antiSlip, 0f, 0f, xmlCentralSplit);
                break;
        }
    }

    public void RefreshDifferentialCentralSplit(float split)
    {
        xmlCentralSplit = split;
        // Only the all-wheel layout builds slot 2; for the others the split is just remembered.
        if (differentials[2] is not null) differentials[2]!.TorqueSplit = split;
    }

    public void ParseSuspensions(XMLNode node)
    {
        foreach (var entry in node.children)
        {
            if (entry.tagName != "Suspension") continue;
            if (!AxleOf(entry, out int first, out int second)) continue;
            string? side = entry.GetAttributeAsString("side");
            // An entry without a side describes the whole axle and creates both suspensions; one
            // with a side only sets the hinge of an existing suspension. Axle entries must
            // therefore come first, and a later one for the same axle replaces the objects along
            // with their hinges.
            if (side is null)
            {
                for (int i = first; i <= second; i++)
                {
                    // Each wheel gets its own object because displacement and anti-roll force are
                    // kept per wheel. The defaults of -1 for Restitution and 0 for Penalty make
                    // both terms of BumpStop zero, so the bump stop adds no force unless the
                    // description asks for it.
                    var s = new Suspension(Positive(entry, "SpringCoeff") * 0.1f, Number(entry, "Bounce"), Number(entry, "Rebound"), Positive(entry, "Travel"),
                        Number(entry, "AntirollCoeff"), Number(entry, "Camber"), Number(entry, "Caster"), Number(entry, "Toe"),
                        Optional(entry, "Restitution", -1f), Optional(entry, "Penalty", 0f));
                    s.MaxForce = Optional(entry, "MaxForce", -1f);
                    suspensions[i] = s;
                }
                continue;
            }
            // Only the exact text "left" selects the first index; any other side value selects the
            // second.
            int index = side == "left" ? first : second;
            if (suspensions[index] is null)
            {
                Log.Warn("Vehicle description: " + PathOf(entry) + ": a side entry before its axle entry is ignored");
                continue;
            }
            suspensions[index]!.Hinge = Vector(entry, "Hinge");
        }
    }

    public void RefreshSuspensionSpringCoeff(int index, float springCoeff)
    {
        // Takes the coefficient in the description's unit and applies the same 0.1 as
        // ParseSuspensions, so 300 is stored as 30. A bad index, an absent suspension or a
        // non-finite value is ignored silently.
        if (index is >= 0 and < WheelCount && suspensions[index] is not null && float.IsFinite(springCoeff)) suspensions[index]!.SpringCoeff = springCoeff * 0.1f;
    }

    public void ParseTyres(XMLNode node)
    {
        foreach (var entry in node.children)
        {
            if (entry.tagName != "Tyre") continue;
            if (!AxleOf(entry, out int first, out int second)) continue;
            float[] longitudinal = Coefficients(entry, "LongitudinalParams", 11);
            float[] lateral = Coefficients(entry, "LateralParams", 15);
            float[] align = Coefficients(entry, "AlignParams", 18);
            for (int i = first; i <= second; i++)
            {
                // One tyre per wheel, since the force pass reads slip such as Slide from each
                // wheel's own tyre.
                var t = new Tyre
                {
                    Radius = Positive(entry, "Radius"),
                    Tread = Number(entry, "Tread"),
                    SlideBias = Number(entry, "SlideBias"),
                };
                t.SetRollResistance(Number(entry, "RollResistance"), Number(entry, "RollResistanceCoeff"));
                // The coefficients go in before the two curves are initialised; RefreshTyreParams
                // keeps the same order. Anti-spin relies on the result through GetSigmaMax.
                t.SetParams(longitudinal, lateral, align);
                t.InitSigmaMaxCurve(20);
                t.InitAlphaMaxCurve(20);
                tyres[i] = t;
            }
        }
    }

    public void RefreshTyreParams(int index, float[] longitudinal, float[] lateral, float[] align)
    {
        if (index is < 0 or >= WheelCount || tyres[index] is null) return;
        // A null array fails its length test as well. All three are checked before anything is
        // written, so a tyre never ends up with a mix of old and new coefficients.
        if (longitudinal?.Length != 11 || lateral?.Length != 15 || align?.Length != 18) return;
        tyres[index]!.SetParams(longitudinal, lateral, align);
        tyres[index]!.InitSigmaMaxCurve(20);
        tyres[index]!.InitAlphaMaxCurve(20);
    }

    public void ParseWheels(XMLNode node)
    {
        foreach (var entry in node.children)
        {
            if (entry.tagName != "Wheel") continue;
            Ravix.Core.Asserts.Assert(entry.HasAttribute("axle"), "Missing axle attribute in: " + node.tagName);
            Ravix.Core.Asserts.Assert(entry.HasAttribute("side"), "Missing side attribute in: " + node.tagName);
            // A wheel has its own position, so there is no axle-wide form as for suspensions. This
            // runs before AxleOf, so a missing side stops the parse even where an unknown axle
            // would only be skipped.
            if (!entry.HasAttribute("side")) throw new DescriptionError(PathOf(entry), "missing side attribute");
            if (!AxleOf(entry, out int first, out int second)) continue;
            // Gives 0 front left, 1 front right, 2 rear left and 3 rear right, the order used by
            // the steering and differential code.
            int index = entry.GetAttributeAsString("side") == "left" ? first : second;
            wheels[index] = new Wheel(Number(entry, "RollHeight"), Positive(entry, "Mass"), Vector(entry, "Position"), Positive(entry, "Inertia"));
        }
    }

    public void ParseBrakes(XMLNode node)
    {
        foreach (var entry in node.children)
        {
            if (entry.tagName != "Brake") continue;
            if (!AxleOf(entry, out int first, out int second)) continue;
            float bias = Number(entry, "Bias");
            for (int i = first; i <= second; i++)
                brakes[i] = new Brake(Number(entry, "Friction"), Positive(entry, "MaxPressure") * bias, Positive(entry, "Radius"), Positive(entry, "Area"),
                    bias, 0.0002f, Number(entry, "Handbrake"));
        }
    }

    public void ParseWings(XMLNode node)
    {
        var list = new List<Wing>();
        foreach (var entry in node.children)
        {
            if (entry.tagName is not ("Drag" or "Wing")) continue;
            if (list.Count >= MaxWings) throw new DescriptionError(PathOf(entry), "more than " + MaxWings + " wings");
            // A Drag entry becomes a wing whose three lift values are zero, so ApplyForces handles
            // both kinds in one loop.
            list.Add(entry.tagName == "Drag"
                ? new Wing(1.2f, Positive(entry, "DragArea"), Number(entry, "DragCoeff"), 0f, 0f, 0f, Vector(entry, "Position"))
                : new Wing(1.2f, Positive(entry, "DragArea"), Number(entry, "DragCoeff"), Positive(entry, "LiftArea"), Number(entry, "LiftCoeff"),
                    Number(entry, "LiftEfficiency"), Vector(entry, "Position")));
        }
        // Assigned only after all entries have been read, so a fault in one leaves the earlier
        // array in place. A section without entries gives an empty array.
        wings = list.ToArray();
    }

    // ------------------------------------------------------------------ checked readers

    /// <summary>Front 0-1 or rear 2-3; any other axle is skipped with a line.</summary>
    private bool AxleOf(XMLNode entry, out int first, out int second)
    {
        string? axle = entry.GetAttributeAsString("axle");
        Ravix.Core.Asserts.Assert(axle is not null, "Missing axle attribute in: " + entry.parentNode?.tagName);
        if (axle is null) throw new DescriptionError(PathOf(entry), "missing axle attribute");
        (first, second) = axle switch { "front" => (0, 1), "rear" => (2, 3), _ => (-1, -1) };
        // False tells the caller to skip this entry; the wheels it should have filled are then
        // caught by CheckComplete if nothing else fills them. A missing attribute, by contrast,
        // stops the parse.
        if (first >= 0) return true;
        Log.Warn("Vehicle description: " + PathOf(entry) + ": unknown axle \"" + Printable(axle) + "\" skipped");
        return false;
    }

    /// <summary>
    /// Checks presence and finiteness only, so zero and negative values pass; use Positive where a
    /// value is a size or a divisor.
    /// </summary>
    private static float Number(XMLNode parent, string name)
    {
        var n = parent[name] ?? throw new DescriptionError(PathOf(parent) + "/" + name, "missing");
        float v = XMLUtils.ParseFloat(n);
        if (!float.IsFinite(v)) throw new DescriptionError(PathOf(n), "not a finite number");
        return v;
    }

    private static float Positive(XMLNode parent, string name)
    {
        float v = Number(parent, name);
        if (v <= 0f) throw new DescriptionError(PathOf(parent) + "/" + name, "must be above 0");
        return v;
    }

    /// <summary>
    /// The fallback covers an absent node only: a node that is present but holds a bad number still
    /// throws.
    /// </summary>
    private static float Optional(XMLNode parent, string name, float fallback) => parent[name] is null ? fallback : Number(parent, name);

    private static Vec3 Vector(XMLNode parent, string name)
    {
        var n = parent[name] ?? throw new DescriptionError(PathOf(parent) + "/" + name, "missing");
        var parts = n.innerText.Split(',');
        // The count is checked first, so the loop below can index the three parts without going
        // out of range.
        if (parts.Length != 3) throw new DescriptionError(PathOf(n), "needs three numbers");
        var v = new float[3];
        for (int i = 0; i < 3; i++)
            if (!XMLUtils.TryFloat(parts[i].Trim(), out v[i]) || !float.IsFinite(v[i])) throw new DescriptionError(PathOf(n), "needs three finite numbers");
        return new Vec3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// The count must match exactly, since RefreshTyreParams demands the same 11, 15 and 18 and a
    /// shifted list would put coefficients in the wrong places.
    /// </summary>
    private static float[] Coefficients(XMLNode parent, string name, int count)
    {
        var n = parent[name] ?? throw new DescriptionError(PathOf(parent) + "/" + name, "missing");
        var parts = n.innerText.Split(',');
        if (parts.Length != count) throw new DescriptionError(PathOf(n), "needs exactly " + count + " numbers");
        var r = new float[count];
        for (int i = 0; i < count; i++)
            if (!XMLUtils.TryFloat(parts[i].Trim(), out r[i]) || !float.IsFinite(r[i])) throw new DescriptionError(PathOf(n), "needs " + count + " finite numbers");
        return r;
    }

    private static string PathOf(XMLNode node)
    {
        var sb = new StringBuilder();
        // Climbs from the node and puts each tag in front, stopping at the holder node, which has
        // no parent and is left out. A ratio gives "Vehicle/Gearbox/Ratios/Ratio"; siblings are
        // not numbered, so the path does not tell which one failed.
        for (var n = node; n is not null && n.parentNode is not null; n = n.parentNode)
            sb.Insert(0, sb.Length == 0 ? n.tagName : n.tagName + "/");
        return sb.ToString();
    }

    /// <summary>At most 64 printable characters of a text quoted in a log line.</summary>
    private static string Printable(string text)
    {
        var sb = new StringBuilder(Math.Min(text.Length, 64));
        foreach (char c in text)
        {
            if (sb.Length >= 64) break;
            // Control characters are dropped without counting towards the 64, so a line break in a
            // tag or attribute cannot split the log line.
            if (!char.IsControl(c)) sb.Append(c);
        }
        return sb.ToString();
    }
}
