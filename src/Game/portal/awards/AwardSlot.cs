namespace com.quillora.awards;

/// <summary>A place on the screen where one award notification shows.</summary>
public class AwardSlot
{
    private readonly Vec3 _position;
    private AwardNotification? _usedBy;

    public AwardSlot(Vec3 position) => _position = position;

    public Vec3 Position => _position;
    public AwardNotification? UsedBy { get => _usedBy; set => _usedBy = value; }
    public bool IsAvailable => _usedBy is null;
}
