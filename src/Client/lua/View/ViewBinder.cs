using Engine;

namespace Client.Library;

/// <summary>A marker scripts look for on view objects; no data, no behaviour.</summary>
public class ViewBinder : Behaviour { }

/// <summary>Binding data set in templates for the scripts' own use: a key and the names bound to it.</summary>
[Serializable]
public class LuaBindTarget
{
    public string KeyName = "";
    public string[] BindNames = [];
}

/// <summary>Carries <see cref="LuaBindTarget"/> records in a template; the client reads none of them.</summary>
public class LimitedBindBehavior : Behaviour
{
    public LuaBindTarget[] BindTargets = [];
}
