using HotDice.Packaging;

// The packaging's helpers, each a command of build.sh:
//   icons OUTDIR                       the painted icon in every form the packages need
//   check-addresses SETTINGS [--test-build]   refuse placeholder addresses in a download's build settings
//   macos-minimum FILE...              the oldest macOS all these Mach-O files run on
//   windows-names EXE NAME             the version block names the program file NAME (OriginalFilename, InternalName)
switch (args)
{
    case ["icons", var dir]:
        Directory.CreateDirectory(Path.Combine(dir, "png"));
        foreach (var size in IconFiles.LinuxSizes)
            File.WriteAllBytes(Path.Combine(dir, "png", $"hotdice-{size}.png"), IconFiles.Png(size));
        File.WriteAllBytes(Path.Combine(dir, "hotdice.ico"), IconFiles.Ico(IconFiles.WindowsSizes));
        File.WriteAllBytes(Path.Combine(dir, "hotdice.icns"), IconFiles.Icns());
        Console.WriteLine($"icons written to {dir}");
        return 0;
    case ["check-addresses", var settings, .. var rest] when rest is [] or ["--test-build"]:
        var problems = AddressCheck.Problems(File.ReadAllText(settings));
        if (problems.Count == 0) return 0;
        foreach (var p in problems)
            Console.Error.WriteLine($"{(rest is [] ? "packaging refuses" : "test build, allowed")}: {settings}: {p}");
        if (rest is ["--test-build"]) return 0;
        Console.Error.WriteLine("Set the real addresses (or leave them empty: the button is then not shown), or build with --test-build.");
        return 1;
    case ["macos-minimum", .. var files] when files.Length > 0:
        Version? highest = null;
        foreach (var f in files)
        {
            var v = MachOVersion.Minimum(File.ReadAllBytes(f));
            if (v is null) { Console.Error.WriteLine($"{f} names no minimum macOS"); return 1; }
            if (highest is null || v > highest) highest = v;
        }
        Console.WriteLine(MachOVersion.PlistForm(highest!));
        return 0;
    case ["windows-names", var exe, var name]:
        var pe = PeResources.Read(File.ReadAllBytes(exe));
        pe.SetVersionString("OriginalFilename", name);
        pe.SetVersionString("InternalName", Path.GetFileNameWithoutExtension(name));
        var named = PeResources.Read(pe.Bytes).VersionStrings();
        if (named["OriginalFilename"].Value != name) { Console.Error.WriteLine($"{exe}: the version block did not take the name {name}"); return 1; }
        File.WriteAllBytes(exe, pe.Bytes);
        return 0;
    default:
        Console.Error.WriteLine("usage: HotDice.Packaging icons OUTDIR | check-addresses SETTINGS [--test-build] | macos-minimum FILE... | windows-names EXE NAME");
        return 2;
}
