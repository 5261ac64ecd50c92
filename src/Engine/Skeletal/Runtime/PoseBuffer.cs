/*
 * Keeps one snapshot of a skeleton's local pose, which AnimationState uses to mix an entry with
 * the one it replaces. Capture must come first, on a skeleton with the same bone and slot counts,
 * because Restore and BlendTowardsCurrent index the arrays by the skeleton's own counts. World
 * transforms are neither stored nor recomputed.
 */
namespace Engine.Skeletal;

/// <summary>A copy of a skeleton's local pose (bones, slot colours and attachments, draw order) for blending two poses.</summary>
internal sealed class PoseBuffer
{
    /// <summary>
    /// Seven floats per bone, starting at bone index * 7: X, Y, Rotation, ScaleX, ScaleY, ShearX,
    /// ShearY.
    /// </summary>
    private float[] _bones = Array.Empty<float>();
    private Color[] _colors = Array.Empty<Color>();
    private Attachment?[] _attachments = Array.Empty<Attachment?>();
    private Slot[] _order = Array.Empty<Slot>();

    public void Capture(Skeleton s)
    {
        int nb = s.Bones.Count, ns = s.Slots.Count;
        if (_bones.Length != nb * 7) _bones = new float[nb * 7];
        // The three slot arrays are replaced together, so one length check covers them.
        if (_colors.Length != ns) { _colors = new Color[ns]; _attachments = new Attachment?[ns]; _order = new Slot[ns]; }
        for (int i = 0; i < nb; i++)
        {
            var b = s.Bones[i]; int k = i * 7;
            _bones[k] = b.X; _bones[k + 1] = b.Y; _bones[k + 2] = b.Rotation; _bones[k + 3] = b.ScaleX;
            _bones[k + 4] = b.ScaleY; _bones[k + 5] = b.ShearX; _bones[k + 6] = b.ShearY;
        }
        // In _order the index is a draw position, not a slot index.
        for (int i = 0; i < ns; i++) { _colors[i] = s.Slots[i].Color; _attachments[i] = s.Slots[i].Attachment; _order[i] = s.DrawOrder[i]; }
    }

    public void Restore(Skeleton s)
    {
        for (int i = 0; i < s.Bones.Count; i++)
        {
            var b = s.Bones[i]; int k = i * 7;
            b.X = _bones[k]; b.Y = _bones[k + 1]; b.Rotation = _bones[k + 2]; b.ScaleX = _bones[k + 3];
            b.ScaleY = _bones[k + 4]; b.ShearX = _bones[k + 5]; b.ShearY = _bones[k + 6];
        }
        for (int i = 0; i < s.Slots.Count; i++) { s.Slots[i].Color = _colors[i]; s.Slots[i].Attachment = _attachments[i]; s.DrawOrder[i] = _order[i]; }
    }

    /// <summary>Sets the skeleton to this pose blended towards its current pose by w (0: this pose, 1: the current one); discrete values switch at one half.</summary>
    public void BlendTowardsCurrent(Skeleton s, float w)
    {
        for (int i = 0; i < s.Bones.Count; i++)
        {
            var b = s.Bones[i]; int k = i * 7;
            b.X = _bones[k] + (b.X - _bones[k]) * w;
            b.Y = _bones[k + 1] + (b.Y - _bones[k + 1]) * w;
            float d = b.Rotation - _bones[k + 2];
            // Wraps the difference into -180 to 180 so the bone turns the short way: from 350 to
            // 10, -340 becomes 20, and w 0.5 gives 360.
            d -= MathF.Floor(d / 360f + 0.5f) * 360f;
            b.Rotation = _bones[k + 2] + d * w;
            b.ScaleX = _bones[k + 3] + (b.ScaleX - _bones[k + 3]) * w;
            b.ScaleY = _bones[k + 4] + (b.ScaleY - _bones[k + 4]) * w;
            b.ShearX = _bones[k + 5] + (b.ShearX - _bones[k + 5]) * w;
            b.ShearY = _bones[k + 6] + (b.ShearY - _bones[k + 6]) * w;
        }
        for (int i = 0; i < s.Slots.Count; i++)
        {
            var slot = s.Slots[i];
            slot.Color = Color.Lerp(_colors[i], slot.Color, w);
            // From one half up the skeleton already holds the wanted values. Every position shares
            // w, so the draw order switches whole and no slot is doubled or lost.
            if (w < 0.5f) { slot.Attachment = _attachments[i]; s.DrawOrder[i] = _order[i]; }
        }
    }
}
