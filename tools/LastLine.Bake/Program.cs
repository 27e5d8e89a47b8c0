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
var report = new Baker(root).BakeAll();
Console.WriteLine(report);
return 0;
