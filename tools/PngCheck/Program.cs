using System.Globalization;
using Torvan.Tools.PngCheck;

// PngCheck FILE.png: the file decodes and is not one flat colour. Exit 0 when it is a real picture.
// PngCheck --sharpness BASE OTHER MAXRATIO [--region x,y,w,h]: OTHER's fine detail over BASE's (mean absolute
// neighbour difference, in a region given as fractions from the top left) is at most MAXRATIO.
if (args.Length >= 4 && args[0] == "--sharpness") return Sharpness(args);
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PngCheck FILE.png | PngCheck --sharpness BASE.png OTHER.png MAXRATIO [--region x,y,w,h]");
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
    double[] region = { 0, 0, 1, 1 };
    if (args.Length >= 6 && args[4] == "--region")
    {
        var parts = args[5].Split(',');
        if (parts.Length != 4 || !parts.Select((p, i) => double.TryParse(p, NumberStyles.Float, inv, out region[i])).All(ok => ok))
        {
            Console.Error.WriteLine("PngCheck: --region wants x,y,w,h as fractions");
            return 2;
        }
    }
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
