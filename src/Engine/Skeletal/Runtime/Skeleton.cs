namespace Engine.Skeletal;

/// <summary>A live skeleton made from shared data: bones with world transforms, slots in a draw order, a tint, flips and a position.</summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        foreach (var bd in data.Bones) Bones.Add(new Bone(bd, this, bd.Parent is null ? null : Bones[bd.Parent.Index]));
        foreach (var sd in data.Slots)
        {
            var slot = new Slot(sd, Bones[sd.Bone.Index]);
            Slots.Add(slot);
            DrawOrder.Add(slot);
        }
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public List<Bone> Bones { get; } = new();
    public List<Slot> Slots { get; } = new();

    /// <summary>The slots back to front as drawn now.</summary>
    public List<Slot> DrawOrder { get; } = new();

    public Bone? RootBone => Bones.Count > 0 ? Bones[0] : null;

    /// <summary>A tint over every slot.</summary>
    public Color Color { get; set; } = Color.white;

    public float A { get => Color.a; set { var c = Color; c.a = value; Color = c; } }

    public float X { get; set; }
    public float Y { get; set; }

    /// <summary>World scale of the root; a negative value mirrors.</summary>
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;

    public bool FlipX { get => ScaleX < 0; set { if (value != FlipX) ScaleX = -ScaleX; } }
    public bool FlipY { get => ScaleY < 0; set { if (value != FlipY) ScaleY = -ScaleY; } }

    public Bone? FindBone(string name)
    {
        var d = Data.FindBone(name);
        return d is null ? null : Bones[d.Index];
    }

    public Slot? FindSlot(string name)
    {
        var d = Data.FindSlot(name);
        return d is null ? null : Slots[d.Index];
    }

    /// <summary>Shows an attachment in a slot by names; false when the slot or (for a non-null name) the attachment does not exist.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        if (slot is null) return false;
        if (attachmentName is null) { slot.Attachment = null; return true; }
        var a = Data.GetAttachment(slot.Data.Index, attachmentName);
        if (a is null) return false;
        slot.Attachment = a;
        return true;
    }

    public Attachment? GetAttachment(string slotName, string attachmentName) =>
        Data.FindSlot(slotName) is { } s ? Data.GetAttachment(s.Index, attachmentName) : null;

    /// <summary>Computes every bone's world transform, parents first.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var b in Bones) b.UpdateWorldTransform();
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in Bones) b.SetToSetupPose();
    }

    /// <summary>Slot colours, attachments and the draw order back to their setup.</summary>
    public void SetSlotsToSetupPose()
    {
        for (int i = 0; i < Slots.Count; i++)
        {
            Slots[i].SetToSetupPose();
            DrawOrder[i] = Slots[i];
        }
    }
}
