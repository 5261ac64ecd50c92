using Engine;
using Engine.UI;

namespace FrameWork;

/// <summary>A distance-field text style: a colour-gradient preset and an outline colour and size.</summary>
public class SdfStylePreset : DataObject
{
    public SdfColorGradient? ColorGradient;
    public Color OutLineColor = Color.black;
    public float OutLineSize;
}
