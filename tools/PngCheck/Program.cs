using System.Globalization;
using Torvan.Tools.PngCheck;

// PngCheck FILE.png: the file decodes and is not one flat colour. Exit 0 when it is a real picture.
// PngCheck --sharpness BASE OTHER MAXRATIO [--region x,y,w,h]: OTHER's fine detail over BASE's (mean absolute
// neighbour difference, in a region given as fractions from the top left) is at most MAXRATIO.
// PngCheck --colour FILE R,G,B TOLERANCE MINSHARE [--region x,y,w,h]: at least MINSHARE of the region's pixels lie
// within TOLERANCE of the colour on every channel (a text of that colour is drawn there).
if (args.Length >= 4 && args[0] == "--sharpness") return Sharpness(args);
if (args.Length >= 5 && args[0] == "--colour") return ColourShare(args);
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PngCheck FILE.png | PngCheck --sharpness BASE.png OTHER.png MAXRATIO [--region x,y,w,h] | PngCheck --colour FILE.png R,G,B TOLERANCE MINSHARE [--region x,y,w,h]");
    return 2;
}
try
{
    var image = PngImage.Decode(File.ReadAllBytes(args[0]));
    if (!image.IsNonUniform())
    {
        Console.Error.WriteLine($"PngCheck: {args[0]} ({image.Width}x{image.Height}) is a single colour");
        return 1;
    }
    Console.WriteLine($"PngCheck: {args[0]} ({image.Width}x{image.Height}) has more than one colour");
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
{
    Console.Error.WriteLine($"PngCheck: {args[0]}: {e.Message}");
    return 1;
}

static int Sharpness(string[] args)
{
    var inv = CultureInfo.InvariantCulture;
    if (!double.TryParse(args[3], NumberStyles.Float, inv, out double maxRatio) || !(maxRatio > 0))
    {
        Console.Error.WriteLine("PngCheck: MAXRATIO must be a number above 0");
        return 2;
    }
    if (Region(args, 4) is not { } region) return 2;
    try
    {
        var baseImage = PngImage.Decode(File.ReadAllBytes(args[1]));
        var other = PngImage.Decode(File.ReadAllBytes(args[2]));
        double a = baseImage.Sharpness(region[0], region[1], region[2], region[3]);
        double b = other.Sharpness(region[0], region[1], region[2], region[3]);
        double ratio = a > 0 ? b / a : (b > 0 ? double.PositiveInfinity : 1);
        string line = string.Format(inv, "PngCheck: sharpness of {0} over {1}: {2:0.000} (at most {3:0.000})", args[2], args[1], ratio, maxRatio);
        if (ratio > maxRatio) { Console.Error.WriteLine(line); return 1; }
        Console.WriteLine(line);
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
    {
        Console.Error.WriteLine($"PngCheck: {e.Message}");
        return 1;
    }
}

static int ColourShare(string[] args)
{
    var inv = CultureInfo.InvariantCulture;
    var rgb = args[2].Split(',');
    if (rgb.Length != 3 || !rgb.All(p => byte.TryParse(p, NumberStyles.Integer, inv, out _))
        || !int.TryParse(args[3], NumberStyles.Integer, inv, out int tolerance) || tolerance < 0
        || !double.TryParse(args[4], NumberStyles.Float, inv, out double minShare) || !(minShare > 0))
    {
        Console.Error.WriteLine("PngCheck: --colour wants R,G,B (0-255 each), a tolerance of 0 or more and a share above 0");
        return 2;
    }
    if (Region(args, 5) is not { } region) return 2;
    try
    {
        var image = PngImage.Decode(File.ReadAllBytes(args[1]));
        double share = image.ColourShare(byte.Parse(rgb[0], inv), byte.Parse(rgb[1], inv), byte.Parse(rgb[2], inv), tolerance,
                                         region[0], region[1], region[2], region[3]);
        string line = string.Format(inv, "PngCheck: {0} holds {1:0.0000} of colour {2} (at least {3:0.0000})", args[1], share, args[2], minShare);
        if (share < minShare) { Console.Error.WriteLine(line); return 1; }
        Console.WriteLine(line);
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
    {
        Console.Error.WriteLine($"PngCheck: {args[1]}: {e.Message}");
        return 1;
    }
}

// The optional "--region x,y,w,h" at args[at]: the fractions of the picture (the whole one without it); null after
// one line when it does not read.
static double[]? Region(string[] args, int at)
{
    double[] region = { 0, 0, 1, 1 };
    if (args.Length < at + 2 || args[at] != "--region") return region;
    var parts = args[at + 1].Split(',');
    if (parts.Length == 4 && parts.Select((p, i) => double.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out region[i])).All(ok => ok))
        return region;
    Console.Error.WriteLine("PngCheck: --region wants x,y,w,h as fractions");
    return null;
}
