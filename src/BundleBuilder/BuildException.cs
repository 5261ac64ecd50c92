namespace BundleBuilder;

/// <summary>A build refused for a content fault (duplicate names, dependency cycles, bad sources).</summary>
public sealed class BuildException(string message) : Exception(message);
