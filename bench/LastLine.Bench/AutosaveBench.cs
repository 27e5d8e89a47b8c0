using System.Text;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Storage;

namespace LastLine.Bench;

/// <summary>
/// The autosave: the record of a player some weeks in (a full bag, cards of a battle under way, every talent) written
/// by <see cref="PlayerDataManager.SaveData"/> to a real data folder, atomically and flushed to the disk. The baseline,
/// run beside it, writes the same number of bytes to the same disk the same way with no game code in between, so the
/// difference is what the game adds (the record to JSON, the stamp).
/// </summary>
public sealed class AutosaveBench
{
    private string _dir = "";
    private byte[] _bytes = [];

    public int RecordBytes => _bytes.Length;

    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "lastline-autosave-" + Environment.ProcessId);
        Directory.CreateDirectory(_dir);
        DataFolder.Override(_dir);
        Log.SetConsoleOutput(false);
        var m = PlayerDataManager.instance;
        m.OnInit();
        var pd = m.playerData;
        pd.playerLevel = 42;
        pd.curUnlockedChapter = 9;
        for (int i = 0; i < 60; i++) pd.equipList.Add(new EquipSaveData(10001 + i % 30, 1 + i % 20));
        for (int i = 0; i < 6; i++) pd.talentDatas.Add(new TalentData(i + 1, 10 + i, "天赋" + i));
        m.ChangeCurrency(CurrencyType.Gold, 987654);
        m.ChangeCurrency(CurrencyType.Diamond, 4321);
        if (!m.SaveData()) throw new InvalidOperationException("the record could not be saved");
        _bytes = File.ReadAllBytes(Path.Combine(_dir, "PlayerData.txt"));
    }

    public void Save()
    {
        if (!PlayerDataManager.instance.SaveData()) throw new InvalidOperationException("the record could not be saved");
    }

    public void WriteSameBytes() => StoredFile.WriteAtomically(Path.Combine(_dir, "baseline.txt"), _bytes);

    public string Describe() => $"  record of {_bytes.Length:N0} bytes ({Encoding.UTF8.GetString(_bytes).Length:N0} characters), written atomically and flushed";
}
