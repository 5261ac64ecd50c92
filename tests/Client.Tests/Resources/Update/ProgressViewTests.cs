/*
 * Drives the on-screen progress panel through broadcast messages and direct calls, then inspects
 * the scene objects it changes. Create attaches the view below an object named "Canvas", making
 * one if none exists, and the panel stays closed until a message or UpdateView opens it. Message
 * arguments travel as an object array whose boxed types matter, with the text set last where one
 * is needed. Each test gets a new host, so no canvas is carried over from another test.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;

namespace Client.Tests.Resources.Update;

public sealed class ProgressViewTests : IDisposable
{
    private readonly ClientHost _client = new();
    private readonly LanHintItem _hint = new()
    {
        textDownload = "下载中", textDownloadFinished = "下载完成", textDownloadUnzip = "解压中",
        textDownloadUnzipFinished = "解压完成", CheckResource = "检查资源",
    };

    /// <summary>
    /// Field initializers run before this body, so the host exists and the client's statics are
    /// already reset when the root is set.
    /// </summary>
    public ProgressViewTests() => BuiltinResources.Root = RepoContent.Builtin;

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// Searches from the canvas down, so it also proves where the view hangs; a missing node on the
    /// path ends the test with a null reference.
    /// </summary>
    private static Text TextAt(string path) => SceneObject.Find("Canvas")!.Transform.Find("ProgressViewHelper/DecompressPanel/" + path)!.SceneObject.GetComponent<Text>()!;

    [Fact]
    public void Created_closed_under_a_new_canvas_and_opened_by_the_first_message()
    {
        // Checks the precondition: with a canvas already present, the test would not show that
        // Create makes one.
        Assert.Null(SceneObject.Find("Canvas"));
        var view = ResourceProgressViewHelper.Create(false);
        var canvas = SceneObject.Find("Canvas");
        Assert.NotNull(canvas);
        Assert.Equal("UILayer", canvas!.GetComponent<Canvas>()!.SortingLayerName);
        Assert.Same(canvas.Transform, view.Transform.Parent);
        var panel = view.Transform.Find("DecompressPanel")!.SceneObject;
        Assert.False(panel.ActiveSelf);
        MsgCenter.Broadcast(SysMsgDef.Notify_CheckResource, new object?[] { _hint });
        Assert.True(panel.ActiveSelf);
        Assert.Equal("检查资源", TextAt("bottom/Text_Info").text);
    }

    [Fact]
    public void Download_shows_megabytes_and_the_slider_share_then_extraction_hides_the_size()
    {
        var view = ResourceProgressViewHelper.Create(false);
        // Both sizes must be boxed as long, hence the cast and the L suffix. 1.5 MB is 1572864
        // bytes, and 1572864 / 10485760 gives the slider value 0.15.
        MsgCenter.Broadcast(SysMsgDef.Notify_ShowDown, new object?[] { (long)(1.5 * 1024 * 1024), 10L * 1024 * 1024, _hint });
        Assert.Equal("1.50M/10.00M", TextAt("bottom/size").text);
        Assert.True(TextAt("bottom/size").SceneObject.ActiveSelf);
        var slider = view.GetComponentInChildren<Slider>(includeInactive: true)!;
        Assert.Equal(0.15f, slider.Value, 4);
        Assert.Equal("下载中", TextAt("bottom/Text_Info").text);

        // A share of exactly 1 selects the finished text; the size label belongs to downloads and
        // is hidden again.
        MsgCenter.Broadcast(SysMsgDef.Notify_ShowUnZip, new object?[] { 1.0f, _hint });
        Assert.Equal("解压完成", TextAt("bottom/Text_Info").text);
        Assert.False(TextAt("bottom/size").SceneObject.ActiveSelf);

        MsgCenter.Broadcast(SysMsgDef.Notify_CheckResource, new object?[] { _hint });
        // The check message carries no share, so the slider keeps the 1 left by the extraction.
        Assert.Equal(1f, slider.Value);
        MsgCenter.Broadcast(SysMsgDef.Notify_Version, "1.0.1");
        Assert.Equal("1.0.1", TextAt("bottom/VersionNumTxt").text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_existing_canvas_is_reused_and_the_size_starts_hidden(bool hideBottomImage)
    {
        // This object has no Canvas component, so the view must find its parent by name alone.
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        var view = ResourceProgressViewHelper.Create(hideBottomImage);
        Assert.Same(canvas.Transform, view.Transform.Parent);
        Assert.IsType<RectTransform>(view.Transform);
        Assert.False(TextAt("bottom/size").SceneObject.ActiveSelf);
        Assert.NotNull(TextAt("bottom/Text_Info"));
        Assert.NotNull(TextAt("bottom/VersionNumTxt"));
    }

    [Fact]
    public void UpdateView_opens_the_panel_and_shows_the_finished_text_from_one()
    {
        var view = ResourceProgressViewHelper.Create(false);
        var panel = view.Transform.Find("DecompressPanel")!.SceneObject;
        var slider = view.GetComponentInChildren<Slider>(includeInactive: true)!;
        // A range other than 0 to 1 shows that UpdateView resets the maximum; otherwise 0.5 would
        // fill only a tenth of the bar.
        slider.MaxValue = 5;
        view.UpdateView(0.5f, "释放中", "释放完成");
        Assert.True(panel.ActiveSelf);
        Assert.Equal((1f, 0.5f), (slider.MaxValue, slider.Value));
        Assert.Equal("释放中", TextAt("bottom/Text_Info").text);
        view.UpdateView(1f, "释放中", "释放完成");
        Assert.Equal("释放完成", TextAt("bottom/Text_Info").text);
        view.Close();
        Assert.False(panel.ActiveSelf);
        view.Open();
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void A_malformed_message_opens_the_panel_and_changes_nothing_else()
    {
        var view = ResourceProgressViewHelper.Create(false);
        MsgCenter.Broadcast(SysMsgDef.Notify_ShowDown, new object?[] { 1, 2, _hint }); // 32-bit sizes: not a download message
        // The payload is a bare string instead of an array with a share and a text set, so no text
        // or slider value can be taken from it.
        MsgCenter.Broadcast(SysMsgDef.Notify_ShowUnZip, "0.5");
        Assert.True(view.Transform.Find("DecompressPanel")!.SceneObject.ActiveSelf);
        Assert.Equal("", TextAt("bottom/Text_Info").text);
        Assert.False(TextAt("bottom/size").SceneObject.ActiveSelf);
    }

    [Fact]
    public void Destroying_the_view_stops_listening_and_removes_the_panel()
    {
        var view = ResourceProgressViewHelper.Create(false);
        EngineObject.DestroyImmediate(view.SceneObject);
        // Would reach the destroyed view if its subscription had outlived it. The canvas itself
        // stays, and only the helper below it is gone.
        MsgCenter.Broadcast(SysMsgDef.Notify_ShowDown, new object?[] { 1L, 2L, _hint });
        Assert.Null(SceneObject.Find("Canvas")!.Transform.Find("ProgressViewHelper"));
    }
}
