/*
 * Renders the drawing once per distinct pixel size, then packs those shared images into the PNG,
 * .ico, .icns and .bmp files, named after the drawing.
 */
using FrostyKitchen.IconMaker;

// IconMaker DRAWING.svg FOLDER: every icon file the packages need, from the one drawing.
if (args.Length != 2 || !File.Exists(args[0]))
{
    Console.Error.WriteLine("usage: IconMaker DRAWING.svg FOLDER");
    return 2;
}
string svg = File.ReadAllText(args[0]);
string folder = args[1];
string name = Path.GetFileNameWithoutExtension(args[0]);
Directory.CreateDirectory(folder);

// Distinct is needed because ToDictionary throws on a repeated key; a size missing here would make
// its images[s] lookup throw below.
var sizes = IconFiles.PngSizes.Concat(IconFiles.IcoSizes).Concat(IconFiles.IcnsEntries.Select(e => e.Size))
    .Append(IconFiles.WindowSize).Distinct().Order();
var images = sizes.ToDictionary(s => s, s => IconFiles.Render(svg, s));

foreach (int s in IconFiles.PngSizes) File.WriteAllBytes(Path.Combine(folder, $"{name}-{s}.png"), images[s].Png);
File.WriteAllBytes(Path.Combine(folder, name + ".ico"), IconFiles.Ico(IconFiles.IcoSizes.Select(s => images[s]).ToList()));
// Icns takes the whole dictionary, keyed by pixel size, not a list picked for it as Ico does.
File.WriteAllBytes(Path.Combine(folder, name + ".icns"), IconFiles.Icns(images));
File.WriteAllBytes(Path.Combine(folder, name + "-window.bmp"), IconFiles.Bmp(images[IconFiles.WindowSize]));
Console.WriteLine($"{name}: {IconFiles.PngSizes.Length} PNGs, .ico, .icns and the window's bitmap in {folder}");
return 0;
