using Engine;

namespace Client.Library;

/// <summary>One widget a view binding hands to its script, under a key.</summary>
[Serializable]
public class BindComponent
{
    public string Key = "";
    public Component? Target;
}

/// <summary>The widgets of one type (by simple class name) a view binding hands to its script.</summary>
[Serializable]
public class BindComponentContainer
{
    public string TypeName = "";
    public BindComponent[] Components = [];
}

/// <summary>One scene object a view binding hands to its script, under a name.</summary>
[Serializable]
public class BindSceneObject
{
    public string Name = "";
    public SceneObject? Target;
}
