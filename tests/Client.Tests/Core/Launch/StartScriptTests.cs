using System.Text;
using System.Text.Json;
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;

namespace Client.Tests.Core.Launch;

/// <summary>The splash from the built-in "Prefabs/start" template, on the manual clock.</summary>
public sealed class StartScriptTests : IDisposable
{
    private readonly string _packaged = Path.Combine(Path.GetTempPath(), "splash-" + Guid.NewGuid().ToString("N"));
    private readonly ClientHost _client;

    public StartScriptTests()
    {
        Directory.CreateDirectory(_packaged);
        var hint = new { version = "1.0.0", desp = new[] { new { lan = "ChineseSimplified", initGame = "init", connectServer = "connect", enterGame = "enter" } } };
        File.WriteAllBytes(Path.Combine(_packaged, "UnzipHint.json"),
            Encoding.UTF8.GetBytes(Convert.ToBase64String(JsonSerializer.SerializeToUtf8Bytes(hint))));
        _client = new ClientHost(new HostOptions { MirrorLog = false, PackagedPath = _packaged });
        BuiltinResources.Root = RepoContent.Builtin;
        Application.SystemLanguage = "ChineseSimplified";
        StartScript.ShowLogo = true;
        StartScript.FadeOutFinished = false;
        bool loaded = false;
        UnZipHintHelper.instance.init(() => loaded = true);
        Assert.True(_client.Host.RunUntilReal(() => loaded, 10));
    }

    public void Dispose()
    {
        _client.Dispose();
        StartScript.ShowLogo = true;
        Directory.Delete(_packaged, true);
    }

    private HeadlessHost Host => _client.Host;

    /// <summary>Instantiates the splash and runs the frame in which it starts; returns that frame's game time.</summary>
    private double Splash(out SceneObject splash)
    {
        splash = BuiltinResources.Load<SceneTemplate>("Prefabs/start")!.Instantiate();
        Host.RunFrames(1);
        return Time.GameTimeDouble;
    }

    private static Text HintText(SceneObject splash) => splash.Transform.Find("Bg/Text")!.SceneObject.GetComponent<Text>()!;

    private void StepTo(double started, double seconds) => Host.Step(started + seconds - Time.GameTimeDouble);

    [Fact]
    public void With_the_default_durations_the_logo_sequence_ends_four_seconds_after_the_start()
    {
        var started = Splash(out var splash);
        var logo = splash.Transform.Find("Logo")!.SceneObject.GetComponent<MaskableGraphic>()!;
        Assert.Equal(0f, logo.Color.a);
        Assert.False(splash.Transform.Find("Bg")!.SceneObject.ActiveSelf);
        StepTo(started, 2.0);
        Assert.True(logo.Color.a > 0.9f, $"alpha {logo.Color.a} while the logo is kept");
        StepTo(started, 3.95);
        Assert.False(StartScript.FadeOutFinished);
        StepTo(started, 4.05);
        Assert.True(StartScript.FadeOutFinished);
        Assert.Equal(0f, logo.Color.a);
        // Without "prebattlePlayed" there is no hint walk.
        StepTo(started, 6);
        Assert.False(splash.Transform.Find("Bg")!.SceneObject.ActiveSelf);
        Assert.Equal("", HintText(splash).text);
        Assert.Empty(_client.Errors);
    }

    [Fact]
    public void With_prebattlePlayed_the_hint_walks_through_the_three_texts_from_three_seconds_on()
    {
        StoredPrefsEx.SetBool("prebattlePlayed", true);
        var started = Splash(out var splash);
        var text = HintText(splash);
        StepTo(started, 2.95);
        Assert.False(text.SceneObject.ActiveInHierarchy);
        Assert.Equal("", text.text);
        var seen = new List<(double at, string text)>();
        var last = text.text;
        while (Time.GameTimeDouble - started < 5.5)
        {
            Host.Step(1.0 / 60);
            if (text.text != last) seen.Add((Time.GameTimeDouble - started, last = text.text));
        }
        Assert.Equal(new[] { "init", "connect", "enter" }, seen.Select(s => s.text));
        // Each wait resumes in the first frame past its end, so a frame of lag may add up over the walk.
        Assert.All(seen.Zip(new[] { 3.0, 4.0, 5.0 }), p => Assert.InRange(p.First.at, p.Second - 0.001, p.Second + 0.07));
        Assert.True(text.SceneObject.ActiveInHierarchy);
        // The text pulses back and forth without end.
        var alphas = new List<float>();
        for (int i = 0; i < 150; i++) { Host.Step(1.0 / 60); alphas.Add(text.Color.a); }
        Assert.True(alphas.Max() > 0.9f && alphas.Min() < 0.1f, $"alpha between {alphas.Min()} and {alphas.Max()}");
        Assert.Empty(_client.Errors);
    }

    [Fact]
    public void A_splash_that_was_asked_for_no_logo_finishes_at_once_and_the_next_one_plays_the_logo()
    {
        StartScript.ShowLogo = false;
        Splash(out var first);
        Assert.True(StartScript.FadeOutFinished);
        Assert.True(StartScript.ShowLogo);
        EngineObject.DestroyImmediate(first);

        var started = Splash(out _);
        Assert.False(StartScript.FadeOutFinished);
        StepTo(started, 3.95);
        Assert.False(StartScript.FadeOutFinished);
        StepTo(started, 4.05);
        Assert.True(StartScript.FadeOutFinished);
    }

    [Theory]
    [InlineData(1.5, "")]      // while the logo fades in: the walk never starts
    [InlineData(3.5, "init")]  // during the walk: it stops where it was
    public void Destroying_the_splash_raises_the_flag_at_once_and_no_hint_changes_afterwards(double destroyAt, string shown)
    {
        StoredPrefsEx.SetBool("prebattlePlayed", true);
        var started = Splash(out var splash);
        var text = HintText(splash);
        StepTo(started, destroyAt);
        Assert.False(StartScript.FadeOutFinished);
        Assert.Equal(shown, text.text);
        EngineObject.DestroyImmediate(splash);
        Assert.True(StartScript.FadeOutFinished);
        StepTo(started, 7);
        Assert.Equal(shown, text.text);
        Assert.True(StartScript.FadeOutFinished);
        Assert.Empty(_client.Errors);
    }
}
