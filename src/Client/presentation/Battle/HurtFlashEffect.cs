using System.Collections;
using Engine;

/// <summary>
/// Flashes a scene skeleton white a few times when hit. The fill is set on the renderer's own material copies, never on
/// the shared materials other skeletons draw with.
/// </summary>
public class HurtFlashEffect : Behaviour
{
    public const int DefaultFlashCount = 3;

    public int flashCount = DefaultFlashCount;
    public Color flashColor = Color.white;
    public float interval = 1f / 60f;
    public string fillPhaseProperty = "_FillPhase";
    public string fillColorProperty = "_FillColor";
    private Renderer? meshRenderer;

    public void Flash()
    {
        if (meshRenderer == null) meshRenderer = GetComponent<Renderer>();
        if (meshRenderer == null) return;
        StartRoutine(FlashRoutine(meshRenderer));
    }

    private IEnumerator FlashRoutine(Renderer renderer)
    {
        if (flashCount < 0) flashCount = DefaultFlashCount;
        for (int i = 0; i < flashCount; i++)
        {
            Apply(renderer, 1);
            yield return new WaitForSeconds(interval);
            Apply(renderer, 0);
            yield return new WaitForSeconds(interval);
        }
        yield return null;
    }

    private void Apply(Renderer renderer, float phase)
    {
        if (renderer == null) return;
        foreach (var m in renderer.Materials)
        {
            if (m is null) continue;
            m.SetColor(fillColorProperty, flashColor);
            m.SetFloat(fillPhaseProperty, phase);
        }
    }
}
