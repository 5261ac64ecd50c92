using System.Globalization;
using Engine;

namespace Client.Library;

public partial class ResourceUpdateManager
{
    public const string checkResourceUrl = "CheckResource";

    /// <summary>
    /// Asks the server what to download. Reports true when update archives must be downloaded now (call
    /// <see cref="download"/> next), false when the game goes on; in the package-update cases it never reports.
    /// </summary>
    public void checkUpdateResources(ActionBoolDelegate? onFinished, bool showLoading) => RunLogged(async () =>
    {
        var hint = Hint;
        var installVersion = InstallVersion;
        MsgCenter.Broadcast(SysMsgDef.Notify_CheckResource, new object?[] { hint });
        var infos = await CheckFileInfosAsync();
        var sdk = SDKHelper.instance;
        var req = new CheckResourceReq
        {
            version = checkVersion(),
            zoneTag = sdk.zoneTag,
            channel = sdk.channel,
            platform = "android",
            hasBackUpdated = hasBackUpdated(),
            installVersion = installVersion,
            fileInfos = infos,
        };
        HttpBehaviour.instance.HttpRequest<CheckResourceReq, CheckResourceResp>(checkResourceUrl, req,
            resp => RunLogged(() => OnCheckAnswer(resp, onFinished), "CheckResource answer"), showLoading, true);
    }, "checkUpdateResources");

    internal async Task OnCheckAnswer(CheckResourceResp resp, ActionBoolDelegate? onFinished)
    {
        checkResourceResp = resp;
        if (!string.IsNullOrEmpty(resp.bundleUrl)) ResManager.instance.DownBundlePath = resp.bundleUrl;
        var hint = Hint;
        var status = resp.status;
        if (status == 0)
        {
            StoreServerVersion(resp.version);
            onFinished?.Invoke(false);
        }
        else if ((status & CheckResourceStatus.updateFromStore) != 0)
            ShowPackageWarning(hint, hint?.updatefromStoreHint, resp.storeUrl);
        else if ((status & CheckResourceStatus.updateDownload) != 0)
            ShowPackageWarning(hint, hint?.updatefromDownloadHint, resp.storeUrl);
        else if ((status & CheckResourceStatus.update) != 0 && resp.updateFiles.Count > 0)
        {
            var refusal = !IsUsableServerVersion(resp.version) ? $"version '{resp.version}' does not parse"
                : !UpdateArchives.CheckNames(resp.updateFiles, out var bad) ? bad : null;
            if (refusal is not null)
            {
                EngineLog.Error("CheckResource answer refused: {0}", refusal);
                onFinished?.Invoke(false);
                return;
            }
            await AskDownloadSize(resp, hint);
            onFinished?.Invoke(true);
        }
        else if ((status & CheckResourceStatus.backUpdate) != 0 && resp.backUpdateFiles.Count > 0)
        {
            StoreServerVersion(resp.version);
            onFinished?.Invoke(false);
            downloadBackUpdateResource(resp.backUpdateFiles, resp.backUpdateSavedFiles);
        }
        else
        {
            StoreServerVersion(resp.version);
            onFinished?.Invoke(false);
        }
    }

    private static void ShowPackageWarning(LanHintItem? hint, string? content, string storeUrl)
    {
        if (SysDelegate.showWarning is null)
        {
            EngineLog.Error("a new package is required ({0}) but no warning hook is set", storeUrl);
            return;
        }
        SysDelegate.showWarning(hint?.Hint ?? "", content ?? "", hint?.sure ?? "", () => SDKHelper.instance.gameUpdate(storeUrl, false));
    }

    /// <summary>Before a large download on a mobile network, tells the user its size and waits for the confirm button.</summary>
    private async Task AskDownloadSize(CheckResourceResp resp, LanHintItem? hint)
    {
        long total = 0;
        foreach (var u in resp.updateFiles) total += u.size;
        if (total <= resp.noHintSize || SDKHelper.instance.isWiFi) return;
        if (SysDelegate.showWarning is null)
        {
            EngineLog.Warning("no warning hook to ask about a download of {0} bytes; downloading", total);
            return;
        }
        var pressed = false;
        SysDelegate.showWarning(hint?.Hint ?? "", FormatSizeQuestion(hint?.updateContent, total), hint?.sure ?? "", () => pressed = true);
        await Frames.Until(() => pressed);
    }

    /// <summary>The size question with the size in MB ("." decimals whatever the culture) in place of its placeholder.</summary>
    internal static string FormatSizeQuestion(string? format, long totalBytes)
    {
        var mb = FormatMegabytes(totalBytes);
        if (string.IsNullOrEmpty(format)) return mb;
        try { return string.Format(CultureInfo.InvariantCulture, format, mb); }
        catch (FormatException) { return format + " " + mb; }
    }

    /// <summary>Bytes as megabytes with two decimals, computed in 32-bit float.</summary>
    internal static string FormatMegabytes(long bytes) =>
        ((float)bytes * 0.0009765625f * 0.0009765625f).ToString("F2", CultureInfo.InvariantCulture);
}
