/*
 * Collects the texts of the game and looks up a glyph for each character in the two bundled fonts.
 * GameTexts walks the JSON assets and the C# sources and pairs each string with the relative path
 * of its file; GlyphCoverage.Missing then maps every character without a glyph to the first such
 * path. GlyphCoverage.IsCjk splits the work: the CJK font alone must hold the characters it
 * accepts, while the rest may come from either font. The last tests use fixed inputs to check the
 * fonts' basic sets, the missing-glyph report and the literal extractor the game tests rely on.
 */
using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace LastLine.Tests.Art;

/// <summary>The bundled CJK font draws every Chinese character of the tables, templates and code.</summary>
public class CjkCoverageTests
{
    const string CjkFont = "assets/Fonts/DroidSansFallbackFull.ttf";
    const string LatinFont = "assets/Fonts/DejaVuSans.ttf";

    /// <summary>
    /// A folder that does not exist gives an empty sequence instead of an exception. The ordinal
    /// order keeps the "first in" file of a failure report the same from run to run.
    /// </summary>
    static IEnumerable<string> Files(string dir, string pattern) =>
        Directory.Exists(ArtPaths.Full(dir))
            ? Directory.EnumerateFiles(ArtPaths.Full(dir), pattern, SearchOption.AllDirectories)
                .Where(f => !f.Contains("/bin/", StringComparison.Ordinal) && !f.Contains("/obj/", StringComparison.Ordinal))
                .Order(StringComparer.Ordinal)
            : [];

