namespace Torvan.Content;

/// <summary>The road actors' values on the main scene's objects.</summary>
public static class ActorScene
{
    /// <summary>
    /// Two police entries ("one", "three") and three helicopter entries, filled from the configuration at
    /// creation; police are the only enemies; road-block cars come 30 to 60 m apart.
    /// </summary>
    public static void SetUpEnemies(TorvanEnemiesManager enemies)
    {
        enemies.policeSpawnData = new() { new("one", 2200f, 4500f, 0f), new("three", 2500f, 4000f, 50f) };
        enemies.helicopterSpawnData = new() { new("one", 2000f, 8500f, 0f), new("two", 2000f, 8500f, 0f), new("three", 2000f, 8500f, 0f) };
        enemies.enemiesList = new[] { TorvanObjectsPool.ObjectType.Police };
        enemies.minRoadBlockCarDistance = 30f;
        enemies.maxRoadBlockCarDistance = 60f;
    }
}
