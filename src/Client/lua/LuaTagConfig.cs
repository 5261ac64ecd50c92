using Assets.Scripts.RxFramework;
using Client.Library.LuaBinding;
using Engine;

namespace Client.Library;

/// <summary>The exposure lists: which types scripts reach, which callback shapes they implement, what stays hidden.</summary>
/// <remarks>Each subsystem adds its script-facing classes to <see cref="LuaCallCSharpTypes"/> as it lands.</remarks>
public static class LuaTagConfig
{
    /// <summary>Types exposed to scripts with their public members.</summary>
    public static List<Type> LuaCallCSharpTypes => new()
    {
        // the language's and the engine's kinds
        typeof(object), typeof(IDisposable),
        typeof(EngineObject), typeof(SceneObject), typeof(Component), typeof(Behaviour), typeof(Transform), typeof(RectTransform),
        typeof(Time), typeof(EngineLog), typeof(LogType), typeof(Mathf), typeof(StoredPrefs), typeof(SceneManager),
        typeof(Color), typeof(Color32), typeof(Color2), typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Rect),
        typeof(WaitForSeconds), typeof(WebRequest), typeof(Application), typeof(Screen), typeof(Clipboard),
        typeof(Camera), typeof(Renderer), typeof(Material), typeof(Texture2D), typeof(Sprite), typeof(TextAsset),
        typeof(AnimationClip), typeof(AnimationCurve),

        // engine UI
        typeof(Engine.UI.Canvas), typeof(Engine.UI.CanvasGroup), typeof(Engine.UI.CanvasRenderer), typeof(Engine.UI.Graphic),
        typeof(Engine.UI.MaskableGraphic), typeof(Engine.UI.Image), typeof(Engine.UI.RawImage), typeof(Engine.UI.Text),
        typeof(Engine.UI.Selectable), typeof(Engine.UI.Button), typeof(Engine.UI.Toggle), typeof(Engine.UI.Slider),
        typeof(Engine.UI.ScrollRect), typeof(Engine.UI.InputField), typeof(Engine.UI.Dropdown), typeof(Engine.UI.UIEvent),
        typeof(Engine.UI.HorizontalLayoutGroup), typeof(Engine.UI.VerticalLayoutGroup), typeof(Engine.UI.GridLayoutGroup),
        typeof(Engine.UI.PointerEventData),

        // engine timelines and tweens
        typeof(TimelineAsset), typeof(Director), typeof(DirectorWrapMode), typeof(DirectorUpdateMode),
        typeof(Tween), typeof(Tweener), typeof(Sequence), typeof(Ease), typeof(LoopType),
        typeof(TweenShortcuts), typeof(TweenSettings),

        // core
        typeof(Debuger), typeof(LogLevel),
        typeof(MsgCenter), typeof(MsgCenter.IObservable), typeof(SysMsgDef),
        typeof(UpdateDispatcher),
        typeof(InternalTime), typeof(SlowTime), typeof(EveryDeltaTime), typeof(EveryNTime), typeof(TimeLerp01Info),
        typeof(TimeManager),
        typeof(ConfigUtil), typeof(PrefHelper), typeof(StoredPrefsEx), typeof(DebugSettings), typeof(AppData),
        typeof(RootManager), typeof(Engine.UI.Empty4Raycast),
        typeof(Launcher), typeof(InitBehaviour),

        // net
        typeof(AbstractWWWAdapter), typeof(WWWAdapter), typeof(DataItem), typeof(HttpBehaviour), typeof(LuaHttpParam),
        typeof(ChatManager),

        // resources
        typeof(ResManager), typeof(ObjectCache), typeof(LanHintItem), typeof(ResourceUpdateManager),

        // ui: relays, shared views, sorting, fitting
        typeof(ExtendButton), typeof(InputChangedListener), typeof(TestDrag),
        typeof(ComUIBGMgr), typeof(ConsiderView),
        typeof(UIRaycaster), typeof(CanvasRecord),
        typeof(RectPosAutoSetter),
        typeof(ItemSlot), typeof(UIItemGrid),

        // utility
        typeof(Utils), typeof(EngineHelper),

        // presentation
        typeof(TimeLineAnimationControl),

        // native
        typeof(SDKHelper),

