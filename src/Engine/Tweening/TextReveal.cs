/*
 * Splits a text once into tokens, each a whole tag or one character, and rebuilds a prefix from
 * them on each call to At. The constructor counts the visible tokens, which At scales by progress
 * to find its cut. Tags still open at the cut get closing tags, so the markup stays balanced while
 * the text grows.
 */
using System.Text;

namespace Engine;

/// <summary>The prefixes of a text by count of visible characters; markup tags come whole and are closed at the cut.</summary>
internal sealed class TextReveal
{
    private readonly List<(string text, bool visible, string? opens, bool closes)> _tokens = new();
    private readonly int _visible;

    public TextReveal(string text, bool richText)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (richText && text[i] == '<' && TryTag(text, i, out var end, out var name, out var closing))
            {
                var tag = text[i..(end + 1)];
                // These tags have nothing to close, and each counts as one visible character.
                bool selfClosing = name == "quad" || tag.EndsWith("/>", StringComparison.Ordinal);
                _tokens.Add((tag, selfClosing, selfClosing || closing ? null : name, closing));
                if (selfClosing) _visible++;
                i = end;
                continue;
            }
            // A surrogate pair is one character.
            var len = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? 2 : 1;
            _tokens.Add((text.Substring(i, len), true, null, false));
            _visible++;
            i += len - 1;
        }
    }

    private static bool TryTag(string s, int start, out int end, out string name, out bool closing)
    {
        // Returns false for a '<' that starts no tag, as in "a < b", which is then shown as a
        // plain character.
        end = s.IndexOf('>', start + 1);
        name = "";
        closing = false;
        if (end < 0) return false;
        int p = start + 1;
        if (p < end && s[p] == '/') { closing = true; p++; }
        int n = p;
        while (n < end && char.IsAsciiLetter(s[n])) n++;
        if (n == p) return false;
        name = s[p..n].ToLowerInvariant();
        return n == end || s[n] == '=' || s[n] == ' ' || s[n] == '/';
    }

    /// <summary>The text with <paramref name="progress"/> (0..1) of its visible characters shown.</summary>
    public string At(float progress)
    {
        // Halves round up: 5 visible characters at 0.5 give 2.5, so 3 are shown.
        var count = (int)Math.Round(Math.Clamp(progress, 0f, 1f) * _visible, MidpointRounding.AwayFromZero);
        var sb = new StringBuilder();
        var open = new Stack<string>();
        int shown = 0;
        foreach (var (text, visible, opens, closes) in _tokens)
        {
            if (visible && shown >= count) break;
            // Once the count is reached, opening tags stop the loop but closing tags still pass.
            // "<b>Hi</b> you" cut at 2 takes its own "</b>", then stops at the space.
            if (!visible && shown >= count && opens is not null) break;
            sb.Append(text);
            if (visible) shown++;
            if (opens is not null) open.Push(opens);
            else if (closes && open.Count > 0) open.Pop();
        }
        while (open.Count > 0) sb.Append("</").Append(open.Pop()).Append('>');
        return sb.ToString();
    }
}
