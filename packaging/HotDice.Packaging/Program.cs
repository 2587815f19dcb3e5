using HotDice.Packaging;

// Writes the painted icon in every form the packages need: `icons OUTDIR`.
if (args is not ["icons", var dir])
{
    Console.Error.WriteLine("usage: HotDice.Packaging icons OUTDIR");
    return 2;
}
Directory.CreateDirectory(Path.Combine(dir, "png"));
foreach (var size in IconFiles.LinuxSizes)
    File.WriteAllBytes(Path.Combine(dir, "png", $"hotdice-{size}.png"), IconFiles.Png(size));
File.WriteAllBytes(Path.Combine(dir, "hotdice.ico"), IconFiles.Ico(IconFiles.WindowsSizes));
File.WriteAllBytes(Path.Combine(dir, "hotdice.icns"), IconFiles.Icns());
Console.WriteLine($"icons written to {dir}");
return 0;
