namespace Torvan;

/// <summary>Least form of the garage's coming-soon markers until the garage lands: the configured flag per location.</summary>
public partial class UIGaragePage
{
    public bool IsComingSoonActive(int index)
    {
        var flags = TorvanDataLoader.Instance?.GetTiersComingSoon();
        return flags != null && index >= 0 && index < flags.Length && flags[index];
    }
}
