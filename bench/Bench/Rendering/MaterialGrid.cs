using Engine;
using Engine.UI;

namespace Bench.Rendering;

/// <summary>The benchmarks' UI: 2,000 small images in rows of 40 on a canvas, in blocks of equal size per material.</summary>
internal static class MaterialGrid
{
    public const int Count = 2000;

    /// <summary>Builds the images; with no materials they keep the default one.</summary>
    public static void Build(Canvas canvas, IReadOnlyList<Material> materials)
    {
        for (int i = 0; i < Count; i++)
        {
            var go = new SceneObject("g" + i, typeof(RectTransform));
            go.Transform.SetParent(canvas.Transform, false);
            var rt = (RectTransform)go.Transform;
            rt.AnchorMin = rt.AnchorMax = Vector2.zero;
            rt.SizeDelta = new Vector2(12, 20);
            rt.AnchoredPosition = new Vector2(i % 40 * 13 + 8, i / 40 * 19 + 10);
            var img = go.AddComponent<Image>();
            if (materials.Count > 0) img.Material = materials[i * materials.Count / Count];
        }
    }
}
