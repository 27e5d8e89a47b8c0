namespace LastLine.Data;

/// <summary>The record's entry for one chapter of the chapter table.</summary>
public sealed class ChapterInfo
{
    public int chapter;
    public bool isUnlock;
    public bool isPass;
    /// <summary>Number of level rows of the chapter.</summary>
    public int maxLevel;
    public float passTime;

    public ChapterInfo() { }

    public ChapterInfo(int chapter, bool isUnlock, bool isPass, int maxLevel)
    {
        this.chapter = chapter;
        this.isUnlock = isUnlock;
        this.isPass = isPass;
        this.maxLevel = maxLevel;
    }
}
