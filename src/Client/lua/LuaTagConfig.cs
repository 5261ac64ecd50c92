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
        typeof(AnimationClip), typeof(AnimationCurve), typeof(AudioClip),
        typeof(Animator), typeof(AnimatorStateInfo), typeof(RuntimeAnimatorController), typeof(AnimatorController),
        typeof(AnimatorOverrideController), typeof(Animation), typeof(AnimationClipState),

        // the skeletal runtime: scene skeleton, UI skeleton graphic, bones, followers, state and entries
        typeof(Engine.Skeletal.SkeletonAnimation), typeof(Engine.Skeletal.SkeletonGraphic), typeof(Engine.Skeletal.Bone),
        typeof(Engine.Skeletal.UIBoneFollower), typeof(Engine.Skeletal.BoneFollower), typeof(Engine.Skeletal.Skeleton),
        typeof(Engine.Skeletal.AnimationState), typeof(Engine.Skeletal.TrackEntry), typeof(Engine.Skeletal.Event),
        typeof(Engine.Skeletal.EventData), typeof(Engine.Skeletal.SkeletonDataAsset), typeof(Engine.Skeletal.SkeletonData),
        typeof(Engine.Skeletal.Animation),
        typeof(Shader), typeof(Texture), typeof(RenderTexture), typeof(RenderTextureFormat), typeof(Graphics), typeof(FilterMode),
        typeof(TextureWrapMode), typeof(CameraClearFlags), typeof(Mesh), typeof(MeshFilter), typeof(MeshRenderer), typeof(SpriteRenderer),

        // engine UI
        typeof(Engine.UI.Canvas), typeof(Engine.UI.CanvasGroup), typeof(Engine.UI.CanvasRenderer), typeof(Engine.UI.Graphic),
        typeof(Engine.UI.MaskableGraphic), typeof(Engine.UI.Image), typeof(Engine.UI.RawImage), typeof(Engine.UI.Text),
        typeof(Engine.UI.Selectable), typeof(Engine.UI.Button), typeof(Engine.UI.Toggle), typeof(Engine.UI.Slider),
        typeof(Engine.UI.ScrollRect), typeof(Engine.UI.InputField), typeof(Engine.UI.Dropdown), typeof(Engine.UI.UIEvent),
        typeof(Engine.UI.HorizontalLayoutGroup), typeof(Engine.UI.VerticalLayoutGroup), typeof(Engine.UI.GridLayoutGroup),
        typeof(Engine.UI.PointerEventData),
        typeof(Engine.UI.SdfText), typeof(Engine.UI.Mask), typeof(Engine.UI.VertexGradient), typeof(Engine.UI.SdfColorGradient),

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
        typeof(IconData), typeof(DynamicImageSetter), typeof(DynamicRawImageSetter), typeof(DynamicCircleImageSetter),
        typeof(DynamicTimeLinePlayer), typeof(DynamicSkeletonGraphicSetter),

        // ui: relays, shared views, sorting, fitting
        typeof(ExtendButton), typeof(InputChangedListener), typeof(TestDrag),
        typeof(ComUIBGMgr), typeof(ConsiderView),
        typeof(UIRaycaster), typeof(CanvasRecord),
        typeof(RectPosAutoSetter),
        typeof(ItemSlot), typeof(UIItemGrid),
        typeof(UIProgressBar), typeof(UIProgressBar.ProgressBarMode), typeof(UIProgressBar.ProgressBarType), typeof(UIDoubleProgressBar),
        typeof(FillBar), typeof(FillBar.FillBarFillType), typeof(FillBar.FillBarFillDiretcion),
        typeof(DragView), typeof(DragSlot),
        // inline texts reach scripts for their link clicks only; the rest of their work stays on the client side
        typeof(InlineText), typeof(InlineText.HrefClickEvent), typeof(InlineSpriteText), typeof(InlineSpriteText.HrefClickEvent),
        typeof(Engine.UI.UIEvent<string>),
        typeof(ScrollRectZedodi), typeof(ScrollRectZedodi.MovementType), typeof(ScrollRectZedodi.ScrollbarVisibility),
        typeof(ScrollRectZedodi.MoveDirection), typeof(ScrollRectZedodi.ScrollRectEvent), typeof(Engine.UI.Scrollbar),
        typeof(Gradient), typeof(BaseImage), typeof(CircleImage), typeof(SdfFontSetter), typeof(FrameWork.SdfStylePreset),
        typeof(CanvasUiExtension),

        // utility
        typeof(Utils), typeof(EngineHelper), typeof(StaticUtility),
        typeof(TweenUtils), typeof(EngineExtension),

        // presentation
        typeof(TimeLineAnimationControl), typeof(SpineHelper), typeof(BoneFollowerSimple),
        typeof(AudioManager), typeof(SoundTbl),
        typeof(TextureRender), typeof(SetFlowTexMaterial), typeof(HueEditor), typeof(OnhookBgMove), typeof(FrameTest), typeof(FrameTest.Type),

        // native
        typeof(SDKHelper),

        // debug: the game-time frame-rate detector, the console's front (inert while the console is off)
        typeof(PausableFPSDetector), typeof(DebugConsole),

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
        typeof(Action<bool, object?[]?>), typeof(Action<ItemSlot>), typeof(Action<string>),

        typeof(ActionDelegate), typeof(ActionBoolDelegate), typeof(ActionIntDelegate), typeof(ActionStringDelegate),
        typeof(DoActionDelegate), typeof(MsgAction), typeof(ShowWarningDelegate), typeof(ShowAlertView), typeof(ShowHintFunc),
        typeof(OnSkeletonGraphicAction), typeof(OnMsgReceivedAction),
        typeof(Engine.Skeletal.TrackEntryDelegate), typeof(Engine.Skeletal.TrackEntryEventDelegate),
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
        // the list's row and pool steps run inside its own refreshes
        new() { "Client.Library.ScrollRectZedodi", "Recycle" },
        new() { "Client.Library.ScrollRectZedodi", "CreateItemSlot" },
        new() { "Client.Library.ScrollRectZedodi", "DoRefreshItemSlots" },
        new() { "Client.Library.ScrollRectZedodi", "UpdateCoupleOfSlots" },
        new() { "Client.Library.ScrollRectZedodi", "ResetContentPos" },
        new() { "Client.Library.ScrollRectZedodi", "MoveToEndWhenRefreshed" },
        // the bars' own initialisation and redraw run inside them
        new() { "Client.Library.UIProgressBar", "initailize" },
        new() { "Client.Library.UIProgressBar", "RefreshViewByValue" },
        new() { "Client.Library.UIDoubleProgressBar", "initialize" },
        new() { "Client.Library.UIDoubleProgressBar", "RefreshViewByValue" },
        // the binder's name memo is its own
        new() { "Client.Library.ComponentsBinder", "GetConcatString" },
        // decoded sound data stays on the engine side
        new() { "Engine.AudioClip", "Samples" },
        // start-up's own bookkeeping
        new() { "Client.Library.Launcher", "StepTimings" },
        new() { "Client.Library.Launcher", "isFirstDevice" },
        // the detector's counters are read through FPS and AccSec
        new() { "Client.Library.PausableFPSDetector", "frame" },
        new() { "Client.Library.PausableFPSDetector", "accSec" },
        // the timeline player's track lookup answers a pair, for the client side only
        new() { "Client.Library.DynamicTimeLinePlayer", "FindTrack" },
        // the capture's steps and its working textures
        new() { "Client.Library.TextureRender", "Capture" },
        new() { "Client.Library.TextureRender", "Blur" },
        new() { "Client.Library.TextureRender", "mRender" },
        new() { "Client.Library.TextureRender", "tex" },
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
        return table;
    }

    private static Type? FindType(string fullName) => typeof(LuaTagConfig).Assembly.GetType(fullName) ?? typeof(EngineObject).Assembly.GetType(fullName);
}
