using Ravix.Core;

namespace Torvan;

/// <summary>The fireworks in their least form: a celebration is asked for and nothing is drawn.</summary>
public class TorvanFireworks : Manager<TorvanFireworks>
{
    public static TorvanFireworks? Instance => Get();

    public void StartFireworksEffect(int fireworksCount, Transform placeholders) { }

    public void ClearFireworks() { }
}
