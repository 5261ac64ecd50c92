using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Resources.Update;

/// <summary>A client host with its own packaged folder, the installed version set and the update manager at hand.</summary>
public abstract class UpdateFixture : IDisposable
{
    protected readonly string Packaged = Path.Combine(Path.GetTempPath(), "update-pkg-" + Guid.NewGuid().ToString("N"));
    protected readonly ClientHost Client;

    /// <summary>With <paramref name="createManager"/>, the manager is created up front on a stored version equal to the installed one.</summary>
    protected UpdateFixture(string installVersion = "1.0.0", bool createManager = true)
    {
        Directory.CreateDirectory(Packaged);
        Client = new ClientHost(new HostOptions { MirrorLog = false, PackagedPath = Packaged });
        UnZipHintHelper.instance.unzipHint = new UnzipHint { version = installVersion };
        UnZipHintHelper.instance.hintItem = new LanHintItem
        {
            Hint = "提示", sure = "确定", updateContent = "需要下载{0}MB", updatefromStoreHint = "去商店", updatefromDownloadHint = "去下载",
        };
        if (!createManager) return;
        StoredPrefs.SetString("resVersion", installVersion);
        _ = Manager;
    }

    protected static ResourceUpdateManager Manager => ResourceUpdateManager.instance;

    protected static string ResRoot => ResourceSettings.ResRoot;

    protected void WriteRes(string rel, string text)
    {
        var path = Path.Combine(ResRoot, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public virtual void Dispose()
    {
        Client.Dispose();
        try { Directory.Delete(Packaged, true); } catch (IOException) { }
    }
}
