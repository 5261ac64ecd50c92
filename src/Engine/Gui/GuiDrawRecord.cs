namespace Engine.Gui;

/// <summary>One control the GUI placed in the last frame: its kind, screen rectangle (top-left origin), text and window.</summary>
public readonly record struct GuiDrawRecord(string Kind, Rect ScreenRect, string Text, int WindowId, Behaviour? Owner, GUIStyle? Style);
