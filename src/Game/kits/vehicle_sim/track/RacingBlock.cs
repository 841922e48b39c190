using Ravix.Track;

namespace Torvan;

/// <summary>A prepared piece of circuit: its tokens run from <see cref="firstToken"/> to <see cref="lastToken"/>.</summary>
public class RacingBlock : Behaviour
{
    public Token? firstToken;
    public Token? lastToken;
}

/// <summary>
/// Holds one instantiated racing block in a chain of containers; the chain lays each block at the end of the one
/// before it and links their tokens, so a circuit is authored piece after piece.
/// </summary>
public class RacingBlockContainer : Behaviour
{
    /// <summary>The block this container instantiates (a template).</summary>
    public SceneObject? blockTemplate;
    public RacingBlockContainer? prev;
    public RacingBlockContainer? next;
    public RacingBlock? block;
    public bool resetTokenVerticalOrientation = true;

    /// <summary>Makes <paramref name="c"/> the container before this one and links its last token to this block's first.</summary>
    public void SetPrevious(RacingBlockContainer? c)
    {
        if (ReferenceEquals(prev, c)) return;
        if (prev is not null)
        {
            Unlink(prev.block?.lastToken, block?.firstToken);
            if (ReferenceEquals(prev.next, this)) prev.next = null;
        }
        prev = c;
        if (c is null) return;
        if (c.next is not null && !ReferenceEquals(c.next, this)) c.next.SetPrevious(null);
        c.next = this;
        Link(c.block?.lastToken, block?.firstToken);
    }

    /// <summary>Makes <paramref name="c"/> the container after this one and links this block's last token to its first.</summary>
    public void SetNext(RacingBlockContainer? c)
    {
        if (ReferenceEquals(next, c)) return;
        if (next is not null) next.SetPrevious(null);
        if (c is null) return;
        c.SetPrevious(this);
    }

    /// <summary>
    /// Places every following container so that its block starts where the previous block ends, and tells each moved
    /// subtree ("OnMove") so its tokens refresh their matrices before the next block is placed from them. On a closed
    /// chain the walk stops when it comes back to this container.
    /// </summary>
    public void MoveNextBlocks()
    {
        var current = this;
        var following = next;
        while (following is not null && !ReferenceEquals(following, this))
        {
            var last = current.block?.lastToken;
            if (last is null) break;
            last.TokenToWorld(1f, 0f, out var pos, out var tang);
            Vec3 forward = tang;
            if (following.resetTokenVerticalOrientation) forward = new Vec3(forward.X, 0f, forward.Z);
            if (forward.SqrMagnitude < 1e-12f) break;
            following.Transform.Position = pos;
            following.Transform.Rotation = Quat.LookRotation(forward.Normalized, Vec3.Up);
            following.SceneObject.Broadcast("OnMove", ReceiverRule.Optional);
            current = following;
            following = following.next;
        }
    }

    /// <summary>A new container with this one's block before this one in the chain.</summary>
    public RacingBlockContainer InsertBefore()
    {
        var created = CreateSibling();
        var before = prev;
        SetPrevious(null);
        if (before is not null) created.SetPrevious(before);
        SetPrevious(created);
        return created;
    }

    /// <summary>A new container with this one's block after this one in the chain.</summary>
    public RacingBlockContainer InsertAfter()
    {
        var created = CreateSibling();
        var after = next;
        SetNext(null);
        created.SetPrevious(this);
        if (after is not null) after.SetPrevious(created);
        return created;
    }

    /// <summary>Takes this container out of the chain and joins its neighbours.</summary>
    public void Remove()
    {
        var before = prev;
        var after = next;
        SetPrevious(null);
        SetNext(null);
        if (before is not null && after is not null && !ReferenceEquals(before, this)) after.SetPrevious(before);
    }

    private RacingBlockContainer CreateSibling()
    {
        var parent = Transform.Parent;
        var o = parent is not null ? parent.SceneObject.CreateChild("BlockNode") : World.CreateObject("BlockNode");
        o.Transform.Position = Transform.Position;
        o.Transform.Rotation = Transform.Rotation;
        var container = o.AddComponent<RacingBlockContainer>();
        container.blockTemplate = blockTemplate;
        container.resetTokenVerticalOrientation = resetTokenVerticalOrientation;
        container.InstantiateBlock();
        return container;
    }

    /// <summary>Instantiates the selected block below this container (once).</summary>
    public void InstantiateBlock()
    {
        if (block is not null || blockTemplate is null) return;
        var copy = World.Instantiate(blockTemplate, Transform);
        copy.Transform.LocalPosition = Vec3.Zero;
        copy.Transform.LocalRotation = Quat.Identity;
        block = copy.GetComponent<RacingBlock>();
        if (block is null) Log.Warn("RacingBlockContainer '" + SceneObject.Name + "': the block template has no racing block");
        copy.Broadcast("OnMove", ReceiverRule.Optional);
    }

    private static void Link(Token? from, Token? to)
    {
        if (from is null || to is null) return;
        if (!from.nextLinks.Contains(to)) from.nextLinks.Add(to);
        if (!to.prevLinks.Contains(from)) to.prevLinks.Add(from);
    }

    private static void Unlink(Token? from, Token? to)
    {
        if (from is null || to is null) return;
        from.nextLinks.Remove(to);
        to.prevLinks.Remove(from);
    }
}
