using Engine;

namespace Client.Library;

/// <summary>Lets a script show, hide or recycle the view object it sits on.</summary>
public class ConsiderView : Behaviour
{
    public bool m_show
    {
        set
        {
            if (value && !SceneObject.ActiveSelf) SceneObject.SetActive(true);
            else if (!value && SceneObject.ActiveSelf) SceneObject.SetActive(false);
        }
    }

    /// <summary>Hands the object back to the object cache's clone pools.</summary>
    public void Recycle() => ObjectCache.instance.Recycle(SceneObject, null);
}
