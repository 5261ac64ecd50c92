using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;

namespace Client.Tests.Core.Launch;

/// <summary>The first-scene components that load "Game", and the frame-rate and device settings.</summary>
public sealed class BootstrapTests : IDisposable
{
    private readonly ClientHost _client = new();
    private readonly (int fps, int vsync, bool touch, int memory) _saved =
        (Application.TargetFrameRate, QualitySettings.VSyncCount, Input.MultiTouchEnabled, SystemInfo.SystemMemorySize);
    private int _gameLoads;

    public BootstrapTests() => SceneManager.Register("Game", () => _gameLoads++);

    public void Dispose()
    {
        _client.Dispose();
        (Application.TargetFrameRate, QualitySettings.VSyncCount, Input.MultiTouchEnabled, SystemInfo.SystemMemorySize) = _saved;
    }

    private static LogoScript NewLogoScript(out Slider slider, out SceneObject alert, out Button confirm)
    {
        var go = new SceneObject("Logo", typeof(RectTransform));
        go.SetActive(false);
        slider = new SceneObject("Slider", typeof(RectTransform)).AddComponent<Slider>();
        alert = new SceneObject("Alert");
        confirm = new SceneObject("Confirm", typeof(RectTransform)).AddComponent<Button>();
        var logo = go.AddComponent<LogoScript>();
        logo.slider = slider;
        logo.alert = alert;
        logo.confirmBtn = confirm;
        go.SetActive(true);
        return logo;
    }

    [Fact]
    public void LogoScript_hides_its_bar_and_alert_and_loads_Game_once_in_its_second_frame()
    {
        NewLogoScript(out var slider, out var alert, out _);
        Assert.False(slider.SceneObject.ActiveSelf);
        Assert.False(alert.ActiveSelf);
        _client.Host.RunFrames(1);
        Assert.Equal(0, _gameLoads);
        _client.Host.RunFrames(1);
        Assert.Equal(1, _gameLoads);
        _client.Host.RunFrames(30);
        Assert.Equal(1, _gameLoads);
    }

    [Fact]
    public void LogoScript_confirm_button_quits()
    {
        NewLogoScript(out _, out _, out var confirm);
        _client.Host.RunFrames(1);
        Assert.False(_client.Host.QuitRequested);
        confirm.OnClick.Invoke();
        Assert.True(_client.Host.QuitRequested);
    }

    [Fact]
    public void StartView_loads_Game_as_it_wakes()
    {
        new SceneObject("StartView").AddComponent<StartView>();
        Assert.Equal(1, _gameLoads);
        _client.Host.RunFrames(3);
        Assert.Equal(1, _gameLoads);
    }

    [Theory]
    [InlineData(512, null, true)]     // default threshold 1024 MB
    [InlineData(2048, null, false)]
    [InlineData(2048, 4096, true)]
    [InlineData(1024, 1024, false)]   // below, not at
    public void InitBehaviour_applies_60_fps_without_vsync_or_multi_touch_and_the_low_memory_flag(int memoryMb, int? minClearMemSize, bool needSaveMem)
    {
        Application.TargetFrameRate = -1;
        QualitySettings.VSyncCount = 1;
        Input.MultiTouchEnabled = true;
        SystemInfo.SystemMemorySize = memoryMb;
        if (minClearMemSize is int min) ConfigUtil.SetOverride("minClearMemSize", min);
        bool loaded = false;
        ConfigUtil.instance.init(() => loaded = true);
        Assert.True(_client.Host.RunUntilReal(() => loaded, 10));

        var settings = InitBehaviour.instance;
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal(0, QualitySettings.VSyncCount);
        Assert.False(Input.MultiTouchEnabled);
        Assert.Equal(needSaveMem, settings.NeedSaveMem);

        QualitySettings.VSyncCount = 1;
        settings.TargetFrameRate = 30;
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Equal(0, QualitySettings.VSyncCount);
    }
}
