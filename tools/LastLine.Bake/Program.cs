using LastLine.Bake.Pipeline;

// Rebakes every source under art/ into assets/ (or, with --check, only reports what is stale).
try
{
    var root = RepoRoot.Find(args.SkipWhile(a => a != "--root").Skip(1).FirstOrDefault());
    if (args.Contains("--check"))
    {
        var problems = StaleCheck.Run(root);
        foreach (var p in problems) Console.Error.WriteLine(p);
        Console.WriteLine(problems.Count == 0 ? "Baked outputs are up to date." : $"{problems.Count} stale or missing outputs.");
        return problems.Count == 0 ? 0 : 1;
    }
    if (args.Contains("--preview"))
    {
        // Skeleton sheets for looking at the battle actors without the game:
        // --preview DIR [--only TEXT] [--clips a,b] [--ppu N] [--skins N] [--cell UNITS].
        var dir = args.SkipWhile(a => a != "--preview").Skip(1).FirstOrDefault() ?? Path.Combine(root, "artifacts/skeletons");
        string? Arg(string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();
        float Num(string name, string fallback) => float.Parse(Arg(name) ?? fallback, System.Globalization.CultureInfo.InvariantCulture);
        foreach (var file in LastLine.Bake.Skeletons.RigPreview.WriteSheets(root, dir, Arg("--only"), Arg("--clips"), Num("--ppu", "80"), (int)Num("--skins", "3"), Num("--cell", "2.5")))
            Console.WriteLine(file);
        return 0;
    }
    Console.WriteLine(new Baker(root).BakeAll());
    return 0;
}
catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FormatException or IOException or System.Text.Json.JsonException or System.Xml.XmlException)
{
    // A broken source: say which and why, and leave the earlier outputs as they were.
    Console.Error.WriteLine("Bake failed: " + e.Message);
    return 2;
}
