using Ravix.Track;

namespace Torvan;

/// <summary>
/// A car's place on the circuit: the branch and token under it, the distance along the circuit from the first start
/// and the token coordinates (transversal -1 left edge, +1 right edge). Refreshed each frame and after the level's set-up.
/// </summary>
public class VehicleTrackData : Behaviour
{
    public int branchesMask = -1;
    public bool alwaysUpdate = true;
    [NotContent] public TrackBranch? trackBranch;
    [NotContent] public float trackPos;
    [NotContent] public readonly TokensManager.TokenHit lastTokenHit = new();
    [NotContent] public bool firstFrame = true;
    private readonly List<TokensManager.TokenHit> hits = new(8);
    /// <summary>Where the next search starts: the last token found, kept while the car is off every token.</summary>
    private Token? searchFrom;

    public TrackBranch? TrackBranch => trackBranch;
    public Token? Token => lastTokenHit.token;
    public float Trasversal => lastTokenHit.trasversal;
    public float Longitudinal => lastTokenHit.longitudinal;
    public float TrackPosition => trackPos;
    public bool IsOnToken => lastTokenHit.token is not null;
    public bool IsOnTrack => trackBranch is not null;
    public Vec3 TokenPosition => lastTokenHit.position;
    public Vec3 TokenTangent => lastTokenHit.tangent;

    protected override void OnFrame()
    {
        if (alwaysUpdate) UpdateTrackData();
    }

    private void OnPostInit() => UpdateTrackData();

    public void ForceUpdate()
    {
        if (alwaysUpdate) UpdateTrackData();
    }

    public void UpdateTrackData()
    {
        firstFrame = false;
        var tokens = TokensManager.Instance;
        if (tokens is null) { ClearHit(); return; }
        tokens.GetTokens(Transform.Position, searchFrom, null, false, branchesMask, hits);
        TokensManager.TokenHit? hit = null;
        for (int i = 0; i < hits.Count; i++)
        {
            var b = hits[i].token?.TrackBranch;
            if (b is not null && (b.mask & branchesMask) != 0) { hit = hits[i]; break; }
        }
        if (hit is null && hits.Count > 0) hit = hits[0];
        if (hit?.token is null) { ClearHit(); return; }

        var track = RacingManager.Instance?.track;
        if (hit.token.TrackBranch is { } branch)
        {
            trackBranch = branch;
            if (track is not null && track.IsBuilt) trackPos = track.TrackPositionOf(hit.token, hit.longitudinal);
        }
        lastTokenHit.token = hit.token;
        searchFrom = hit.token;
        lastTokenHit.longitudinal = hit.longitudinal;
        lastTokenHit.trasversal = hit.trasversal;
        lastTokenHit.position = hit.position;
        lastTokenHit.tangent = hit.tangent;
        hits.Clear();
    }

    /// <summary>No token under the car: the coordinates go, the branch and circuit distance stay.</summary>
    private void ClearHit()
    {
        lastTokenHit.token = null;
        lastTokenHit.longitudinal = 0f;
        lastTokenHit.trasversal = 0f;
        lastTokenHit.position = default;
        lastTokenHit.tangent = default;
    }
}
