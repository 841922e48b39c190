namespace Torvan;

/// <summary>Sets its particle system's sorting order at start, to draw the effect above or below other sprites.</summary>
public class ChangeParticleSystemSortingOrder : Behaviour
{
    public int NewSortingOrder;

    protected override void OnFirstFrame()
    {
        if (GetComponent<Particles>() is { } particles) particles.SortingOrder = NewSortingOrder;
    }
}

/// <summary>An effect's trigger: reports the player's car passing through it ("PlayDebris" has no receiver).</summary>
public class ExplosionTriggerBehaviour : Behaviour
{
    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        Log.Info("*** ASSET COLLISION ***");
        World.FindByTag("Player")?.Send("PlayDebris", ReceiverRule.Optional);
    }
}
