using Engine;

namespace Client.Library;

/// <summary>Carries the duplicate check of singleton behaviours; nothing throws it.</summary>
public class MultiObjectsOfSingletonBehaviourCreated<T> : Exception where T : class
{
    public MultiObjectsOfSingletonBehaviourCreated()
        : base("Multi objects of Singleton Behaviour " + typeof(T).FullName + " has been Created.") { }

    /// <summary>Logs an error when two or more active components of type T are loaded.</summary>
    public static void Check()
    {
        if (Application.IsEditor) return;
        var all = EngineObject.FindObjectsOfType<T>();
        if (all.Length >= 2)
            EngineLog.Error("Multi objects of singleton behaviour type " + typeof(T).FullName + " has been created.Count:" + all.Length);
    }
}
