using Engine;
using Engine.UI;

namespace Client.Library
{
    /// <summary>A clip asset's serialisable reference to a scene object, resolved when the clip's graph is built.</summary>
    [Serializable]
    public class ExposedReferenceHolder<T> where T : class
    {
        public ExposedReference<T> ExposedReference;

        public T? Resolve(IExposedPropertyTable? table) => ExposedReference.Resolve(table);
    }

    /// <summary>A reference to a component of the scene.</summary>
    [Serializable]
    public class ExposedComponent : ExposedReferenceHolder<Component> { }
}

/// <summary>A reference to a canvas of the scene.</summary>
[Serializable]
public class ExposedCanvas : Client.Library.ExposedReferenceHolder<Canvas> { }