    /// <summary>
    /// Walks the tree depth first. Property names are collected as well as values, while numbers,
    /// booleans and nulls add nothing; the place recorded is the file, not the position inside it.
    /// </summary>
    static void JsonStrings(JsonElement e, string where, List<(string, string)> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: into.Add((e.GetString()!, where)); break;
            case JsonValueKind.Array: foreach (var x in e.EnumerateArray()) JsonStrings(x, where, into); break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) { into.Add((p.Name, where)); JsonStrings(p.Value, where, into); }
                break;
        }
    }

    /// <summary>Every text a player can be shown: strings of every JSON asset and every string literal of the game's own code.</summary>
    static List<(string Text, string Where)> GameTexts()
    {
        var texts = new List<(string, string)>();
        foreach (var file in Files("assets", "*.json"))
        {
            var rel = Path.GetRelativePath(ArtPaths.Root, file);
            // The default parser throws on comments and trailing commas, so both are allowed here.
            // The collected strings stay usable after the document is disposed at the end of each
            // round.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            JsonStrings(doc.RootElement, rel, texts);
        }
        // The engine layers hold no player-facing text (only character classes for line breaking and the like).
        foreach (var file in Files("src/LastLine", "*.cs").Concat(Files("src/LastLine.Desktop", "*.cs")))
        {
            var rel = Path.GetRelativePath(ArtPaths.Root, file);
            texts.AddRange(CSharpStrings.Extract(File.ReadAllText(file)).Select(s => (s, rel)));
        }
        return texts;
    }

    /// <summary>
    /// Lists the characters in code point order, for example '金' U+91D1. ConvertFromUtf32 also
    /// handles code points above U+FFFF, which a cast to char would cut off.
    /// </summary>
    static string Report(SortedDictionary<int, string> missing) =>
        string.Join("\n", missing.Select(m => $"'{char.ConvertFromUtf32(m.Key)}' U+{m.Key:X4} (first in {m.Value})"));

    [Fact]
    public void TheCjkFontHasEveryChineseCharacterOfTheGame()
    {
        using var font = SKTypeface.FromFile(ArtPaths.Full(CjkFont));
        Assert.NotNull(font);
        var texts = GameTexts();
        // Guards against an empty pass: if the folders were not found, there would be no texts,
        // nothing missing, and the check below would succeed without testing anything.
        Assert.Contains(texts, t => t.Text.EnumerateRunes().Any(GlyphCoverage.IsCjk));
        var missing = GlyphCoverage.Missing(font, texts);
        Assert.True(missing.Count == 0, $"{CjkFont} lacks {missing.Count} characters:\n{Report(missing)}");
    }

    [Fact]
    public void EveryOtherCharacterOfTheGameIsInOneOfTheFonts()
    {
        using var latin = SKTypeface.FromFile(ArtPaths.Full(LatinFont));
        using var cjk = SKTypeface.FromFile(ArtPaths.Full(CjkFont));
        // Texts that hold any Chinese are shown to the player; their symbols, digits and Latin letters must draw too.
        var shown = GameTexts().Where(t => t.Text.EnumerateRunes().Any(GlyphCoverage.IsCjk));
        // Code points below 0x20, such as the line breaks inside literals, are control characters
        // with nothing to draw, so they are left out. A character counts as missing only when both
        // fonts lack it.
        var missing = GlyphCoverage.Missing([latin, cjk], shown, r => !GlyphCoverage.IsCjk(r) && r.Value >= 0x20);
        Assert.True(missing.Count == 0, $"Neither font has {missing.Count} characters:\n{Report(missing)}");
    }

    [Fact]
    public void TheLatinFontHasTheAsciiAndTheCjkFontTheCommonChinese()
    {
        using var latin = SKTypeface.FromFile(ArtPaths.Full(LatinFont));
        using var cjk = SKTypeface.FromFile(ArtPaths.Full(CjkFont));
        using var probe = new SKFont(latin);
        // The second argument is a count: 0x5E characters from 0x21 end at 0x7E, the printable
        // ASCII without the space. Glyph 0 is the font's "missing" glyph.
        var ascii = Enumerable.Range(0x21, 0x5E).Where(c => probe.GetGlyph(c) == 0).Select(c => (char)c).ToList();
        Assert.True(ascii.Count == 0, "Latin font lacks: " + string.Join("", ascii));
        // The texts the game's design fixes, a sample of what any Chinese UI needs.
        var sample = "最后防线金币不足钻石体力碎片已满级章节翻越密林恶魔城堡每日挑战通关第关攻击力生命上限恢复防御离线开局选技能，：！？（）【】。“”、%";
        var missing = GlyphCoverage.Missing(cjk, [(sample, "sample")]);
        Assert.True(missing.Count == 0, Report(missing));
    }

    [Fact]
    public void AFontWithoutChineseIsReportedCharacterByCharacter()
    {
        using var latin = SKTypeface.FromFile(ArtPaths.Full(LatinFont));
        var missing = GlyphCoverage.Missing(latin, [("金币 x10", "a.json"), ("不足，金", "b.cs")]);
        // The space, "x10" and the second 金 add no entries, but the full-width comma does, because
        // IsCjk covers it. The expected values are sorted since the keys come out in ascending
        // order.
        Assert.Equal("金币不足，".EnumerateRunes().Select(r => r.Value).Order(), missing.Keys);
        // 金 stands in both texts, and the first place seen wins.
        Assert.Equal("a.json", missing['金']);
        Assert.Equal("b.cs", missing['不']);
    }

    /// <summary>
    /// Escapes are expected decoded, and so are doubled quotes in verbatim strings. Interpolation
    /// holes stay as written, a raw string keeps its line breaks and indentation, and char literals
    /// count as texts.
    /// </summary>
    public static TheoryData<string, string[]> Sources => new()
    {
        { "var a = \"金币\"; // \"注释\"", ["金币"] },
        { "/* \"块注释\" */ Log(\"钻石\\n\");", ["钻石\n"] },
        { "var v = @\"引\"\"号\";", ["引\"号"] },
        { "var i = $\"第{n}关\";", ["第{n}关"] },
        { "var r = \"\"\"\n  原始\"文本\n  \"\"\";", ["\n  原始\"文本\n  "] },
        { "char c = '中'; var u = \"\\u4E2D\";", ["中", "中"] },
        { "var s = $@\"路径\\{x}\";", ["路径\\{x}"] },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void LiteralsAreFoundAndCommentsSkipped(string source, string[] expected)
    {
        Assert.Equal(expected, CSharpStrings.Extract(source));
    }
}
