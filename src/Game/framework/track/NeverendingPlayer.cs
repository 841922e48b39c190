using Ravix.Core;
using Ravix.Math;
using Asserts = Ravix.Core.Asserts;

namespace Ravix.Track;

/// <summary>
/// The road tracker on a car: after each frame it finds the token under the car and turns the car's position into
/// road coordinates, the track position in metres and the run's metres, which give the difficulty (one point per
/// 20 m, 0 to 100). The walk only moves forward along the branch, into a fork's exit at a branch's end.
/// </summary>
public class NeverendingPlayer : Behaviour
{
    [NotContent] public float tokenLongitudinal, tokenTrasversal;
    [NotContent] public int lastTokenIndex;
    [NotContent] public float trackPos;
    [NotContent] public RavixVector3 tokenPos, tokenTan;
    [NotContent] public NeverendingTrack.BlocksBranch? activeBranch;
    [NotContent] public NeverendingTrack.BlockNode? prevBlock;
    [NotContent] public NeverendingTrack.BlockNode? activeBlock;
    [NotContent] public RavixMatrix4x4 blockWorld = RavixMatrix4x4.identity;
    [NotContent] public bool died;
    [NotContent] public NeverendingTutorial? tutorial;
    [NotContent] public float startTrackPos;
    [NotContent] public float sessionMeters;
    [NotContent] public Token? lastToken;

    private bool endOfRoadLogged;
    /// <summary>An exit was taken before its branch had a block: the branch's head becomes the active block once placed.</summary>
    private bool awaitingBranchHead;

    public float TrackPos => trackPos;
    public float SessionMeters => sessionMeters;
    public float StartTrackPos => startTrackPos;
    public float Meters => MathF.Max(0f, trackPos - startTrackPos);
    public RavixVector3 TokenTangent => tokenTan;
    public float TokenTrasversal => tokenTrasversal;
    public float TokenLongitudinal => tokenLongitudinal;
    public RavixMatrix4x4 BlockWorld => blockWorld;
    public NeverendingTutorial? Tutorial => tutorial;
    public NeverendingTrack.BlocksBranch? ActiveBranch => activeBranch;
    public NeverendingTrack.BlockNode? ActiveBlock => activeBlock;
    public bool IsDied => died;
    /// <summary>Started on a road and not ended since.</summary>
    public bool IsRunning => activeBranch != null;
    public int LastTokenIndex => lastTokenIndex;
    public RavixVector3 TokenPosition => tokenPos;

    protected override void OnCreate() => tutorial = GetComponent<NeverendingTutorial>();

    /// <summary>Takes over the run start of the tracker this one replaces, so the run metres keep their origin.</summary>
    public void InheritRunStart(NeverendingPlayer previous) => startTrackPos = previous.startTrackPos;

    public virtual void StartRunning(NeverendingTrack.BlocksBranch? firstBranch)
    {
        if (firstBranch == null || firstBranch.head == null)
        {
            Log.Warn("NeverendingPlayer '" + SceneObject.Name + "': no road to start on; the tracker stays idle");
            return;
        }
        activeBranch = firstBranch;
        prevBlock = null;
        activeBlock = firstBranch.head;
        blockWorld = activeBlock.transform != null ? (RavixMatrix4x4)activeBlock.transform.LocalToWorldMatrix : RavixMatrix4x4.identity;
        endOfRoadLogged = false;
        awaitingBranchHead = false;
        tutorial?.BeforeStartRunning();
        SceneObject.SetActiveWithChildren(true);
        Send("OnStartRunning", ReceiverRule.Optional);
        Send("OnBlockChanged", ReceiverRule.Optional);

        // The walk starts on the head block's first token at its current index: recycled tokens at earlier indices
        // answer for the place they were moved to.
        var track = firstBranch.trackBranch;
        var first = activeBlock.component != null ? activeBlock.component.firstToken : null;
        lastTokenIndex = first != null && ReferenceEquals(first.TrackBranch, track) ? first.TrackBranchIndex : 0;
        lastToken = lastTokenIndex < track.Count ? track[lastTokenIndex] : null;
        if (lastToken != null)
        {
            lastToken.WorldToToken(Transform.Position, out tokenLongitudinal, out tokenTrasversal);
            lastToken.TokenToWorld(tokenLongitudinal, tokenTrasversal, out tokenPos, out tokenTan);
        }

        var camera = World.FindByTag("MainCamera");
        if (camera != null)
        {
            camera.Send("OnStartRunning", ReceiverRule.Optional);
            camera.Send("OnBlockChanged", ReceiverRule.Optional);
        }
        sessionMeters = 0f;
        died = false;
    }

