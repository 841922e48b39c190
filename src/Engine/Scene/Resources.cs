namespace Engine;

/// <summary>
/// Assets registered by name at start-up (templates, pictures, texts) and found by name later. The table
/// belongs to the engine context, so a new engine starts empty.
/// </summary>
public static class Resources
{
    private static Dictionary<string, object> Table => EngineContext.Current.ResourceTable;

    /// <summary>Registers an asset under a name; a second asset under the same name replaces the first (one line).</summary>
    public static void Register(string name, object asset)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(asset);
        if (Table.ContainsKey(name)) Log.Warn($"Resources: '{name}' registered again; the new asset replaces the old");
        Table[name] = asset;
    }

    /// <summary>Whether anything is registered under the name.</summary>
    public static bool Has(string name) => name is not null && Table.ContainsKey(name);

    /// <summary>The asset of that name when it is a <typeparamref name="T"/>; else null and one line per name.</summary>
    public static T? Find<T>(string name) where T : class
    {
        if (name is not null && Table.TryGetValue(name, out var asset))
        {
            if (asset is T t) return t;
            Log.Once("resources-type-" + name, $"Resources: '{name}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
            return null;
        }
        Log.Once("resources-missing-" + name, $"Resources: nothing registered as '{name}'");
        return null;
    }
}
