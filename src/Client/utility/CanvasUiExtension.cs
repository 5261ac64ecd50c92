using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>Small text helpers for item counts.</summary>
public static class CanvasUiExtension
{
    /// <summary>Shows "count/requirement", red while the count falls short, else black.</summary>
    public static void SetItemCount(Text text, int count, int requirement)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.text = string.Format("{0}/{1}", count, requirement);
        text.Color = count < requirement ? Color.red : Color.black;
    }
}
