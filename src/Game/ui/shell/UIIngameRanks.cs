/*
 * Finds two rows of child nodes once, in OnCreate, and afterwards reaches them through At, so
 * callers name a row by Position. PlayTransitionAnimation starts the clip and raises a flag; while
 * it is up, OnFrame derives both rows' opacity from the clip's progress. OnRankSwapFinished lowers
 * the flag and puts both rows back at their start, fully opaque. The swap copies no texts or
 * picture between the rows; those change only through SetRank and UpdateMeters.
 */
using Ravix.UI;

namespace Torvan;

/// <summary>
/// Two rows of a ranking during a run, the one in focus and the one entering, each with rank, name, metres and
/// picture; "RankSwap" crossfades them and its end event calls <see cref="OnRankSwapFinished"/>.
/// </summary>
public class UIIngameRanks : Behaviour
{
    public const string SwapClip = "RankSwap";

    public enum Position { Focus = 0, Enter = 1 }

    private sealed class Row
    {
        public SceneObject? root;
        public UITextField? rank, name, meters;
        public SpriteDrawable? picture, frame;
        /// <summary>
        /// Local position when the row was found; ResetPositions puts the row back here.
        /// </summary>
        public Vec3 start;
    }

    private readonly Row[] rows = { new(), new() };
    private ClipPlayer? player;
    private bool isPlayingAnimation;

    public bool IsPlayingAnimation => isPlayingAnimation;

    protected override void OnCreate()
    {
        player = SceneObject.GetComponent<ClipPlayer>();
        Take(rows[0], "focus_rank");
        Take(rows[1], "new_rank");
    }

    /// <summary>
    /// A missing row is logged and leaves its fields null; a missing child leaves just its own
    /// field null, without a log. Later methods check for null, so an incomplete layout still runs.
    /// </summary>
    private void Take(Row row, string path)
    {
        var t = Transform.Find(path);
        row.root = t?.SceneObject;
        if (t == null) { Log.Warn("UIIngameRanks: no row at '" + path + "'"); return; }
        row.rank = t.Find("tfRank")?.SceneObject.GetComponent<UITextField>();
        row.name = t.Find("tfName")?.SceneObject.GetComponent<UITextField>();
        row.meters = t.Find("tfMeters")?.SceneObject.GetComponent<UITextField>();
        row.picture = t.Find("fb_user")?.SceneObject.GetComponent<SpriteDrawable>();
        row.frame = t.Find("frame_avatar_facebook")?.SceneObject.GetComponent<SpriteDrawable>();
        row.start = t.LocalPosition;
    }

    private Row At(Position p) => rows[p == Position.Enter ? 1 : 0];

    /// <summary>
    /// A null picture keeps the one already shown, so a reused row carries its previous picture
    /// until a new one is passed.
    /// </summary>
    public void SetRank(Position position, long rank, string name, int meters, Sprite? picture)
    {
        var row = At(position);
        if (row.rank != null) row.rank.text = rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (row.name != null) row.name.text = name ?? "";
        UpdateMeters(position, meters);
        if (picture != null && row.picture != null) row.picture.Sprite = picture;
    }

    public void UpdateMeters(Position position, int meters)
    {
        var row = At(position);
        if (row.meters != null) row.meters.text = UIRoot.FormatTextNumber(meters) + " " + TorvanGameplay.Localized("meters_short");
    }

    public void ShowMeters(Position position) => At(position).meters?.SceneObject.SetActive(true);
    public void HideMeters(Position position) => At(position).meters?.SceneObject.SetActive(false);
    public void ShowRank(Position position) => At(position).root?.SetActive(true);
    public void HideRank(Position position) => At(position).root?.SetActive(false);

    public void PlayTransitionAnimation()
    {
        FadeRank(Position.Focus, 1f);
        FadeRank(Position.Enter, 0f);
        player?.Play(SwapClip);
        isPlayingAnimation = true;
    }

    protected override void OnFrame()
    {
        if (!isPlayingAnimation || player == null) return;
        var state = player[SwapClip];
        if (state == null) return;
        // Clamped so that the two alphas stay within 0 to 1 and add up to 1: at 0.25 the focus row
        // has 0.75 and the entering row 0.25.
        float t = Math.Clamp(state.NormalizedTime, 0f, 1f);
        FadeRank(Position.Focus, 1f - t);
        FadeRank(Position.Enter, t);
    }

    public void OnRankSwapFinished()
    {
        isPlayingAnimation = false;
        // Stopped before the rows are restored, so a clip still playing cannot write over the
        // restored values.
        player?.Stop();
        ResetPositions();
        FadeRank(Position.Focus, 1f);
        FadeRank(Position.Enter, 1f);
    }

    /// <summary>
    /// Replaces the alpha and keeps red, green and blue, so a tint survives repeated fades.
    /// </summary>
    public void FadeRank(Position position, float alpha)
    {
        var row = At(position);
        foreach (var t in new[] { row.rank, row.name, row.meters })
            if (t != null) t.color = new Color(t.color.R, t.color.G, t.color.B, alpha);
        foreach (var d in new[] { row.picture, row.frame })
            if (d != null) d.Color = new Color(d.Color.R, d.Color.G, d.Color.B, alpha);
    }

    public void ResetPositions()
    {
        foreach (var row in rows)
            if (row.root != null) row.root.Transform.LocalPosition = row.start;
    }
}
