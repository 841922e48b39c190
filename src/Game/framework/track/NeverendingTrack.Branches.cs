namespace Ravix.Track;

public partial class NeverendingTrack
{
    /// <summary>A run of placed blocks; <see cref="links"/> holds the branches growing from its last block's exits when it forks.</summary>
    public sealed class BlocksBranch
    {
        public BlockNode? head, tail;
        public BlocksBranch? prev;
        public BlocksBranch[]? links;
        public TrackBranch trackBranch;

        public BlocksBranch(TrackBranch trackBranch) => this.trackBranch = trackBranch;
    }

    /// <summary>One placed block of a branch. Nodes are pooled by the track that made them.</summary>
    public sealed class BlockNode
    {
        public SceneObject? block;
        public BlockNode? prev, next;
        public Transform? transform;
        public NeverendingBlock? component;
        public List<NeverendingObject>? objects;

        internal void Set(NeverendingBlock instance)
        {
            block = instance.SceneObject;
            transform = instance.Transform;
            component = instance;
            objects = instance.OptionalObjects;
            prev = next = null;
        }

        internal void Reset()
        {
            block = null;
            transform = null;
            component = null;
            objects = null;
            prev = next = null;
        }
    }

    /// <summary>A branch still growing: its last placed block and the exit through which it grows.</summary>
    public sealed class OpenBranch
    {
        public BlocksBranch branch;
        public NeverendingBlock? lastBlock;
        public int lastBlockLinkIndex;

        public OpenBranch(BlocksBranch branch, NeverendingBlock? lastBlock, int lastBlockLinkIndex)
        {
            this.branch = branch;
            this.lastBlock = lastBlock;
            this.lastBlockLinkIndex = lastBlockLinkIndex;
        }
    }
}
