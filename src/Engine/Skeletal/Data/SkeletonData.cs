namespace Engine.Skeletal;

/// <summary>The setup of a skeleton: bones, slots, attachments, events and animations, read once and shared by every skeleton made from it.</summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, BoneData> _bonesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SlotData> _slotsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Animation> _animationsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EventData> _eventsByName = new(StringComparer.Ordinal);

    public string Name { get; internal set; } = "";

    /// <summary>Bones, every parent before its children.</summary>
    public List<BoneData> Bones { get; } = new();

    /// <summary>Slots in setup draw order (back to front).</summary>
    public List<SlotData> Slots { get; } = new();

    /// <summary>Animations in the order the data lists them.</summary>
    public List<Animation> Animations { get; } = new();

    public List<EventData> Events { get; } = new();

    /// <summary>The attachments each slot can show, by slot index and attachment name.</summary>
    internal List<Dictionary<string, Attachment>> Attachments { get; } = new();

    /// <summary>Mix durations set by the data for pairs of animations (from, to).</summary>
    internal Dictionary<(string From, string To), float> Mixes { get; } = new();

    public float DefaultMix { get; set; }

    public float Width { get; internal set; }
    public float Height { get; internal set; }

    public BoneData? FindBone(string name) => name is not null && _bonesByName.TryGetValue(name, out var b) ? b : null;

    public SlotData? FindSlot(string name) => name is not null && _slotsByName.TryGetValue(name, out var s) ? s : null;

    public Animation? FindAnimation(string name) => name is not null && _animationsByName.TryGetValue(name, out var a) ? a : null;

    public EventData? FindEvent(string name) => name is not null && _eventsByName.TryGetValue(name, out var e) ? e : null;

    /// <summary>The attachment of that name a slot may show, or none.</summary>
    public Attachment? GetAttachment(int slotIndex, string? name) =>
        name is not null && slotIndex >= 0 && slotIndex < Attachments.Count && Attachments[slotIndex].TryGetValue(name, out var a) ? a : null;

    /// <summary>The mix duration from one animation to another: the data's pair, else <see cref="DefaultMix"/>.</summary>
    public float GetMix(Animation? from, Animation to) =>
        from is not null && Mixes.TryGetValue((from.Name, to.Name), out var d) ? d : DefaultMix;

    public void SetMix(string from, string to, float duration) => Mixes[(from, to)] = Math.Max(0, duration);

    internal void Add(BoneData b) { b.Index = Bones.Count; Bones.Add(b); _bonesByName[b.Name] = b; }

    internal void Add(SlotData s) { s.Index = Slots.Count; Slots.Add(s); _slotsByName[s.Name] = s; Attachments.Add(new(StringComparer.Ordinal)); }

    internal void Add(Animation a) { Animations.Add(a); _animationsByName[a.Name] = a; }

    internal void Add(EventData e) { Events.Add(e); _eventsByName[e.Name] = e; }
}

/// <summary>A bone's setup pose: position, rotation in degrees (counter-clockwise), scale and shear, relative to its parent.</summary>
public sealed class BoneData
{
    public BoneData(string name, BoneData? parent) { Name = name; Parent = parent; }

    public int Index { get; internal set; }
    public string Name { get; }
    public BoneData? Parent { get; }
    public float Length { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;
    public float ShearX { get; set; }
    public float ShearY { get; set; }
}

/// <summary>A slot's setup: the bone it follows, its colour and the attachment it shows at setup.</summary>
public sealed class SlotData
{
    public SlotData(string name, BoneData bone) { Name = name; Bone = bone; }

    public int Index { get; internal set; }
    public string Name { get; }
    public BoneData Bone { get; }
    public Color Color { get; set; } = Color.white;
    public string? AttachmentName { get; set; }
    public SlotBlend Blend { get; set; }
}

/// <summary>How a slot's pixels combine with what is behind them.</summary>
public enum SlotBlend { Normal = 0, Additive = 1 }

/// <summary>A named event that animations fire, with default values their keys may override.</summary>
public sealed class EventData
{
    public EventData(string name) => Name = name;

    public string Name { get; }
    public int Int { get; set; }
    public float Float { get; set; }
    public string String { get; set; } = "";
}

/// <summary>An event fired by an animation at a time of its own.</summary>
public sealed class Event
{
    public Event(float time, EventData data) { Time = time; Data = data; Int = data.Int; Float = data.Float; String = data.String; }

    public EventData Data { get; }
    public float Time { get; }
    public int Int { get; set; }
    public float Float { get; set; }
    public string String { get; set; }

    public override string ToString() => Data.Name;
}
