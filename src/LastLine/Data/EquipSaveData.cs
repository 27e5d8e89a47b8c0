namespace LastLine.Data;

/// <summary>One owned or worn equipment item: its table id (0 = empty) and level.</summary>
public sealed class EquipSaveData
{
    public int id;
    public int level;

    public EquipSaveData() { }

    public EquipSaveData(int id, int level)
    {
        this.id = id;
        this.level = level;
    }

    public EquipSaveData(EquipSaveData other) : this(other.id, other.level) { }

    public void SetData(int id, int level)
    {
        this.id = id;
        this.level = level;
    }
}
