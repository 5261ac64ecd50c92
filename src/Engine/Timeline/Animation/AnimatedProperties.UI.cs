using Engine.UI;

namespace Engine;

public static partial class AnimatedProperties
{
    // UI properties: "color" of the object's graphic; "alpha" of its canvas group, else of its graphic's colour.
    private static void RegisterUI()
    {
        Register("color", o => o.GetComponent<Graphic>() is { } g
            ? new Accessor(4, v => { var c = g.Color; v[0] = c.r; v[1] = c.g; v[2] = c.b; v[3] = c.a; }, v => g.Color = new Color(v[0], v[1], v[2], v[3]))
            : null);
        Register("alpha", o =>
        {
            if (o.GetComponent<CanvasGroup>() is { } cg) return new Accessor(1, v => v[0] = cg.Alpha, v => cg.Alpha = v[0]);
            if (o.GetComponent<Graphic>() is { } g)
                return new Accessor(1, v => v[0] = g.Color.a, v => { var c = g.Color; c.a = v[0]; g.Color = c; });
            return null;
        });
    }
}
