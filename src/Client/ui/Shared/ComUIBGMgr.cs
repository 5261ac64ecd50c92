using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>Owns the common screen background: the "UIBGRoot" canvas and one "ComUIBG" clone the scripts show and hide.</summary>
public class ComUIBGMgr : SingletonBehaviour<ComUIBGMgr>
{
    private const string RootName = "UIBGRoot";
    private const string AssetName = "ComUIBG";

    public SceneObject? comUIBG;
    private Canvas? m_root;

    protected override void AfterAwake()
    {
        base.AfterAwake();
        CreateRoot();
    }

    /// <summary>Does nothing itself; reaching it through the instance creates the manager and its root.</summary>
    public void init() { }

    public Canvas Root => m_root != null ? m_root : CreateRoot();

    private Canvas CreateRoot()
    {
        var c = RootManager.instance.CreateCanvasRoot(RootName, "Default");
        c.SortingOrder = 0;
        m_root = c;
        return c;
    }

    /// <summary>A new background clone stretched over the root; null (logged) when the object cache cannot make one.</summary>
    public SceneObject? CreateComUIBG()
    {
        var go = ObjectCache.instance.CreateObject(AssetName, false, null);
        if (go is null)
        {
            EngineLog.Error("{0} could not be created: cache it before showing the background", AssetName);
            return null;
        }
        go.Transform.SetParent(Root.Transform, false);
        EngineHelper.SetAdaption(go);
        return go;
    }

    public void SetComUIBG(bool isShow)
    {
        if (comUIBG == null && isShow) comUIBG = CreateComUIBG();
        if (comUIBG != null) comUIBG.SetActive(isShow);
    }
}
