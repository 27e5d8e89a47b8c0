/*
 * Walks the recipe folder, renders each JSON recipe through Synth, encodes it as WAV and writes a
 * manifest tying the output to its source by hash. Recipes yields the path pairs lazily, and none
 * when the folder is missing; Bake consumes them and returns each output path, whatever
 * FileWrite.IfChanged did.
 */
using LastLine.Bake.Pipeline;

namespace LastLine.Bake.Sounds;

/// <summary>Synthesises every recipe of art/sounds/ into assets/&lt;same path&gt;.wav.</summary>
public static class SoundBaker
{
    public static IEnumerable<(string Recipe, string Output)> Recipes(string root)
    {
        var dir = Path.Combine(root, SoundRecipe.Folder);
        if (!Directory.Exists(dir)) yield break;
        // Ordinal order keeps the sequence the same under every culture.
        foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var logical = Path.GetRelativePath(dir, file).Replace('\\', '/')[..^".json".Length];
            yield return (RepoRoot.Relative(root, file), $"assets/{logical}.wav");
        }
    }

    public static List<string> Bake(string root)
    {
        var written = new List<string>();
        foreach (var (recipe, output) in Recipes(root))
        {
            var full = Path.Combine(root, recipe);
            var samples = Synth.Render(SoundRecipe.Load(full));
            var outFull = Path.Combine(root, output);
            FileWrite.IfChanged(outFull, WavFile.Encode(samples));
            var manifest = new BakeManifest { Output = output, Baker = Baker.Version };
            manifest.Sources[recipe] = Hashing.OfFile(full);
            // Hashes the file on disk, so the WAV must be written first.
            manifest.Outputs[output] = Hashing.OfFile(outFull);
            manifest.Write(root);
            written.Add(output);
        }
        return written;
    }
}
