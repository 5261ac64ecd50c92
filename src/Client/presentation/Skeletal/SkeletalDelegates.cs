using Engine.Skeletal;

namespace Client.Library;

/// <summary>Called with the skeletal UI graphic a model was created with (none when it could not be made).</summary>
public delegate void OnSkeletonGraphicAction(SkeletonGraphic? graphic);
