namespace LastLine.DataGen;

/// <summary>
/// Writes the formula tables under assets/Res/Data (player, chapter, UAV, award, inventory, achievement) from
/// the rules in <see cref="TableGenerator"/> and the hand-written equipment tables. With --check it only
/// compares and fails when a committed file differs from what the rules give.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool check = args.Contains("--check");
        string? root = args.SkipWhile(a => a != "--root").Skip(1).FirstOrDefault() ?? FindRepoRoot(AppContext.BaseDirectory);
        if (root is null)
        {
            Console.Error.WriteLine("LastLine.slnx not found above " + AppContext.BaseDirectory + "; pass --root DIR");
            return 2;
        }
        var dataDir = Path.Combine(root, "assets", "Res", "Data");
        var tables = TableGenerator.Generate(dataDir);
        int differing = 0;
        foreach (var (name, text) in tables)
        {
            var path = Path.Combine(dataDir, name + ".json");
            bool same = File.Exists(path) && File.ReadAllText(path) == text;
            if (check)
            {
                if (!same) { differing++; Console.Error.WriteLine("differs: " + path); }
                continue;
            }
            if (same) { Console.WriteLine("unchanged " + path); continue; }
            File.WriteAllText(path, text);
            Console.WriteLine("wrote " + path);
        }
        return differing == 0 ? 0 : 1;
    }

    private static string? FindRepoRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LastLine.slnx"))) return dir.FullName;
        return null;
    }
}
