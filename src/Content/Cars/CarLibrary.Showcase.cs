namespace Torvan.Content;

public static partial class CarLibrary
{
    /// <summary>The bare model of a car (no body, collider or behaviours) under <paramref name="parent"/>; null for other ids.</summary>
    public static SceneObject? ShowcaseModel(TorvanGameplay.CarId id, Transform parent)
    {
        foreach (var row in Rows)
        {
            if (row.Id != id) continue;
            var model = parent.SceneObject.CreateChild(id.ToString());
            CarModels.Build(model, row.Shape);
            return model;
        }
        return null;
    }
}
