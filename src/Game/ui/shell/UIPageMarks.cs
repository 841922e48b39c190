using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>One page mark: shown for the current page only.</summary>
public class UIMark : Behaviour
{
}

/// <summary>A row of page marks copied from a template, one of them shown for the current page.</summary>
public class UIPageMarks : Behaviour
{
    /// <summary>The mark template.</summary>
    public SceneObject? mark;
    /// <summary>The distance between marks in design pixels (320 to a world unit).</summary>
    public float markWidth = 26f;
    [NotContent] public readonly List<UIMark> marks = new();

    public void ShowMarks(int pagesNumber, int currentPage)
    {
        if (pagesNumber <= 0)
        {
            EngineLog.Warn("Impossible to set marks with number of page = 0");
            return;
        }
        if (currentPage < 0)
        {
            EngineLog.Warn("WARNING: currentPage can't be < 0");
            return;
        }
        CreateMarks(pagesNumber);
        SetPageMark(currentPage);
    }

    public void CreateMarks(int n)
    {
        foreach (var m in marks) World.DestroyNow(m.SceneObject);
        marks.Clear();
        if (mark == null) return;
        for (int i = 0; i < n; i++)
        {
            var o = World.Instantiate(mark, Transform);
            o.Layer = SceneObject.Layer;
            // Centred on the row's object, whatever the count.
            o.Transform.LocalPosition = new Vec3(markWidth / 320f * (i - (n - 1) * 0.5f), 0f, 0f);
            o.SetActive(false);
            marks.Add(o.GetComponent<UIMark>() ?? o.AddComponent<UIMark>());
        }
    }

    /// <summary>Only the mark of <paramref name="page"/> is shown; a page outside the row shows none.</summary>
    public void SetPageMark(int page)
    {
        for (int i = 0; i < marks.Count; i++) marks[i].SceneObject.SetActive(i == page);
    }
}
