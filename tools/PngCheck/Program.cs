using Torvan.Tools.PngCheck;

// Checks that a PNG file decodes and is not one flat colour. Exit 0 when it is a real picture.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PngCheck FILE.png");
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
