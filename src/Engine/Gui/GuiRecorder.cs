/*
 * Batches the GUI's quads into a private draw list and keeps a parallel list of the controls
 * placed. Between BeginFrame and EndFrame, callers set Owner, WindowId and Clip, which are stamped
 * on whatever is added next. Each add picks a command, writes vertices and indices, then updates
 * that command's counts and bounds. AppendTo later copies the commands to the frame's list, moving
 * their indices to the new vertex positions. Rectangles come in with a top-left origin and are
 * stored with a bottom-left one.
 */
using Engine.UI;

namespace Engine.Gui;

/// <summary>Collects the GUI's draws of a frame (textured quads in screen pixels) and the controls it placed.</summary>
/// <remarks>Draws are appended after the canvases' draws, so the GUI is drawn over every canvas.</remarks>
internal sealed class GuiRecorder
{
    private readonly DrawList _list = new();
    private readonly List<GuiDrawRecord> _records = new();
    /// <summary>
    /// Kept apart from the list being filled, so a reader in the middle of a frame still sees the
    /// previous frame's complete set.
    /// </summary>
    private readonly List<GuiDrawRecord> _lastRecords = new();

    public Behaviour? Owner;
    public int WindowId = -1;
    /// <summary>The clip rectangle in GUI coordinates; null when nothing clips.</summary>
    public Rect? Clip;

    public IReadOnlyList<GuiDrawRecord> LastFrame => _lastRecords;

    /// <summary>
    /// Owner, WindowId and Clip are not reset here and carry over until a caller changes them.
    /// </summary>
    public void BeginFrame() { _list.Clear(); _records.Clear(); }

    /// <summary>
    /// The same list object is refilled, so a reference taken from LastFrame changes its contents
    /// here; copy it to compare frames.
    /// </summary>
    public void EndFrame() { _lastRecords.Clear(); _lastRecords.AddRange(_records); }

    public void Record(string kind, Rect screenRect, string text, GUIStyle? style) =>
        _records.Add(new GuiDrawRecord(kind, screenRect, text, WindowId, Owner, style));

    /// <summary>A rectangle of the screen (GUI coordinates) filled with a texture tinted by a colour.</summary>
    public void AddRect(Rect r, Texture2D tex, Color32 color)
    {
        if (r.width <= 0 || r.height <= 0 || !Visible(r)) return;
        float h = Screen.Height;
        // The command must be chosen before any vertex is written, because Grow counts everything
        // from the command's start to the end of the list.
        var c = Command(tex);
        int v = _list.VertexCount;
        _list.EnsureVertices(4);
        _list.EnsureIndices(6);
        // With a screen height of 600, a rectangle from y 10 to 30 gets top 590 and bottom 570.
        float top = h - r.yMin, bottom = h - r.yMax;
        Put(r.xMin, top, 0, 1, color); Put(r.xMax, top, 1, 1, color); Put(r.xMax, bottom, 1, 0, color); Put(r.xMin, bottom, 0, 0, color);
        Quad(v);
        Grow(c, r);
    }

    /// <summary>Text quads from the generator (four vertices each, local to the rectangle's bottom-left, y up).</summary>
    public void AddTextQuads(IReadOnlyList<UIVertex> verts, Texture2D tex, Rect r)
    {
        if (!Visible(r)) return;
        float baseY = Screen.Height - r.yMax;
        var c = Command(tex);
        _list.EnsureVertices(verts.Count);
        _list.EnsureIndices(verts.Count / 4 * 6);
        // Each glyph is four vertices and six indices, so 8 vertices give 12 indices; an
        // incomplete group at the end is ignored.
        for (int i = 0; i + 3 < verts.Count; i += 4)
        {
            int v = _list.VertexCount;
            for (int k = 0; k < 4; k++)
            {
                var s = verts[i + k];
                Put(r.x + s.position.x, baseY + s.position.y, s.uv0.x, s.uv0.y, s.color);
            }
            Quad(v);
        }
        Grow(c, r);
    }

