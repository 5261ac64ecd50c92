namespace Engine.Skeletal;

/// <summary>A slot of a live skeleton: the bone it follows, its colour and the attachment it shows now.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        SetToSetupPose();
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public Skeleton Skeleton => Bone.Skeleton;
    public Color Color { get; set; }
    public Attachment? Attachment { get; set; }

    /// <summary>Shows the slot's attachment of that name; none (or a name the slot lacks) hides the slot.</summary>
    public void SetAttachmentByName(string? name) => Attachment = name is null ? null : Skeleton.Data.GetAttachment(Data.Index, name);

    public void SetToSetupPose()
    {
        Color = Data.Color;
        SetAttachmentByName(Data.AttachmentName);
    }

    public override string ToString() => Data.Name;
}
