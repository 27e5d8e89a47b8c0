using LastLine.Bake.Pipeline;

// Rebakes every source under art/ into assets/ (or, with --check, only reports what is stale).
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
    // Skeleton sheets for looking at the battle actors without the game: --preview DIR [--only TEXT].
    var dir = args.SkipWhile(a => a != "--preview").Skip(1).FirstOrDefault() ?? Path.Combine(root, "artifacts/skeletons");
    string? Arg(string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();
    var ppu = float.Parse(Arg("--ppu") ?? "80", System.Globalization.CultureInfo.InvariantCulture);
    var skins = int.Parse(Arg("--skins") ?? "3", System.Globalization.CultureInfo.InvariantCulture);
    foreach (var file in LastLine.Bake.Skeletons.RigPreview.WriteSheets(root, dir, Arg("--only"), Arg("--clips"), ppu, skins,
        float.Parse(Arg("--cell") ?? "2.5", System.Globalization.CultureInfo.InvariantCulture))) Console.WriteLine(file);
    return 0;
}
var report = new Baker(root).BakeAll();
Console.WriteLine(report);
return 0;
