namespace LastLine.Services;

/// <summary>The platform's cloud game saves of one player (by account object id).</summary>
public interface ICloudSaveStore
{
    /// <summary>The player's saves in the store's order (oldest first: the last one is the latest).</summary>
    Task<IReadOnlyList<CloudGameSave>> ListAsync(string userId);

    /// <summary>Keeps a new save with the bytes of <paramref name="localFile"/>, unchanged; fails with an exception.</summary>
    Task<CloudGameSave> SaveAsync(string userId, CloudGameSave save, string localFile);

    Task DeleteAsync(string userId, CloudGameSave save);

    /// <summary>The text of a save's file; fails with an exception when it cannot be read.</summary>
    Task<string> DownloadTextAsync(string userId, CloudGameSave save);
}
