/*
 * Feeds made-up server answers to the update manager and checks what it decides: report true for
 * an update, report false when there is none or the answer is refused, or show a warning. Answer
 * passes the response in, runs a few frames and returns what the callback got. Warnings are
 * captured through a static delegate and platform calls through a recording activity, so a test
 * can press the confirm button itself. The stored resVersion, "1.0.0" at the start, shows whether
 * an answer was accepted as final.
 */
using Client.Library;
using Engine;

namespace Client.Tests.Resources.Update;

public sealed class CheckAnswerTests : UpdateFixture
{
    private readonly List<(string title, string content, string sure, ActionDelegate? onSure)> _warnings = new();
    private readonly Native.RecordingActivity _activity = Native.RecordingActivity.WithVoids("init", "gameUpdate");

    public CheckAnswerTests()
    {
        SysDelegate.showWarning = (t, c, s, a) => _warnings.Add((t, c, s, a));
        // Put in place before the init call, so that platform calls from there on land in the
        // recorder.
        AndroidBridge.CurrentActivity = _activity;
        SDKHelper.instance.init();
    }

    public override void Dispose()
    {
        // The delegate and the network state are static and would leak into later tests.
        SysDelegate.showWarning = null;
        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        base.Dispose();
    }

    /// <summary>
    /// The name is appended as it stands, so "a.zip?v=2" becomes an address with a query.
    /// </summary>
    private static UrlInfo U(string name, long size = 100) => new() { url = "http://127.0.0.1:1/update/" + name, size = size };

    /// <summary>
    /// Null means the callback had not run after three frames, which is how a test sees that the
    /// manager is waiting or has stopped at a warning. The task is not awaited for that reason.
    /// </summary>
    private bool? Answer(CheckResourceResp resp)
    {
        bool? reported = null;
        _ = Manager.OnCheckAnswer(resp, b => reported = b);
        Client.Host.RunFrames(3);
        return reported;
    }

    [Theory]
    [InlineData("1.0.5", "1.0.5")]
    [InlineData("", "1.0.0")]
    [InlineData("1.0.x", "1.0.0")]
    public void Nothing_to_do_stores_only_a_version_that_parses(string version, string stored)
    {
        Assert.False(Answer(new CheckResourceResp { status = 0, version = version }));
        Assert.Equal(stored, StoredPrefs.GetString("resVersion"));
        Assert.Equal(version == "1.0.x", Client.Errors.Any(e => e.Contains("does not parse")));
    }

    /// <summary>
    /// As sums of bits, 5 is 4 + 1, 9 is 8 + 1 and 12 is 8 + 4. Bit 4 gives the store text and wins
    /// over 8, and either one outranks the update bit and its listed archive.
    /// </summary>
    [Theory]
    [InlineData(5, "去商店")]
    [InlineData(9, "去下载")]
    [InlineData(12, "去商店")]
    public void Package_updates_warn_and_never_report(int status, string content)
    {
        var resp = new CheckResourceResp { status = status, storeUrl = "market://game", version = "1.0.5" };
        resp.updateFiles.Add(U("a.zip"));
        Assert.Null(Answer(resp));
        var w = Assert.Single(_warnings);
        Assert.Equal(("提示", content, "确定"), (w.title, w.content, w.sure));
        w.onSure!();
        Assert.Equal(new object?[] { "market://game" }, _activity.Calls.Single(c => c.method == "gameUpdate").args);
        Assert.Equal("1.0.0", StoredPrefs.GetString("resVersion"));
    }

    [Fact]
    public void Update_reports_true_without_storing_and_sets_the_bundle_address()
    {
        var resp = new CheckResourceResp { status = 3, version = "1.0.5", bundleUrl = "http://127.0.0.1:1/bundles" };
        resp.updateFiles.Add(U("a.zip"));
        resp.backUpdateFiles.Add(U("b.zip"));
        Assert.True(Answer(resp));
        // The version stays old at this point: true only announces that there are archives to
        // fetch.
        Assert.Equal("1.0.0", StoredPrefs.GetString("resVersion"));
        // The address was given without a closing slash, and one is added.
        Assert.Equal("http://127.0.0.1:1/bundles/", ResManager.instance.DownBundlePath);
        Assert.False(Manager.backUpdating);
    }

    [Fact]
    public void Update_bit_with_no_archives_falls_through_and_back_bit_with_none_is_plain()
    {
        Assert.False(Answer(new CheckResourceResp { status = 1, version = "1.0.6" }));
        Assert.Equal("1.0.6", StoredPrefs.GetString("resVersion"));
        Assert.False(Answer(new CheckResourceResp { status = 2, version = "1.0.7" }));
        Assert.Equal("1.0.7", StoredPrefs.GetString("resVersion"));
    }

    [Theory]
    [InlineData("1.0.x", "a.zip", "a.zip")]
    [InlineData("1.0.5", "a.zip", "a.zip?v=2")]
    [InlineData("1.0.5", "a.zip", "")]
    public void Update_answers_with_a_bad_version_or_clashing_names_are_refused(string version, string first, string second)
    {
        var resp = new CheckResourceResp { status = 1, version = version };
        resp.updateFiles.Add(U(first));
        resp.updateFiles.Add(U(second));
        Assert.False(Answer(resp));
        Assert.Contains(Client.Errors, e => e.Contains("CheckResource answer refused"));
        Assert.Equal("1.0.0", StoredPrefs.GetString("resVersion"));
    }

    [Fact]
    public void Large_download_on_a_mobile_network_asks_first()
    {
        // The limit is compared with a total: 6 MB + 4 MB = 10 MB, above the 5 MB allowed without
        // asking. Off a mobile network the same answer passes without a question.
        var resp = new CheckResourceResp { status = 1, version = "1.0.5", noHintSize = 5L * 1024 * 1024 };
        resp.updateFiles.Add(U("a.zip", 6L * 1024 * 1024));
        resp.updateFiles.Add(U("b.zip", 4L * 1024 * 1024));
        Assert.True(Answer(resp));
        Assert.Empty(_warnings);

        Application.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        var reported = Answer(resp);
        Assert.Null(reported);
        var w = Assert.Single(_warnings);
        Assert.Equal("需要下载10.00MB", w.content);
        bool? after = null;
        _ = Manager.OnCheckAnswer(resp, b => after = b);
        // The earlier unanswered question is still in the list, so the last one is confirmed; only
        // then does its callback get true.
        _warnings[^1].onSure!();
        Client.Host.RunFrames(2);
        Assert.True(after);
    }
}
