using Engine;

namespace Client.Library;

public partial class ResManager
{
    private const int FirstRetryMinFrames = 5;
    private const int FirstRetryMaxFrames = 10; // exclusive
    private const double MaxRetryDelaySeconds = 5.0;

    private static readonly Random s_retryRandom = new();

    /// <summary>
    /// Fetches a bundle that neither folder has from <see cref="DownBundlePath"/> and saves it in the persistent resource folder.
    /// A bundle whose file is damaged (<paramref name="damagedPath"/>) is fetched the same way, replacing the damaged copy.
    /// Without an address it fails at once; failed requests are retried after 5 to 9 frames, the wait doubling up to 5 s.
    /// </summary>
    private async Task<AssetBundle?> FetchBundle(string bundleName, string? damagedPath = null)
    {
        if (string.IsNullOrEmpty(DownBundlePath))
            throw damagedPath is null
                ? new FileNotFoundException($"bundle {bundleName} is in neither resource folder and no download address is set")
                : new InvalidDataException($"bundle {bundleName} is damaged ({damagedPath} does not open) and no download address is set");
        if (damagedPath is not null) EngineLog.Warning("bundle {0} is damaged ({1} does not open); fetching it again", bundleName, damagedPath);
        var url = DownBundlePath + bundleName;
        var savePath = ResourceSettings.GetBundlePath(bundleName);
        for (int attempt = 0; ; attempt++)
        {
            var request = WebRequest.Get(url).Send();
            try
            {
                await Frames.Until(() => request.IsDone);
                if (request.Error is null)
                {
                    var bundle = AssetBundle.LoadFromMemory(request.Bytes, url);
                    if (bundle is not null && request.Bytes is { } bytes) Save(savePath, bytes);
                    return bundle;
                }
                EngineLog.Warning("Fetching bundle {0} failed: {1}", url, request.Error);
            }
            finally { request.Dispose(); }
            await RetryWait(attempt);
        }
    }

    private static async Task RetryWait(int attempt)
    {
        var frames = s_retryRandom.Next(FirstRetryMinFrames, FirstRetryMaxFrames);
        if (attempt == 0)
        {
            for (int i = 0; i < frames; i++) await Frames.Next();
            return;
        }
        var seconds = Math.Min(MaxRetryDelaySeconds, frames / 60.0 * Math.Pow(2, Math.Min(attempt, 16)));
        await Frames.Delay((int)(seconds * 1000), realTime: true);
    }

    private static void Save(string path, byte[] bytes)
    {
        try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
        catch (Exception e) { throw new IOException("创建目标目录失败：" + e.Message, e); }
        AtomicFile.WriteAllBytes(path, bytes);
    }
}
