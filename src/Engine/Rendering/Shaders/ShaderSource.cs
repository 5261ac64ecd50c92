/*
 * Turns ".shader" text into ShaderPass objects in two stages: Parse walks the lines and gathers
 * each pass's program text in a PassBuilder, then completes and checks each pass and hands the lot
 * to the caller's make callback. Source errors are not thrown; the first one found travels to make
 * as a string, beside the passes that could be built. The checks only look at text, so a program
 * accepted here can still fail to compile on the GPU. Nothing is kept between calls.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>Reads the ".shader" text format: GLSL programs split into passes by directives.</summary>
/// <remarks>
/// <code>
/// #shader UI/Example        the name it is found by (else the file's asset name)
/// #pass Down                starts a pass (optional before the first one)
/// #blend alpha              alpha | additive | multiply | premultiplied | off
/// #vertex                   the vertex program follows (optional: the default one passes UV and colour on)
/// #fragment                 the fragment program follows
/// </code>
/// Programs are GLSL 330; "#version 330" is added when missing. Vertex inputs are vertexPosition, vertexTexCoord and
/// vertexColor with the matrix mvp; the fragment gets fragTexCoord (v up) and fragColor and samples texture0.
/// </remarks>
internal static partial class ShaderSource
{
    /// <summary>
    /// Stands in when a pass has no #vertex. It starts with its own #version line, so Parse uses it
    /// without WithVersion.
    /// </summary>
    public const string DefaultVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lazy match ends at the first closing mark, so code between two block comments survives;
    /// Singleline lets a comment span lines.
    /// </summary>
    [GeneratedRegex(@"/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex BlockCommentRx();

    [GeneratedRegex(@"//[^\n]*")]
    private static partial Regex LineCommentRx();

    [GeneratedRegex(@"\bvoid\s+main\s*\(\s*(void)?\s*\)")]
    private static partial Regex MainFunctionRx();

    /// <summary>
    /// Group 1 is the type and group 2 the name; a precision word and an array size are skipped, so
    /// "uniform highp vec4 rects[8];" gives vec4 and rects.
    /// </summary>
    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?(\w+)\s+(\w+)\s*(?:\[\s*\d+\s*\])?\s*;")]
    private static partial Regex UniformRx();

    private sealed class PassBuilder
    {
        public string Name = "";
        public BlendMode Blend = BlendMode.Alpha;
        public StringBuilder? Vertex, Fragment;
        /// <summary>
        /// Points at Vertex or Fragment, whichever directive came last; null until the pass opens a
        /// program.
        /// </summary>
        public StringBuilder? Current;
    }

    /// <summary>
    /// The make callback lets Shader keep its constructor private. It is called even when there is
    /// an error, so the caller gets an object either way.
    /// </summary>
    public static T Parse<T>(string fallbackName, string source, Func<string, ShaderPass[], string?, T> make)
    {
        string name = fallbackName;
        var passes = new List<PassBuilder>();
        PassBuilder? cur = null;
        string? error = null;
        int lineNo = 0;
        // A null source reads as empty and ends as "no pass".
        foreach (var raw in (source ?? "").Replace("\r\n", "\n").Split('\n'))
        {
            lineNo++;
            var line = raw.TrimStart();
            // Directives are tested before program text, so they also take effect inside a
            // program. Other "#" lines, such as #version or #ifdef, match none of them and stay in
            // the GLSL.
            if (Directive(line, "#shader", out var arg)) { if (arg.Length > 0) name = arg.Trim('"'); continue; }
            if (Directive(line, "#pass", out arg)) { cur = new PassBuilder { Name = arg }; passes.Add(cur); continue; }
            if (Directive(line, "#blend", out arg))
            {
                // Opens an unnamed pass when none was started; a later #pass begins another one
                // instead of naming this one.
                if (cur is null) { cur = new PassBuilder(); passes.Add(cur); }
                if (!TryBlend(arg, out cur.Blend)) error ??= $"line {lineNo}: unknown blend mode \"{arg}\"";
                continue;
            }
            // A second #vertex in the same pass starts a fresh builder and so replaces the earlier
            // text.
            if (Directive(line, "#vertex", out _)) { if (cur is null) { cur = new PassBuilder(); passes.Add(cur); } cur.Current = cur.Vertex = new StringBuilder(); continue; }
            if (Directive(line, "#fragment", out _)) { if (cur is null) { cur = new PassBuilder(); passes.Add(cur); } cur.Current = cur.Fragment = new StringBuilder(); continue; }
            // The untrimmed line is stored, which keeps the program's indentation.
            if (cur?.Current is { } sb) sb.Append(raw).Append('\n');
            else if (line.Length > 0 && !line.StartsWith("//", StringComparison.Ordinal)) error ??= $"line {lineNo}: text outside a #vertex or #fragment program";
        }
        if (passes.Count == 0) error ??= "no pass";
        var result = new List<ShaderPass>();
        for (int i = 0; i < passes.Count; i++)
        {
            var p = passes[i];
            // The pass is left out of the result, which can then be shorter than the list read;
            // pass numbers in messages count from 0 in source order.
            if (p.Fragment is null) { error ??= $"pass {i} has no #fragment program"; continue; }
            var vs = p.Vertex is null ? DefaultVertex : WithVersion(p.Vertex.ToString());
            var fs = WithVersion(p.Fragment.ToString());
            if (Check(vs) is { } ve) error ??= $"pass {i} vertex program: {ve}";
            if (Check(fs) is { } fe) error ??= $"pass {i} fragment program: {fe}";
            var uniforms = new List<ShaderUniform>();
            // Comments go first so that a commented-out uniform is not listed. Vertex text
            // precedes fragment text, so for a name declared in both the vertex type is kept.
            foreach (Match m in UniformRx().Matches(StripComments(vs) + "\n" + StripComments(fs)))
                if (!uniforms.Any(u => u.Name == m.Groups[2].Value)) uniforms.Add(new ShaderUniform(m.Groups[1].Value, m.Groups[2].Value));
            result.Add(new ShaderPass(p.Name, vs, fs, p.Blend, uniforms));
        }
        return make(name, result.ToArray(), error);
    }

    private static bool Directive(string line, string word, out string arg)
    {
        arg = "";
        if (!line.StartsWith(word, StringComparison.Ordinal)) return false;
        // The word must end the line or be followed by white space; otherwise "#passes" would
        // count as "#pass".
        if (line.Length > word.Length && !char.IsWhiteSpace(line[word.Length])) return false;
        arg = line[word.Length..].Trim();
        return true;
    }

    private static bool TryBlend(string s, out BlendMode mode)
    {
        switch (s.ToLowerInvariant())
        {
            case "alpha": mode = BlendMode.Alpha; return true;
            case "additive": case "add": mode = BlendMode.Additive; return true;
            case "multiply": mode = BlendMode.Multiply; return true;
            case "premultiplied": mode = BlendMode.Premultiplied; return true;
            case "off": case "none": mode = BlendMode.Off; return true;
            // The pass still gets a usable mode; the false result makes Parse record the error.
            default: mode = BlendMode.Alpha; return false;
        }
    }

    /// <summary>
    /// GLSL wants #version ahead of other code, so it is put in front; this moves the program's own
    /// lines down by one in a compile log.
    /// </summary>
    private static string WithVersion(string program) =>
        program.TrimStart().StartsWith("#version", StringComparison.Ordinal) ? program : "#version 330\n" + program;

    private static string StripComments(string s) => LineCommentRx().Replace(BlockCommentRx().Replace(s, " "), "");

    /// <summary>What can be told without a GPU: a main function and balanced brackets.</summary>
    private static string? Check(string program)
    {
        var s = StripComments(program);
        if (!MainFunctionRx().IsMatch(s)) return "no main function";
        int brace = 0, paren = 0;
        foreach (var c in s)
        {
            if (c == '{') brace++; else if (c == '}') brace--;
            else if (c == '(') paren++; else if (c == ')') paren--;
            // Stopping at a negative count catches "}{", whose final count would be 0.
            if (brace < 0 || paren < 0) return "unbalanced brackets";
        }
        return brace != 0 || paren != 0 ? "unbalanced brackets" : null;
    }
}
