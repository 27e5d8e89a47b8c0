/*
 * Holds the scenery colours of chapters 1 to 20 in one static table, built once when the type is
 * first used. A row is plain data with no behaviour. Its colours are written as "#" plus six hex
 * digits, the form that Colour.Mix can read, so an entry can be passed straight to the shading
 * helpers.
 */
namespace LastLine.Bake.Art;

/// <summary>The colours of one chapter: sky (top, bottom), far and near scenery, ground, and an accent for lights.</summary>
public sealed record ChapterPalette(int Chapter, string Name, string SkyTop, string SkyBottom, string Far, string Near, string Ground, string Accent)
{
    /// <summary>
    /// Rows stand in chapter order without gaps, so chapter n is at index n - 1: All[5] is chapter
    /// 6. Names are not unique, as chapters 3 and 6 share one but differ in colours, so look rows
    /// up by Chapter. The readonly keyword protects the reference only, and the elements must be
    /// left alone.
    /// </summary>
    public static readonly ChapterPalette[] All =
    [
        new(1, "翻越密林", "#7cc8f0", "#d8f2ff", "#5fa86a", "#2f7a45", "#6b4a2e", "#ffe27a"),
        new(2, "通过山林", "#8fb8e8", "#e6f0ff", "#7a95b8", "#3d8a5a", "#7a5a3a", "#fff0b0"),
        new(3, "通过雪山", "#6aa8e8", "#e8f4ff", "#a8c4e0", "#e8f2fa", "#d8e6f2", "#ffffff"),
        new(4, "城堡之旅", "#f08a5a", "#ffd8a0", "#b06a6a", "#6a4a5a", "#8a6a4a", "#ffd23a"),
        new(5, "古树奇遇", "#9ad08a", "#f0f8c8", "#6aa860", "#3a7a3a", "#6a5a2a", "#fff2a0"),
        new(6, "通过雪山", "#1a2a5a", "#4a6aa0", "#6a88b8", "#c8daf0", "#b8cce4", "#7dffc8"),
        new(7, "墓地", "#2a1f4a", "#6a4a8a", "#3a3060", "#2a2440", "#3a3448", "#e8f0ff"),
        new(8, "精灵之地", "#f0a0d0", "#d0f0ff", "#a0d8c8", "#60b8a0", "#5a8a6a", "#fff6c0"),
        new(9, "东方之岛", "#ffb070", "#ffe8c0", "#d88a6a", "#4a7a6a", "#d8c090", "#ff4a3a"),
        new(10, "神秘庙宇", "#70c0a0", "#e0f8d0", "#5a9a7a", "#2f6a4a", "#8a7a5a", "#ffd23a"),
        new(11, "航海之旅", "#60b8f0", "#e0f4ff", "#3a88c8", "#2a6aa8", "#e8d8a0", "#ffffff"),
        new(12, "埋骨塔", "#4a4058", "#a09080", "#6a5a58", "#3a3038", "#5a4a40", "#f0e8d0"),
        new(13, "骑士之地", "#80a8e0", "#f0f0e0", "#8a9aa8", "#5a6a7a", "#7a8a4a", "#ffc23d"),
        new(14, "冰封洞穴", "#1a4a6a", "#60b8d8", "#4a90b8", "#a8e8f8", "#90c8e0", "#e0ffff"),
        new(15, "荒诞之地", "#ff9ad0", "#b0f0ff", "#c080ff", "#ff80b0", "#f0d060", "#80ffd0"),
        new(16, "痛苦炼狱", "#3a0a10", "#a02a1a", "#5a1a1a", "#2a0a0a", "#3a1a14", "#ff7a2a"),
        new(17, "火山领域", "#5a2a2a", "#ff8a4a", "#6a3a30", "#3a2020", "#4a2a20", "#ffb23a"),
        new(18, "萤火丛林", "#0a2a2a", "#2a5a4a", "#1a4a3a", "#0f3024", "#1a3020", "#d8ff6a"),
        new(19, "奇怪的森林", "#3a1a5a", "#9a6ab8", "#5a3a7a", "#3a1a4a", "#3a2a3a", "#c0ff60"),
        new(20, "恶魔城堡", "#1a0a1a", "#6a1a2a", "#3a1a2a", "#1a0a14", "#2a1a1a", "#ff3030"),
    ];
}
