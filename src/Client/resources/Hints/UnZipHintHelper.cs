using System.Text;
using System.Text.Json;
using Engine;

namespace Client.Library;

/// <summary>Loads "UnzipHint.json" (downloaded copy first), picks the current language's texts and gives the packaged version.</summary>
public class UnZipHintHelper : SingletonScriptable<UnZipHintHelper>
{
    private static readonly JsonSerializerOptions s_json = new();

    public UnzipHint? unzipHint;
    public LanHintItem? hintItem;
    public bool loaded;

    protected override void OnDestroy() => MsgCenter.Unsubscribe(SysMsgDef.Notify_LocalizeChanged, OnLocalizeChanged);

    protected override void AfterCreate() => MsgCenter.Subscribe(SysMsgDef.Notify_LocalizeChanged, OnLocalizeChanged);

    /// <summary>Drops the loaded flag so the next <see cref="init"/> reads the files again; the texts stay until then.</summary>
    public override void Clear() => loaded = false;

    private void OnLocalizeChanged(object? _)
    {
        Clear();
        init(null);
    }

    /// <summary>Calls <paramref name="onFinished"/> at once when loaded, else after a load.</summary>
    public void init(ActionDelegate? onFinished)
    {
        if (loaded)
        {
            onFinished?.Invoke();
            return;
        }
        _ = LoadAsync(onFinished);
    }

    public LanHintItem? CheckLanHint() => hintItem;

    public string? CheckInstallVersion() => unzipHint?.version;

    /// <summary>Always finishes: a missing or damaged packaged copy leaves the texts empty (error logged) so start-up goes on.</summary>
    private async Task LoadAsync(ActionDelegate? onFinished)
    {
        try
        {
            var downloaded = ReadDownloaded();
            await Frames.Next();
            // A packaged copy that is a plain file is read at once; one inside a package by web request, over frames.
            if (!PackagedFile.TryReadLocal(ResourceSettings.LocalUnzipHintPath, out var packaged))
                packaged = await ReadPackaged() ?? Array.Empty<byte>();
            var packagedHint = Parse(packaged, out var packagedError);
            if (packagedHint is null)
                EngineLog.Error("UnzipHint.json at {0} is missing or unreadable ({1}); the hint texts are empty",
                    ResourceSettings.LocalUnzipHintPath, packagedError);
            var chosen = packagedHint;
            if (downloaded is { Length: > 0 })
            {
                // A damaged downloaded copy must not stop start-up: the packaged texts take its place.
                chosen = Parse(downloaded, out var downloadedError) ?? packagedHint;
                if (ReferenceEquals(chosen, packagedHint))
                    EngineLog.Error("UnzipHint.json at {0} is damaged ({1}); using the packaged copy",
                        ResourceSettings.DownloadUnzipHintPath, downloadedError);
            }
            chosen ??= new UnzipHint { desp = new List<LanHintItem>() };
            chosen.version = packagedHint?.version;
            unzipHint = chosen;
            hintItem = Choose(chosen);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            EngineLog.Exception(e, "UnzipHint.json");
            unzipHint = new UnzipHint { desp = new List<LanHintItem>() };
            hintItem = null;
        }
        loaded = true;
        onFinished?.Invoke();
    }

    private static byte[]? ReadDownloaded()
    {
        var path = ResourceSettings.DownloadUnzipHintPath;
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("UnzipHint.json at {0} could not be read: {1}", path, e.Message);
            return null;
        }
    }

    private static async Task<byte[]?> ReadPackaged()
    {
        var request = WebRequest.Get(ResourceSettings.LocalUnzipHintPath);
        try
        {
            request.Send();
            await Frames.Until(() => request.IsDone);
            return request.Error is null ? request.Bytes : null;
        }
        finally { request.Dispose(); }
    }

    /// <summary>Base64 text of UTF-8 JSON; null, with the reason, when it is not.</summary>
    internal static UnzipHint? Parse(byte[]? bytes, out string? error)
    {
        error = null;
        if (bytes is null || bytes.Length == 0)
        {
            error = "no bytes";
            return null;
        }
        try
        {
            var json = Convert.FromBase64String(Encoding.UTF8.GetString(bytes).Trim());
            return JsonSerializer.Deserialize<UnzipHint>(json, s_json) ?? throw new JsonException("null document");
        }
        catch (Exception e) when (e is FormatException or JsonException or DecoderFallbackException or InvalidOperationException)
        {
            // The JSON reader raises InvalidOperationException for text that is not UTF-8 inside a string.
            error = e.Message;
            return null;
        }
    }

    /// <summary>The last set listing the language, else the last one listing the configured default language.</summary>
    internal static LanHintItem? Choose(UnzipHint hint)
    {
        var language = StoredPrefs.GetString("currentLanguage", "");
        if (string.IsNullOrEmpty(language)) language = Application.SystemLanguage;
        var fallbackLanguage = ConfigUtil.instance.loadStrValue("defaultLanguage", "");
        LanHintItem? match = null, fallback = null;
        foreach (var item in hint.desp ?? new List<LanHintItem>())
        {
            if (item is null) continue;
            if (item.hasLan(language)) match = item;
            else if (item.hasLan(fallbackLanguage)) fallback = item;
        }
        return match ?? fallback;
    }

    internal static void ResetForNewRun() => _instance = null;
}