        // lua: the host, the view binding and the script-driven components, the value carriers
        typeof(LuaHelper),
        typeof(ComponentsBinder), typeof(BindComponentContainer), typeof(BindComponent), typeof(BindSceneObject),
        typeof(LocalizedText), typeof(RxSceneObjectBindingHelper), typeof(ViewBinder),
        typeof(Vector2ForLua), typeof(Vector3ForLua), typeof(Vector4ForLua), typeof(QuaternionForLua),
        typeof(ColorForLua), typeof(Color2ForLua), typeof(Color32ForLua),
    };

    /// <summary>Language types scripts use directly: the parameterless action (also the engine's UI action) and the list of objects.</summary>
    public static List<Type> LuaCallCSharpSystemTypes => new() { typeof(Action), typeof(List<object>) };

    /// <summary>Value types passed without allocation: the director's enumerations travel as plain integers.</summary>
    public static List<Type> GCOptimizeTypes => new() { typeof(DirectorWrapMode), typeof(DirectorUpdateMode) };

    /// <summary>Callback shapes that script functions become: the generic shapes, then the client's own delegate types.</summary>
    public static List<Type> CSharpCallLuaSystemTypes => new()
    {
        typeof(Action), typeof(Action<R3.Unit>), typeof(Action<bool, HttpResp>), typeof(Action<LuaTable>),
        typeof(Func<LuaTable, float>), typeof(Func<LuaTable, int>), typeof(Func<LuaTable, bool>), typeof(Func<LuaTable, string>),
        typeof(Action<LuaTable, float>), typeof(Action<LuaTable, int>), typeof(Action<LuaTable, bool>), typeof(Action<LuaTable, string>),
        typeof(Action<LuaTable, Vector2>), typeof(Action<LuaTable, LuaTable>),
        typeof(Func<LuaTable, SceneObject, LuaTable>), typeof(Func<LuaTable, SceneObject, string>),
        typeof(Func<object[], object>), typeof(Func<LuaTable, string, SceneObject, LuaTable>),
        typeof(Action<LuaTable, Engine.UI.PointerEventData>),
        typeof(Action<bool, object?[]?>), typeof(Action<ItemSlot>),

        typeof(ActionDelegate), typeof(ActionBoolDelegate), typeof(ActionIntDelegate), typeof(ActionStringDelegate),
        typeof(DoActionDelegate), typeof(MsgAction), typeof(ShowWarningDelegate), typeof(ShowAlertView), typeof(ShowHintFunc),
    };

    /// <summary>Members left out: type, member name.</summary>
    public static List<List<string>> BlackListTypes => new()
    {
        new() { "Client.Library.LuaHelper", "DoString" },
        // the facade's channels and request bookkeeping stay on the client side
        new() { "Client.Library.HttpBehaviour", "http" },
        new() { "Client.Library.HttpBehaviour", "gameHttp" },
        new() { "Client.Library.HttpBehaviour", "infoHttp" },
        new() { "Client.Library.HttpBehaviour", "callbacks" },
        new() { "Client.Library.HttpBehaviour", "taskId" },
        // the event-bus client behind the chat front
        new() { "Client.Library.ChatManager", "eventBus" },
        // the update's records and file-list bookkeeping: scripts only ask for the version, the check and the download
        new() { "Client.Library.ResourceUpdateManager", "checkResourceResp" },
        new() { "Client.Library.ResourceUpdateManager", "startUnzipThreadNum" },
        new() { "Client.Library.ResourceUpdateManager", "CheckFileInfos" },
        new() { "Client.Library.ResourceUpdateManager", "ReadLocalFileInfos" },
        new() { "Client.Library.ResourceUpdateManager", "SplitFileInfo" },
        new() { "Client.Library.ResourceUpdateManager", "adjustFileInfos" },
        new() { "Client.Library.ResourceUpdateManager", "readFileInfos" },
        new() { "Client.Library.ResourceUpdateManager", "saveFileInfos" },
        new() { "Client.Library.ResourceUpdateManager", "downloadBackUpdateResource" },
        // the binder's name memo is its own
        new() { "Client.Library.ComponentsBinder", "GetConcatString" },
        // start-up's own bookkeeping
        new() { "Client.Library.Launcher", "StepTimings" },
        new() { "Client.Library.Launcher", "isFirstDevice" },
    };

    /// <summary>The exposure table the client's Lua state is created with.</summary>
    public static ExposureTable CreateExposure()
    {
        var table = new ExposureTable { IsDestroyed = o => o is EngineObject e && e.IsDestroyed };
        table.Expose(LuaCallCSharpTypes.ToArray());
        table.Expose(LuaCallCSharpSystemTypes.ToArray());
        table.Expose(GCOptimizeTypes.ToArray());
        table.Expose(CSharpCallLuaSystemTypes.Where(t => t.Namespace == "Client.Library").ToArray());
        table.Callbacks(CSharpCallLuaSystemTypes.ToArray());
        // scripts' enum constants are integers: a trailing integer naming a level, unused by the format, is that LogLevel
        table.TrailingEnum(typeof(Debuger), nameof(Debuger.LogFormat), typeof(LogLevel), "message");
        table.TrailingEnum(typeof(Debuger), nameof(Debuger.AssertFormat), typeof(LogLevel), "message");
        foreach (var entry in BlackListTypes)
        {
            var type = FindType(entry[0]);
            if (type is not null) table.Hide(type, entry[1]);
        }
        // the narrower script forms of by-name calls, JSON and file members
        ScriptSurface.Apply(table);
        return table;
    }

    private static Type? FindType(string fullName) => typeof(LuaTagConfig).Assembly.GetType(fullName) ?? typeof(EngineObject).Assembly.GetType(fullName);
}