    public void EndRunning()
    {
        Send("OnEndRunning", ReceiverRule.Optional);
        var camera = World.FindByTag("MainCamera");
        if (camera != null) camera.Send("OnEndRunning", ReceiverRule.Optional);
        tokenLongitudinal = tokenTrasversal = 0f;
        lastTokenIndex = 0;
        trackPos = 0f;
        activeBranch = null;
        prevBlock = null;
        activeBlock = null;
        awaitingBranchHead = false;
        startTrackPos = 0f;
        sessionMeters = 0f;
        SceneObject.SetActiveWithChildren(false);
    }

    /// <summary>0 to 100, one point per 20 m of the run, rounded half to even (negative before the run's start).</summary>
    public virtual int GetDifficultyValue() => System.Math.Min(100, MathX.RoundToInt(sessionMeters * 0.05f));

    /// <summary>Which exit to follow at a fork: always the first.</summary>
    public virtual bool SelectBranch(NeverendingTrack.BlockNode block, int linkIndex) => true;

    protected override void OnAfterFrame() => UpdateTracking();

    /// <summary>Finds the token under the car, walking forward from the last one, and updates the road coordinates.</summary>
    public void UpdateTracking()
    {
        var branch = activeBranch;
        if (branch == null) return;
        var track = branch.trackBranch;
        if (track.Count == 0) return;
        if (lastTokenIndex >= track.Count) lastTokenIndex = track.Count - 1;
        var p = (RavixVector3)Transform.Position;
        if (awaitingBranchHead && branch.head != null) EnterBranchHead(branch);
        lastToken = track[lastTokenIndex];
        lastToken.WorldToToken(p, out float l, out float t);

        while (l > 1f)
        {
            lastTokenIndex++;
            if (lastTokenIndex < track.Count)
            {
                lastToken = track[lastTokenIndex];
                var next = activeBlock?.next;
                if (next?.component != null && ReferenceEquals(lastToken, next.component.firstToken))
                {
                    prevBlock = activeBlock;
                    activeBlock = next;
                    blockWorld = next.transform!.LocalToWorldMatrix;
                    Send("OnBlockChanged", ReceiverRule.Optional);
                }
                lastToken.WorldToToken(p, out l, out t);
                continue;
            }
            if (!TakeExit(p, ref l, ref t))
            {
                // Past the end of a road that does not fork: stay on the last token with l > 1.
                lastTokenIndex = track.Count - 1;
                if (!endOfRoadLogged)
                {
                    endOfRoadLogged = true;
                    Log.Warn("NeverendingPlayer '" + SceneObject.Name + "': past the end of the placed road");
                }
                break;
            }
            branch = activeBranch!;
            track = branch.trackBranch;
            if (track.Count == 0) break;
        }

        tokenLongitudinal = l;
        tokenTrasversal = t;
        if (lastToken != null && ReferenceEquals(lastToken.TrackBranch, track))
        {
            lastToken.TokenToWorld(l, t, out tokenPos, out tokenTan);
            trackPos = track.GetTrackPosition(lastToken, l);
        }

        if (died) return;
        if (tutorial != null && tutorial.IsActive) return;
        sessionMeters = trackPos - startTrackPos;
    }

    private void EnterBranchHead(NeverendingTrack.BlocksBranch branch)
    {
        awaitingBranchHead = false;
        activeBlock = branch.head;
        blockWorld = branch.head!.transform!.LocalToWorldMatrix;
    }

    /// <summary>At the end of a branch: the first exit of the active block the car accepts, when its branch exists.</summary>
    private bool TakeExit(RavixVector3 p, ref float l, ref float t)
    {
        var block = activeBlock?.component;
        if (block == null) return false;
        for (int i = 1; i < block.links.Length; i++)
        {
            if (!SelectBranch(activeBlock!, i)) continue;
            var exit = block.links[i].branch;
            if (exit == null) return false;
            activeBranch = exit;
            lastTokenIndex = 0;
            // The active block moves to the new branch's head, so the block changes follow on that branch; the
            // forking block stays the one the car came from until the road behind is recycled.
            prevBlock = activeBlock;
            awaitingBranchHead = true;
            if (exit.head != null) EnterBranchHead(exit);
            if (exit.trackBranch.Count > 0)
            {
                lastToken = exit.trackBranch[0];
                lastToken.WorldToToken(p, out l, out t);
            }
            Send("OnBranchChanged", ReceiverRule.Optional);
            return true;
        }
        Asserts.Assert(false, "no exit taken at the end of a branch");
        return false;
    }

    private void OnTutorialEnd() => startTrackPos = trackPos;
    private void OnDie() => died = true;
    private void OnInit() { }
    private void OnDieFinal() { }
    private void OnGameover() { }
}
