namespace Torvan;

/// <summary>Fisher–Yates shuffle in place, each call with its own generator descended from the run's seed.</summary>
public static class Suffler
{
    public static void Shuffle<T>(IList<T> list)
    {
        var rng = Rng.CreateIndependent();
        for (int n = list.Count; n > 1; n--)
        {
            int k = rng.Range(0, n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }
}

/// <summary>The same shuffle under its second name.</summary>
public static class Sufflerin
{
    public static void Shuffle<T>(IList<T> list) => Suffler.Shuffle(list);
}
