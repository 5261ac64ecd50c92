namespace Engine.UI;

/// <summary>Hooks the UI into the frame: input and pointer events first, then layout and canvas rebuild, then the draw list and its backend.</summary>
public static class UISystem
{
    private static IRenderBackend? s_backend;
    private static readonly DrawList s_drawList = new();
    private static readonly List<Canvas> s_canvasSnapshot = new();

    /// <summary>The backend drawing the frames.</summary>
    public static IRenderBackend? Backend => s_backend;

    /// <summary>The draw list built by the last frame.</summary>
    public static DrawList CurrentDrawList => s_drawList;

    /// <summary>Resets UI state and installs the host's backend and input; hosts call it after resetting the engine.</summary>
    public static void Install(IRenderBackend backend, IInputSource input, bool touchSupported = false)
    {
        ResetState();
        s_backend = backend;
        RenderBackends.Current = backend;
        Input.Install(input, touchSupported);
        EngineLoop.AddHandler(FramePhase.Input, RunInput);
        EngineLoop.AddHandler(FramePhase.Layout, RunLayout);
        Gui.GuiSystem.Install();
        EngineLoop.AddHandler(FramePhase.Draw, Draw);
        EngineLoop.AddHandler(FramePhase.EndOfFrame, RenderTexture.TrimPool);
    }

    private static void ResetState()
    {
        Canvas.ResetAll();
        CanvasScaler.ResetAll();
        Camera.ResetAll();
        Renderer.ResetAll();
        RenderTexture.ResetAll();
        FrameRenderer.Reset();
        Graphics.Reset();
        CanvasUpdateRegistry.Reset();
        GraphicRegistry.Reset();
        CanvasDrawer.Reset();
        ColorTweens.Reset();
        LayoutRebuilder.Reset();
        EventSystem.ResetAll();
        Clipboard.Reset();
        s_drawList.Clear();
    }

    /// <summary>Reads input and lets the event system dispatch pointer and key events.</summary>
    public static void RunInput()
    {
        Input.BeginFrame();
        EventSystem.EnsureExists();
        EventSystem.Current?.Process();
    }

    /// <summary>Scales and fits the canvases, runs fades, then the pending layout and graphic rebuilds.</summary>
    public static void RunLayout()
    {
        Canvas.RaiseWillRender();
        CanvasScaler.UpdateAll();
        // A snapshot: fitting may enable or disable canvases.
        s_canvasSnapshot.AddRange(Canvas.EnabledCanvases);
        try
        {
            foreach (var c in s_canvasSnapshot)
                if (c.IsActiveAndEnabled) c.FitToScreen();
        }
        finally { s_canvasSnapshot.Clear(); }
        ColorTweens.Step();
        CanvasUpdateRegistry.PerformUpdate();
    }

    /// <summary>Brings canvas placement, layout and meshes up to date without the frame's other work (fades, will-render), for a render between frames.</summary>
    internal static void UpdateMeshes()
    {
        CanvasScaler.UpdateAll();
        foreach (var c in Canvas.EnabledCanvases.ToArray())
            if (c.IsActiveAndEnabled) c.FitToScreen();
        CanvasUpdateRegistry.PerformUpdate();
    }

    /// <summary>Builds the frame's draw list from the canvases.</summary>
    public static DrawList BuildDrawList()
    {
        CanvasDrawer.Build(s_drawList);
        Gui.GuiSystem.AppendDraws(s_drawList);
        return s_drawList;
    }

    /// <summary>Draws the frame: cameras by depth with their renderers and canvases, then the overlay canvases, and hands the screen's list to the backend.</summary>
    public static void Draw() => FrameRenderer.RenderFrame(s_drawList, s_backend);
}
