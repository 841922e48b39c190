/*
 * Fills the garage stand with the vehicle chosen by index, reusing the truck's model, shadow and
 * ramp trigger. InitializeTruckForGarage replaces the previous model and then takes one of two
 * ways: an unlocked vehicle stands on the visible truck in its normal materials, a locked one
 * stands alone, with the truck hidden, moving parts animated and the locked materials applied. The
 * shadow object is shared by successive displays, so SwapShadow keeps its first material in
 * BackupShadowMat for the unlocked view to put back.
 */
namespace Torvan;

/// <summary>The garage's display of a special vehicle on its truck, locked (a dark silhouette) or unlocked.</summary>
public partial class TruckBehaviour
{
    public void InitializeTruckForGarage(int index)
    {
        // An index outside 0-4 leaves the current display as it is.
        if (index < 0 || index > 4) return;
        jumpStarted = false;
        if (changeCar != null) changeCar.TriggerActive = true;
        fakeCarType = (TrasformType)index;
        var data = UnlockingManager.Instance.GetSpecialCarData(fakeCarType);
        // A vehicle without unlocking data is shown as locked.
        bool locked = data == null || data.locked;
        // Removes the model of the previous call; the new one would otherwise stand inside it.
        DestroyModel();
        var template = ModelTemplate(fakeCarType);
        if (template == null) { ActorLinks.Missing(this, "model of " + fakeCarType); return; }
        fakeCarInstance = World.Instantiate(template, Transform);
        shadow ??= Transform.Find("veh_shadow")?.SceneObject;
        var model = fakeCarInstance.Transform;
        var renderers = fakeCarInstance.GetComponentsInChildren<MeshDrawable>(true);
        var materials = MaterialsFor(index);
        var locker = fakeCarInstance.GetComponent<LockedBehaviour>() ?? fakeCarInstance.AddComponent<LockedBehaviour>();

        if (!locked)
        {
            SetTruckActive(true);
            var sd = shadow?.GetComponent<MeshDrawable>();
            // Puts back the shadow material that a locked Ufo or Plane shown earlier had replaced;
            // with no backup there is nothing to undo.
            if (BackupShadowMat != null && sd != null) sd.SharedMaterial = BackupShadowMat;
            if (shadow != null) shadow.Transform.LocalScale = Vec3.One;
            model.LocalScale = Vec3.One;
            if (carPlaceholder != null) { model.LocalPosition = carPlaceholder.LocalPosition; model.LocalRotation = carPlaceholder.LocalRotation; }
            // The half turn is added to the placeholder's rotation, so it has to follow that
            // assignment, which would overwrite it.
            model.LocalRotation = model.LocalRotation * Quat.Euler(0f, 180f, 0f);
            model.LocalScale = Vec3.One * 1.5f;
            fakeCarInstance.GetComponent<MirrorHandler>()?.SetGarageObjTo(true);
            // With no material entry for this index the model keeps the materials of its template.
            if (materials.HasValue) locker.OnObjectUnlocked(materials.Value.defaultMaterial, renderers);
            return;
        }

        model.LocalScale = Vec3.One * 1.5f;
        // Hides the truck's mesh and stop lights only. The shadow is a separate object and stays
        // on for the model, now at the truck's origin.
        SetTruckActive(false);
        if (shadow != null) shadow.SetActive(true);
        model.LocalPosition = Vec3.Zero;
        model.LocalRotation = Quat.Euler(0f, 180f, 0f);
        // Adjusts the common pose set above for each type; Bigfoot has no case and keeps it
        // unchanged.
        switch (fakeCarType)
        {
            case TrasformType.Tank:
                // 335 degrees is the same heading as -25, so the two ends lie 25 degrees either
                // side of straight ahead; the cannon's 345 is -15 in the same way.
                AddSwing(model.Find("tank_turret"), 25f, 335f, 25f);
                break;
            case TrasformType.Firetruck:
                if (shadow != null) { shadow.Transform.LocalPosition = new Vec3(0f, 0f, -0.32f); shadow.Transform.LocalScale = new Vec3(1.5f, 1f, 2.3f); }
                AddSwing(model.Find("truck_cannon"), 15f, 345f, 35f);
                break;
            case TrasformType.Ufo:
                // Replaces the half turn and the 1.5 scale that were set before the switch.
                model.LocalRotation = Quat.Identity;
                model.LocalScale = Vec3.One * 1.3f;
                SwapShadow(fakeUfoShadowMat, new Vec3(2.5f, 1f, 1.5f));
                if (shadow != null)
                {
                    var shifter = shadow.GetComponent<TextureShifter>() ?? shadow.AddComponent<TextureShifter>();
                    shifter.smooth = true; shifter.dt = 1f; shifter.shift = new Vec2(0.35f, 0f); shifter.materialIndex = 1;
                }
                break;
            case TrasformType.Plane:
                // The negative Z scale mirrors the shadow front to back.
                SwapShadow(fakePlaneShadowMat, new Vec3(3f, 1f, -2f));
                var props = model.Find("baron_propellers");
                if (props != null)
                {
                    var r = props.SceneObject.GetComponent<RotationAround>() ?? props.SceneObject.AddComponent<RotationAround>();
                    r.type = RotationAround.RotationType.Loop; r.RotateX = false; r.RotateY = false; r.RotateZ = true; r.speed = 800f;
                }
                break;
        }
        if (materials.HasValue) locker.OnObjectLocked(materials.Value.lockedMaterial, renderers);
    }

    /// <summary>
    /// The first entry of that type wins. The entry is a struct, so the nullable return is what
    /// tells the caller that none exists.
    /// </summary>
    private SpecialVehicleMaterials? MaterialsFor(int index)
    {
        foreach (var m in lockedMaterialData) if ((int)m.type == index) return m;
        return null;
    }

    private static void AddSwing(Transform? part, float a, float b, float speed)
    {
        if (part == null) return;
        // Takes an existing component before adding one, so that a part does not end up with two
        // rotations working on it.
        var r = part.SceneObject.GetComponent<RotationAround>() ?? part.SceneObject.AddComponent<RotationAround>();
        r.type = RotationAround.RotationType.ABClassic;
        r.RotateX = false; r.RotateY = true; r.RotateZ = false;
        r.ABAngles = new[] { a, b };
        r.speed = speed;
    }

    private void SwapShadow(Material? fake, Vec3 scale)
    {
        var sd = shadow?.GetComponent<MeshDrawable>();
        if (sd == null) return;
        if (fake != null)
        {
            // Only the first swap stores the material. Going from a locked Ufo to a locked Plane,
            // the shadow already wears the Ufo's, which must not replace the backup.
            BackupShadowMat ??= sd.SharedMaterial;
            var mats = sd.SharedMaterials;
            mats[0] = fake;
            sd.SharedMaterials = mats;
        }
        shadow!.Transform.LocalPosition = Vec3.Zero;
        shadow.Transform.LocalScale = scale;
    }
}
