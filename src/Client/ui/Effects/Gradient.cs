using Engine;
using Engine.UI;

/// <summary>Colours a graphic with a vertical two-colour gradient, bottom to top.</summary>
/// <remarks>A mesh whose vertices all share one height has no span to blend over: it takes the top colour.</remarks>
public class Gradient : BaseMeshEffect
{
    private readonly List<UIVertex> _stream = new();

    public Color32 topColor = new(255, 255, 255, 255);
    public Color32 bottomColor = new(0, 0, 0, 255);

    /// <summary>The colour at the top; setting it does not redraw the graphic.</summary>
    public Color32 TopColor { get => topColor; set => topColor = value; }
    /// <summary>The colour at the bottom; setting it does not redraw the graphic.</summary>
    public Color32 BottomColor { get => bottomColor; set => bottomColor = value; }

    public void SetColor(Color startColor, Color endColor)
    {
        topColor = startColor;
        bottomColor = endColor;
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled) return;
        vh.GetUIVertexStream(_stream);
        if (_stream.Count == 0) return;
        float top = _stream[0].position.y, bottom = top;
        foreach (var v in _stream)
        {
            if (v.position.y > top) top = v.position.y;
            else if (v.position.y < bottom) bottom = v.position.y;
        }
        float span = top - bottom;
        for (int i = 0; i < _stream.Count; i++)
        {
            var v = _stream[i];
            float t = span > 0 ? Mathf.Clamp01((v.position.y - bottom) / span) : 1f;
            v.color = Color32.Lerp(bottomColor, topColor, t);
            _stream[i] = v;
        }
        vh.Clear();
        vh.AddUIVertexTriangleStream(_stream);
    }
}
