namespace Engine.UI;

/// <summary>A raw image that shows a capture of the drawn screen: capture with a completion callback, release.</summary>
/// <remarks>The window backend captures the frame after it is drawn; the headless backend has no pixels, so the image stays empty and the callback still runs.</remarks>
public class ScreenCaptureImage : RawImage
{
    private Texture2D? _captured;
    private bool _pending;

    public bool IsCaptured => _captured is not null && !_captured.IsDestroyed;

    /// <summary>Captures the next drawn frame into the image and then calls <paramref name="onDone"/>.</summary>
    public void Capture(Action? onDone)
    {
        var backend = RenderBackends.Current;
        if (backend is null) { onDone?.Invoke(); return; }
        _pending = true;
        backend.RequestCapture(tex =>
        {
            _pending = false;
            if (IsDestroyed) { if (tex is not null) DestroyImmediate(tex); return; }
            Release();
            _captured = tex;
            Texture = tex;
            onDone?.Invoke();
        });
    }

    public bool IsCapturing => _pending;

    /// <summary>Frees the captured texture.</summary>
    public void Release()
    {
        if (_captured is not null) { Texture = null; DestroyImmediate(_captured); _captured = null; }
    }

    protected override void OnDestroy() { Release(); base.OnDestroy(); }
}
