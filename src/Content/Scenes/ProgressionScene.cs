using Torvan;

namespace Torvan.Content;

/// <summary>The progression services of the main scene, each on its own object kept across loads, and their UI effect.</summary>
public static class ProgressionScene
{
    public static void AddProgressionObjects(SceneBuilder b)
    {
        b.CreateObject("TorvanAchievements").AddComponent<TorvanAchievements>();

        var rank = b.CreateObject("TorvanRankManager").AddComponent<TorvanRankManager>();
        rank.tierSprites = ProgressionArt.Tiers;
        rank.carSprites = ProgressionArt.Cars;
        rank.specialVehiclesSprites = ProgressionArt.SpecialVehicles;

        var rewards = b.CreateObject("TorvanConsumableBonusManager").AddComponent<TorvanConsumableBonusManager>();
        rewards.gemsSpriteRef = ProgressionArt.Gems;
        rewards.coinsSpriteRef = ProgressionArt.Coins;
        rewards.fuelSpriteRef = ProgressionArt.Fuel;
        rewards.fuelFreezeSpriteRef = ProgressionArt.FuelFreeze;
        rewards.freeSpinsSpriteRef = ProgressionArt.FreeSpins;
    }

    /// <summary>"FxUIBuy" under "UI": the purchase burst, stopped until a shop plays it.</summary>
    public static void AddUiObjects(SceneObject ui)
    {
        var fx = ui.CreateChild("FxUIBuy");
        fx.Layer = ui.Layer;
        var p = fx.AddComponent<Particles>();
        p.PlayOnActivate = false;
        p.Loop = false;
        p.Duration = 0.5f;
        p.EmissionRate = 0f;
        p.Bursts.Add(new ParticleBurst(0f, 30));
        p.StartLifetime = 0.6f;
        p.StartSpeed = 3f;
        p.StartSize = 0.08f;
        p.StartColor = new Color(1f, 0.85f, 0.3f, 1f);
        p.Shape = EmitterShape.Sphere(0.2f);
    }
}
