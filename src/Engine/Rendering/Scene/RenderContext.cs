using System.Numerics;
using NVector3 = System.Numerics.Vector3;

namespace Engine;

/// <summary>A camera's pass as a renderer sees it: meshes handed to it are projected into the camera's target and drawn in order.</summary>
public sealed class RenderContext
{
    private DrawList _list = null!;
    private Matrix4x4 _worldToCamera;
    private bool _ortho;
    private float _w, _h, _kx, _ky, _near, _far;

    internal Renderer? Current;
    internal int LayerValue, Order;

    /// <summary>The camera drawing.</summary>
    public Camera Camera { get; private set; } = null!;

    /// <summary>Draws made through this context since the pass began.</summary>
    public int DrawCount { get; private set; }

    internal void Begin(Camera camera, DrawList list)
    {
        Camera = camera;
        _list = list;
        Matrix4x4.Invert(camera.Transform.LocalToWorldMatrix, out _worldToCamera);
        _ortho = camera.Orthographic;
        _w = camera.PixelWidth; _h = camera.PixelHeight;
        float hh = camera.Orthographic ? camera.OrthographicSize : MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        float hw = hh * camera.Aspect;
        _kx = _w / (2 * Math.Max(hw, 1e-6f));
        _ky = _h / (2 * Math.Max(hh, 1e-6f));
        _near = camera.NearClipPlane; _far = camera.FarClipPlane;
        DrawCount = 0;
    }

    /// <summary>A world point in the camera's target pixels (x, y from the bottom-left) and its distance along the view.</summary>
    public Vector3 Project(Vector3 world)
    {
        var p = NVector3.Transform(new NVector3(world.x, world.y, world.z), _worldToCamera);
        return Project(p);
    }

    private Vector3 Project(NVector3 c)
    {
        if (_ortho) return new Vector3(c.X * _kx + _w / 2, c.Y * _ky + _h / 2, c.Z);
        float z = Math.Max(c.Z, 1e-6f);
        return new Vector3(c.X / z * _kx + _w / 2, c.Y / z * _ky + _h / 2, c.Z);
    }

    /// <summary>Draws a sub-mesh with the current renderer's transform.</summary>
    public void DrawMesh(Mesh mesh, Material? material, Texture? texture = null, int subMesh = 0)
    {
        var t = Current?.Transform.LocalToWorldMatrix ?? Matrix4x4.Identity;
        DrawMesh(mesh, t, material, texture, subMesh, Color.white);
    }

    /// <summary>Draws a sub-mesh placed by a local-to-world matrix, its vertex colours multiplied by <paramref name="tint"/>.</summary>
    /// <remarks>The texture defaults to the material's main texture, then white. Triangles reaching behind the near plane or past the far plane are left out.</remarks>
    public void DrawMesh(Mesh mesh, Matrix4x4 localToWorld, Material? material, Texture? texture, int subMesh, Color tint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var tris = mesh.GetTriangles(subMesh);
        int nv = mesh.Vertices.Count;
        if (tris.Count < 3 || nv == 0) return;
        var mat = Material.Usable(material);
        var cmd = _list.Add();
        cmd.Texture = texture is { IsDestroyed: false } ? texture : mat.MainTexture ?? Texture2D.WhiteTexture;
        cmd.Material = mat;
        cmd.Source = Current;
        cmd.SortingLayerValue = LayerValue;
        cmd.SortingOrder = Order;
        _list.EnsureVertices(nv);
        _list.EnsureIndices(tris.Count);
        var m = localToWorld * _worldToCamera;
        int vs = _list.VertexCount;
        var dst = _list.Vertices;
        Span<float> depth = nv <= 1024 ? stackalloc float[nv] : new float[nv];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Color32 white = new(255, 255, 255, 255);
        int tr = (int)(Mathf.Clamp01(tint.r) * 256), tg = (int)(Mathf.Clamp01(tint.g) * 256), tb = (int)(Mathf.Clamp01(tint.b) * 256), ta = (int)(Mathf.Clamp01(tint.a) * 256);
        for (int i = 0; i < nv; i++)
        {
            var v = mesh.Vertices[i];
            var p = Project(NVector3.Transform(new NVector3(v.x, v.y, v.z), m));
            depth[i] = p.z;
            var c = i < mesh.Colors.Count ? mesh.Colors[i] : white;
            var uv = i < mesh.UV.Count ? mesh.UV[i] : Vector2.zero;
            dst[vs + i] = new DrawVertex
            {
                X = p.x, Y = p.y, U = uv.x, V = uv.y,
                Color = new Color32((byte)(c.r * tr >> 8), (byte)(c.g * tg >> 8), (byte)(c.b * tb >> 8), (byte)(c.a * ta >> 8)),
            };
        }
        _list.VertexCount += nv;
        var di = _list.Indices;
        int ic = _list.IndexCount, n = 0;
        for (int i = 0; i + 2 < tris.Count; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            if ((uint)a >= nv || (uint)b >= nv || (uint)c >= nv) continue;
            if (!InRange(depth[a]) || !InRange(depth[b]) || !InRange(depth[c])) continue;
            di[ic + n] = vs + a; di[ic + n + 1] = vs + b; di[ic + n + 2] = vs + c;
            n += 3;
            foreach (var k in stackalloc[] { a, b, c })
            {
                ref var d = ref dst[vs + k];
                if (d.X < x0) x0 = d.X; if (d.X > x1) x1 = d.X; if (d.Y < y0) y0 = d.Y; if (d.Y > y1) y1 = d.Y;
            }
        }
        if (n == 0) { _list.RemoveLast(); return; }
        _list.IndexCount += n;
        cmd.VertexCount = nv;
        cmd.IndexCount = n;
        cmd.Bounds = Rect.MinMaxRect(x0, y0, x1, y1);
        DrawCount++;
    }

    private bool InRange(float z) => z >= _near && z <= _far;
}
