using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace StandIn.Server.Files;

/// <summary>Serves single bundles by name (names with "/" included) from one folder; every path stays inside it; logs each GET.</summary>
public sealed class BundleFileEndpoint
{
    private readonly string _root;
    private readonly Action<string> _log;

    public BundleFileEndpoint(string folder, Action<string>? log = null)
    {
        _root = Path.GetFullPath(folder);
        _log = log ?? (line => Console.WriteLine(line));
    }

    /// <summary>Maps GET {prefix}/{**name} (prefix like "/bundles"; "" serves from the site root).</summary>
    public IEndpointConventionBuilder Map(IEndpointRouteBuilder app, string prefix = "/bundles") =>
        app.MapGet(prefix.TrimEnd('/') + "/{**name}", (HttpContext ctx, string? name) => Serve(ctx, name ?? ""));

    /// <summary>The file for a bundle name, or none when the name leaves the folder or names no file.</summary>
    public string? Resolve(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\\') || name.Contains('\0')) return null;
        var parts = name.Split('/');
        if (parts.Any(p => p.Length == 0 || p == "." || p == "..")) return null;
        var full = Path.GetFullPath(Path.Combine(_root, Path.Combine(parts)));
        var rootWithSep = _root.EndsWith(Path.DirectorySeparatorChar) ? _root : _root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    private IResult Serve(HttpContext ctx, string name)
    {
        var path = Resolve(name);
        _log($"GET {ctx.Request.Path} -> {(path is null ? 404 : 200)}");
        return path is null ? Results.NotFound() : Results.File(path, "application/octet-stream");
    }
}
