namespace LastLine.Core;

/// <summary>Where the save record is kept.</summary>
public enum SaveDataWay
{
    /// <summary>A UTF-8 text file in the persistent data folder.</summary>
    Txt = 0,
    /// <summary>The entry "PlayerData" of the key-value store.</summary>
    KeyValueStore = 1,
}
