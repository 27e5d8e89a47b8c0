using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using LastLine.Core;
using LastLine.Engine.Storage;

namespace LastLine.Services;

/// <summary>
/// The desktop's account: one local player profile kept in "account.json" of the platform folder (inside the
/// data folder): object id, open id, name, avatar (a picture file beside it, or an HTTPS address) and whether the
/// player is logged in. The first login makes the profile; logout only marks it logged out, so the next login
/// is the same account with the same cloud saves. A profile file that cannot be read is kept aside and a new one
/// is made at the next login. A profile that cannot be written fails the login with <see cref="WriteFailed"/>.
/// </summary>
public sealed class LocalPlatformAccount(string folder) : IPlatformAccount
{
    public const string FileName = "account.json";

    /// <summary>The profile could not be written.</summary>
    public const int WriteFailed = 210;

    /// <summary>No one is logged in.</summary>
    public const int NotLoggedIn = 211;

    private const int MaxFileBytes = 64 * 1024;

    public string Folder { get; } = Path.GetFullPath(folder);

    public string FilePath => Path.Combine(Folder, FileName);

    private sealed class AccountFile
    {
        public string objectId { get; set; } = "";
        public string openId { get; set; } = "";
        public string name { get; set; } = "";
        public string avatar { get; set; } = "";
        public bool loggedIn { get; set; }
    }

    public Task<PlatformUser?> GetCurrentUserAsync()
    {
        var file = Read();
        return Task.FromResult(file is { loggedIn: true } ? new PlatformUser(file.objectId) : null);
    }

    public Task<PlatformUser> LoginAsync()
    {
        var file = Read() ?? NewAccount();
        file.loggedIn = true;
        if (!Write(file, out var error))
            return Task.FromException<PlatformUser>(new PlatformException(WriteFailed, "本地账号无法保存: " + error));
        return Task.FromResult(new PlatformUser(file.objectId));
    }

    public Task LogoutAsync()
    {
        var file = Read();
        if (file is { loggedIn: true })
        {
            file.loggedIn = false;
            if (!Write(file, out var error)) MyDebuger.LogError("本地账号退出未能保存: " + error);
        }
        return Task.CompletedTask;
    }

    public Task<PlatformProfile> GetProfileAsync()
    {
        var file = Read();
        if (file is not { loggedIn: true })
            return Task.FromException<PlatformProfile>(new PlatformException(NotLoggedIn, "未登录"));
        var avatar = file.avatar;
        // a picture beside the profile is given as its full path; an address stays as it is
        if (avatar.Length > 0 && !avatar.Contains("://", StringComparison.Ordinal)) avatar = LocalPicture(avatar) ?? "";
        return Task.FromResult(new PlatformProfile(file.name, avatar, file.openId));
    }

    /// <summary>The full path of a picture file named in the profile, when it is a plain name inside the folder.</summary>
    private string? LocalPicture(string name)
    {
        if (name != Path.GetFileName(name) || name is "." or ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            MyDebuger.LogError($"本地账号的头像文件名无效 \"{name}\"");
            return null;
        }
        return Path.Combine(Folder, name);
    }

    private static AccountFile NewAccount()
    {
        var openId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        return new AccountFile
        {
            objectId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12)),
            openId = openId,
            name = "玩家" + openId[..6],
        };
    }

    private AccountFile? Read()
    {
        var path = FilePath;
        if (StoredFile.KindAt(path) == StoredFile.EntryKind.Missing) return null;
        string problem;
        if (!StoredFile.TryReadAll(path, out var bytes, out var error)) problem = error;
        else if (bytes.Length > MaxFileBytes) problem = "文件过大";
        else
        {
            try
            {
                var file = JsonSerializer.Deserialize<AccountFile>(bytes);
                if (file is not null && IsId(file.objectId) && IsId(file.openId))
                {
                    file.name ??= "";
                    file.avatar ??= "";
                    return file;
                }
                problem = "缺少账号编号";
            }
            catch (JsonException ex) { problem = ex.Message; }
        }
        var kept = StoredFile.KeepAside(path, copy: false, out var asideError);
        MyDebuger.LogError(kept is null
            ? $"本地账号文件无法读取（{problem}），也无法另存（{asideError}）"
            : $"本地账号文件无法读取（{problem}），已另存为 {kept}");
        return null;
    }

    private static bool IsId(string? id) => !string.IsNullOrEmpty(id) && id.Length <= 64 && id.All(char.IsAsciiLetterOrDigit);

    private bool Write(AccountFile file, out string error)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var json = JsonSerializer.Serialize(file, new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
            return StoredFile.TryWriteAtomically(FilePath, Encoding.UTF8.GetBytes(json), out error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }
    }
}
