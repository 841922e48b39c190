using System.Buffers.Binary;
using System.Globalization;

namespace com.quillora.awards;

/// <summary>An award of the portal: id (from 1), title and description.</summary>
public class AwardData
{
    private readonly uint _id;
    private readonly string _title, _description;

    public AwardData(uint id, string title, string description)
    {
        _id = id;
        _title = title ?? "";
        _description = description ?? "";
    }

    public uint Id => _id;
    public string Title => _title;
    public string Description => _description;
}

/// <summary>An award with its picture (PNG bytes); the size is read from the PNG header.</summary>
public class NotificationData : AwardData
{
    private byte[] _bitmapData = Array.Empty<byte>();
    private int _width, _height;

    public NotificationData(uint id, string title, string description, byte[] bitmapData) : base(id, title, description) =>
        BitmapData = bitmapData;

    public int Width => _width;
    public int Height => _height;

    public byte[] BitmapData
    {
        get => _bitmapData;
        set
        {
            _bitmapData = value ?? Array.Empty<byte>();
            ExtractDimensionsFromBitmapData();
        }
    }

    /// <summary>The picture decoded and checked when the award arrived; null when it was refused.</summary>
    internal Texture2D? Picture { get; set; }

    /// <summary>Why the picture's text was not read, when it was not.</summary>
    internal string? Refusal { get; init; }

    private void ExtractDimensionsFromBitmapData()
    {
        if (_bitmapData.Length < 24) { _width = _height = 0; }
        else
        {
            _width = BinaryPrimitives.ReadInt32BigEndian(_bitmapData.AsSpan(16));
            _height = BinaryPrimitives.ReadInt32BigEndian(_bitmapData.AsSpan(20));
        }
        PortalLog.Trace("-> NotificationData::ExtractDimensionsFromBitmapData - width: " + _width.ToString(CultureInfo.InvariantCulture) +
                        ", height: " + _height.ToString(CultureInfo.InvariantCulture));
    }
}

public class AwardDataEventArgs : EventArgs
{
    private readonly AwardData awardData;
    public AwardDataEventArgs(AwardData awardData) => this.awardData = awardData;
    public AwardData AwardData => awardData;
}

/// <summary>The award configurations the page knows.</summary>
public static class AwardsConfigID
{
    public const string BOTTOM_STACKED = "bottom_stacked";
    public const string TOP_STACKED = "top_stacked";
}

/// <summary>Declared for the page's configuration; nothing builds it.</summary>
public class AwardsConfig
{
    private readonly Vec3 _start;
    private readonly float _speed;
    private readonly List<Vec3> _slots = new();

    public AwardsConfig(Vec3 start, float speed)
    {
        _start = start;
        _speed = speed;
    }

    public Vec3 Start => _start;
    public float Speed => _speed;
    public List<Vec3> Slots => _slots;
}

public class AwardsConfigEventArgs : EventArgs
{
    private readonly AwardsConfig config;
    public AwardsConfigEventArgs(AwardsConfig config) => this.config = config;
    public AwardsConfig AwardsConfig => config;
}
