namespace Client.Library;

/// <summary>
/// One archive's progress, reported by whichever threads write its entries: the parts it passes on add up to at most 1,
/// so an archive stops reporting once its own share is full.
/// </summary>
internal sealed class ArchiveProgress
{
    private readonly Action<float> _report;
    private readonly object _gate = new();
    private float _sum;

    public ArchiveProgress(Action<float> report) => _report = report;

    public void Report(float part)
    {
        lock (_gate)
        {
            if (part <= 0 || _sum >= 1) return;
            if (_sum + part > 1) part = 1 - _sum;
            _sum += part;
        }
        _report(part);
    }
}
