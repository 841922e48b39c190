namespace Torvan;

public partial class TruckBehaviour
{
    /// <summary>The special vehicles a transform truck turns the player's car into.</summary>
    public enum TrasformType
    {
        None = -1,
        Bigfoot = 0,
        Tank = 1,
        Firetruck = 2,
        Ufo = 3,
        Plane = 4,
        Count = 5,
    }
}
