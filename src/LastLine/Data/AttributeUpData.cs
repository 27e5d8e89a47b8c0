namespace LastLine.Data;

/// <summary>An attribute upgrade entry; no table fills it.</summary>
public sealed class AttributeUpData
{
    public int templateId;
    public string? name;
    public string? desc;
    public int grade;
    public float buffProgress;
    public int MaxLevel;
    public int AddValue;
}
