using System.Globalization;

namespace Client.Library;

/// <summary>
/// What the update progress panel shows, computed from the update messages: the info text, the slider value, the size
/// text and whether it shows, and the version text. The panel component copies it onto its texts and slider.
/// </summary>
public sealed class UpdateProgressState
{
    public string InfoText { get; private set; } = "";
    public float SliderValue { get; private set; }
    public string SizeText { get; private set; } = "";
    public bool SizeVisible { get; private set; }
    public string VersionText { get; private set; } = "";

    /// <summary>Applies one bus message (ids 11 to 15); false for a payload of the wrong shape, which changes nothing.</summary>
    public bool Apply(int msg, object? payload)
    {
        var args = payload as object?[];
        switch (msg)
        {
            case SysMsgDef.Notify_ShowUnZipLocal when args is [float p, var h]:
                SizeVisible = false;
                UpdateView(p, (h as LanHintItem)?.textWhenUnzip, (h as LanHintItem)?.textWhenFinished);
                return true;
            case SysMsgDef.Notify_ShowUnZip when args is [float p, var h]:
                SizeVisible = false;
                UpdateView(p, (h as LanHintItem)?.textDownloadUnzip, (h as LanHintItem)?.textDownloadUnzipFinished);
                return true;
            case SysMsgDef.Notify_ShowDown when args is [long done, long total, var h]:
                ShowDownload(done, total, h as LanHintItem);
                return true;
            case SysMsgDef.Notify_CheckResource when args is [var h]:
                SizeVisible = false;
                InfoText = (h as LanHintItem)?.CheckResource ?? "";
                return true;
            case SysMsgDef.Notify_Version when payload is string v:
                VersionText = v;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Slider to the progress; the finished text from 1 on.</summary>
    public void UpdateView(float progress, string? textWhenUnzip, string? textWhenFinished)
    {
        SliderValue = progress;
        InfoText = (progress >= 1 ? textWhenFinished : textWhenUnzip) ?? "";
    }

    private void ShowDownload(long done, long total, LanHintItem? hint)
    {
        var doneMb = (float)done * 0.0009765625f * 0.0009765625f;
        var totalMb = (float)total * 0.0009765625f * 0.0009765625f;
        SizeVisible = true;
        SizeText = doneMb.ToString("F2", CultureInfo.InvariantCulture) + "M/" + totalMb.ToString("F2", CultureInfo.InvariantCulture) + "M";
        // Nothing to download reads as not started rather than a division by zero.
        UpdateView(totalMb > 0 ? doneMb / totalMb : 0f, hint?.textDownload, hint?.textDownloadFinished);
    }
}
