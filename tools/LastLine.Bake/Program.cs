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
    Console.WriteLine(new Baker(root).BakeAll());
    return 0;
}
catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FormatException or IOException or System.Text.Json.JsonException or System.Xml.XmlException)
{
    // A broken source: say which and why, and leave the earlier outputs as they were.
    Console.Error.WriteLine("Bake failed: " + e.Message);
    return 2;
}
