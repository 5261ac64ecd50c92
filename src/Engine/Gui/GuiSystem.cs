namespace Engine.Gui;

/// <summary>Runs the GUI callbacks of the frame and hands their draws to the frame's draw list, over the canvases.</summary>
public static class GuiSystem
{
    /// <summary>The controls placed in the last frame, in order (for tests and tools).</summary>
    public static IReadOnlyList<GuiDrawRecord> LastFrame => GUI.Recorder.LastFrame;

    /// <summary>The first control of a kind ("button", "label", "window", ...) with the given text in the last frame.</summary>
    public static GuiDrawRecord? Find(string kind, string text)
    {
        foreach (var r in LastFrame)
            if (r.Kind == kind && r.Text == text) return r;
        return null;
    }

    internal static void Install()
    {
        GUI.ResetState();
        EngineLoop.AddHandler(FramePhase.Input, ReadInput);
        EngineLoop.AddHandler(FramePhase.Draw, RunGuis);
    }

    private static void ReadInput() => GuiEvent.current = GuiEvent.FromInput();

    /// <summary>Calls every GUI callback of the frame; each behaviour's controls get their own ids and origin.</summary>
    public static void RunGuis()
    {
        var rec = GUI.Recorder;
        rec.BeginFrame();
        GUI.BeginFrame();
        World.RunGuis(GUI.BeginOwner);
        rec.Owner = null;
        var e = GuiEvent.current;
        if (e.mouseUp && !e.mouseHeld) GUI.hotControl = 0;
        rec.EndFrame();
    }

    /// <summary>Appends the frame's GUI draws to a draw list.</summary>
    public static void AppendDraws(DrawList list) => GUI.Recorder.AppendTo(list);
}
