namespace Torvan;

/// <summary>Least form of a road token: its width across the road.</summary>
public partial class Token : Behaviour
{
    public float width = 17.5f;
}
