using LastLine.Engine.Rendering;
using LastLine.Engine.Storage;

namespace LastLine.Services;

/// <summary>
/// Fetches a profile's avatar picture: from an HTTPS address (or a loopback one in tests), kept as a PNG file in
/// the platform folder so the host can draw it, or from a picture file of the local profile. Only PNG pictures
/// of a sane size are taken; anything else fails with its reason.
/// </summary>
public sealed class AvatarLoader(HttpClient http, string cacheFolder, TimeSpan timeout)
{
    public const int MaxBytes = 2 * 1024 * 1024;
    public const int MaxSide = 1024;
    public const string CacheFileName = "avatar-cache.png";

    public async Task<Texture> LoadAsync(string avatar)
    {
        if (string.IsNullOrWhiteSpace(avatar)) throw new InvalidDataException("没有头像地址");
        string file;
        if (avatar.Contains("://", StringComparison.Ordinal))
        {
            if (!RemoteAddress.IsAllowed(avatar, out var why)) throw new InvalidDataException($"头像地址不可用（{why}）: {avatar}");
            byte[] bytes;
            using (var cts = new CancellationTokenSource(timeout))
            {
                try
                {
                    using var response = await http.GetAsync(avatar, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                    if (!response.IsSuccessStatusCode) throw new HttpRequestException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
                    if (response.Content.Headers.ContentLength > MaxBytes) throw new InvalidDataException("头像过大");
                    bytes = await response.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    throw new TimeoutException($"头像下载超时（{timeout.TotalSeconds:0.###} 秒）");
                }
            }
            if (bytes.Length > MaxBytes) throw new InvalidDataException("头像过大");
            CheckPng(bytes);
            Directory.CreateDirectory(cacheFolder);
            file = Path.Combine(cacheFolder, CacheFileName);
            StoredFile.WriteAtomically(file, bytes);
        }
        else
        {
            file = avatar;
            var info = new FileInfo(file);
            if (!info.Exists) throw new FileNotFoundException("头像文件不存在: " + file);
            if (info.Length > MaxBytes) throw new InvalidDataException("头像过大");
        }
        if (!Texture.TryReadPngSize(file, out int w, out int h)) throw new InvalidDataException("头像不是 PNG 图片");
        if (w > MaxSide || h > MaxSide) throw new InvalidDataException($"头像尺寸过大: {w}×{h}");
        return new Texture("avatar:" + Path.GetFileName(file) + ":" + File.GetLastWriteTimeUtc(file).Ticks, w, h, file);
    }

    private static void CheckPng(byte[] bytes)
    {
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length < 24 || !bytes.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("头像不是 PNG 图片");
    }
}
