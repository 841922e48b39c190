/*
 * Swaps a struck roadside obstacle for a ready-made animated copy and takes that copy back when
 * the obstacle is popped from the track. The obstacle finds its manager on the "Track" object in
 * its first frame; a hit hides the obstacle's own drawable and borrows a copy, and the pop returns
 * it. The manager fills a fixed cache per obstacle type up front and tracks the idle copies by
 * their index. Borrow and return have to name the same type, because the cache is looked up by
 * type alone.
 */
namespace Torvan;

/// <summary>An animated roadside obstacle of an older track: when hit it swaps itself for a pooled animation.</summary>
public class TorvanObject : Behaviour
{
    public enum ObjectType { Trash = 0, ToDo = 1, Void = 2 }

    [NotContent] public TorvanObjectManager? objectManager;
    [NotContent] public SceneObject? animatedInstance;
    [NotContent] public bool animationStarted;
    public ObjectType type = ObjectType.Trash;

    protected override void OnFirstFrame()
    {
        // Stays null when there is no "Track" object or it lacks the manager; a hit then only
        // hides the drawable.
        objectManager = World.FindByName("Track")?.GetComponent<TorvanObjectManager>();
        type = ObjectType.Trash;
    }

    public void ObstacleHit()
    {
        var drawable = GetComponent<Drawable>();
        if (drawable is not null && drawable.Enabled) drawable.Enabled = false;
        if (objectManager is null) return;
        // Null comes back when the type has no cache or its copies are all out; OnPopFromTrack
        // then has nothing to return.
        animatedInstance = objectManager.PlaceAnimatedObstacle(type, Transform.Position, Transform.Rotation);
        animationStarted = true;
    }

    private void OnPopFromTrack()
    {
        animationStarted = false;
        if (animatedInstance is null) return;
        objectManager?.FreeAnimatedObstacle(type, animatedInstance);
        animatedInstance = null;
    }
}

/// <summary>Keeps small caches of animated obstacle instances, one per obstacle type.</summary>
public class TorvanObjectManager : Behaviour
{
    [Content]
    public sealed class AnimatedObstacle
    {
        public TorvanObject.ObjectType type = TorvanObject.ObjectType.Void;
        public SceneObject? templateObject;
        /// <summary>
        /// The cache does not grow: with 3, a fourth copy wanted at the same time is refused.
        /// </summary>
        public int cacheSize = 3;
        [NotContent] public List<SceneObject> cache = new();
        /// <summary>
        /// Positions in cache of the copies not on loan; an index is popped on loan and pushed back
        /// on return.
        /// </summary>
        [NotContent] public Stack<int> freeIndices = new();
    }

    public AnimatedObstacle[] animatedObstacles = Array.Empty<AnimatedObstacle>();

    protected override void OnFirstFrame()
    {
        foreach (var obstacle in animatedObstacles)
        {
            obstacle.cache.Clear();
            obstacle.freeIndices.Clear();
            // Without a template the cache stays empty, so requests for this type place nothing.
            if (obstacle.templateObject is null) continue;
            for (int i = 0; i < obstacle.cacheSize; i++)
            {
                var instance = World.Instantiate(obstacle.templateObject);
                instance.SetActive(false);
                obstacle.cache.Add(instance);
                obstacle.freeIndices.Push(i);
            }
        }
    }

    private AnimatedObstacle? Of(TorvanObject.ObjectType type)
    {
        // The first entry of a type wins; a later one with the same type is not reached.
        foreach (var obstacle in animatedObstacles) if (obstacle.type == type) return obstacle;
        return null;
    }

    public SceneObject? PlaceAnimatedObstacle(TorvanObject.ObjectType type, Vec3 position, Quat rotation)
    {
        var obstacle = Of(type);
        if (obstacle is null) return null;
        Ravix.Core.Asserts.Assert(obstacle.freeIndices.Count > 0, "no free animated obstacle");
        if (obstacle.freeIndices.Count == 0) return null;
        var instance = obstacle.cache[obstacle.freeIndices.Pop()];
        instance.SetActive(true);
        instance.Transform.SetPositionAndRotation(position, rotation);
        return instance;
    }

    public void FreeAnimatedObstacle(TorvanObject.ObjectType type, SceneObject instance)
    {
        var obstacle = Of(type);
        if (obstacle is null)
        {
            Ravix.Core.Asserts.Assert(false, "No animated obstacle of type " + type);
            return;
        }
        int index = obstacle.cache.IndexOf(instance);
        Ravix.Core.Asserts.Assert(index >= 0, "the instance is not in this cache");
        // Pushing -1 would make a later loan index the cache out of range.
        if (index < 0) return;
        instance.SetActive(false);
        obstacle.freeIndices.Push(index);
    }
}
