using Zorvic.Pancake.Art;

// Writes the game's icon in every size a desktop icon theme uses, as
// DIR/hicolor/NxN/apps/NAME.png: the layout the install script copies into the user's icons.
if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: ZorvicIcons DIR [NAME]   (NAME defaults to zorvic-pancake)");
    return 2;
}
var name = args.Length > 1 ? args[1] : "zorvic-pancake";
foreach (var size in IconPainter.Sizes)
{
    var folder = Path.Combine(args[0], "hicolor", $"{size}x{size}", "apps");
    Directory.CreateDirectory(folder);
    PngWriter.Write(Path.Combine(folder, name + ".png"), size, size, IconPainter.Paint(size));
}
Console.WriteLine($"{IconPainter.Sizes.Length} icons under {Path.Combine(args[0], "hicolor")}");
return 0;
