namespace LastLine.Data;

/// <summary>
/// Row of the chapter table "chapter", one per level. Each of the three enemy groups has enemy ids and counts
/// for the left and the right side ("|"-separated, "0" for none) and a side order (1 left first, 2 right first,
/// 3 both at once); groups 2 and 3 may come on a timer.
/// </summary>
public sealed class LevelData
{
    public int chapter_chapter;
    public string? chapter_tips;
    public int chapter_level;
    public string? chapter_leftenemy1;
    public string? chapter_leftquantity1;
    public string? chapter_rightenemy1;
    public string? chapter_rightquantity1;
    public int chapter_sequence1;
    public string? chapter_leftenemy2;
    public string? chapter_leftquantity2;
    public string? chapter_rightenemy2;
    public string? chapter_rightquantity2;
    public int chapter_sequence2;
    public float chapter_time2;
    public string? chapter_leftenemy3;
    public string? chapter_leftquantity3;
    public string? chapter_rightenemy3;
    public string? chapter_rightquantity3;
    public int chapter_sequence3;
    public float chapter_time3;
}