    /// <summary>
    /// Drops only what lies wholly outside the clip; a partly covered rectangle is added whole and
    /// carries the clip on its command.
    /// </summary>
    private bool Visible(Rect r) => Clip is not { } clip || clip.Overlaps(r);

    private DrawCommand Command(Texture2D tex)
    {
        var clip = Clip;
        if (_list.CommandCount > 0)
        {
            var last = _list[_list.CommandCount - 1];
            // Only the last command may be extended, which keeps the drawing order: textures A, B,
            // A give three commands, since joining both A's would move one across B.
            if (ReferenceEquals(last.Texture, tex) && ReferenceEquals(last.Source, Owner) && last.Clip == clip.HasValue
                && (!clip.HasValue || last.ClipRect == ToScreen(clip.Value))) return last;
        }
        var c = _list.Add();
        c.Texture = tex;
        c.Source = Owner;
        c.Bounds = default;
        // The highest possible layer value, matching the GUI's place over the canvases.
        c.SortingLayerValue = int.MaxValue;
        c.SortingOrder = 0;
        if (clip is { } cr) { c.Clip = true; c.ClipRect = ToScreen(cr); }
        return c;
    }

    private static Rect ToScreen(Rect guiRect) => new(guiRect.x, Screen.Height - guiRect.yMax, guiRect.width, guiRect.height);

    private void Grow(DrawCommand c, Rect guiRect)
    {
        var s = ToScreen(guiRect);
        // A command without vertices takes the rectangle as its bounds; otherwise the two are
        // united. The counts are updated afterwards because this test needs the old one.
        c.Bounds = c.VertexCount == 0 || c.Bounds.width <= 0 ? s
            : Rect.MinMaxRect(Math.Min(c.Bounds.xMin, s.xMin), Math.Min(c.Bounds.yMin, s.yMin), Math.Max(c.Bounds.xMax, s.xMax), Math.Max(c.Bounds.yMax, s.yMax));
        c.VertexCount = _list.VertexCount - c.VertexStart;
        c.IndexCount = _list.IndexCount - c.IndexStart;
    }

    private void Put(float x, float y, float u, float v, Color32 col) =>
        _list.Vertices[_list.VertexCount++] = new DrawVertex { X = x, Y = y, U = u, V = v, Color = col };

    private void Quad(int v)
    {
        var idx = _list.Indices;
        int n = _list.IndexCount;
        // Two triangles sharing a diagonal: for v = 4 the indices are 4, 5, 6 and 6, 7, 4.
        idx[n] = v; idx[n + 1] = v + 1; idx[n + 2] = v + 2; idx[n + 3] = v + 2; idx[n + 4] = v + 3; idx[n + 5] = v;
        _list.IndexCount = n + 6;
    }

    /// <summary>Appends this frame's GUI draws after the draws already in the list.</summary>
    public void AppendTo(DrawList target)
    {
        for (int i = 0; i < _list.CommandCount; i++)
        {
            var src = _list[i];
            // Text with fewer than four vertices can leave a command without indices.
            if (src.IndexCount == 0) continue;
            var c = target.Add();
            int vBase = target.VertexCount;
            target.EnsureVertices(src.VertexCount);
            target.EnsureIndices(src.IndexCount);
            Array.Copy(_list.Vertices, src.VertexStart, target.Vertices, vBase, src.VertexCount);
            target.VertexCount += src.VertexCount;
            // Indices count from the start of the whole list, so they are rebased: index 9 in a
            // command starting at 8, copied to 100, becomes 101.
            for (int k = 0; k < src.IndexCount; k++) target.Indices[target.IndexCount + k] = _list.Indices[src.IndexStart + k] - src.VertexStart + vBase;
            target.IndexCount += src.IndexCount;
            c.VertexCount = src.VertexCount; c.IndexCount = src.IndexCount;
            c.Texture = src.Texture; c.Material = null; c.Clip = src.Clip; c.ClipRect = src.ClipRect; c.Bounds = src.Bounds;
            c.Source = src.Source; c.SortingLayerValue = src.SortingLayerValue; c.SortingOrder = src.SortingOrder;
        }
    }
}
