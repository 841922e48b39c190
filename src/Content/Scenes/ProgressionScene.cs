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
        ParticleBursts.Sparkle(fx, duration: 0.5f, count: 30, lifetime: 0.6f, speed: 3f, size: 0.08f, new Color(1f, 0.85f, 0.3f, 1f), radius: 0.2f);
    }
}
