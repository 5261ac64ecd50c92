using System.Globalization;

namespace Client.Library;

/// <summary>A dotted version of up to four decimal parts (a.b.c.d); missing parts are 0, parts after the fourth ignored.</summary>
public class VersionItem
{
    public int mainVersion;
    public int subVersion;
    public int macroVersion;
    public int resVersion;

    /// <summary>Parses a dotted version; throws <see cref="FormatException"/> when one of the first four parts is no number.</summary>
    public static VersionItem createVersion(string version)
    {
        if (TryCreateVersion(version, out var item)) return item;
        throw new FormatException($"'{version}' is not a dotted version");
    }

    /// <summary>Parses a dotted version; false (and null) when it is empty or one of its first four parts is no number.</summary>
    public static bool TryCreateVersion(string? version, out VersionItem item)
    {
        item = null!;
        if (version is null) return false;
        var parts = version.Split('.');
        var values = new int[4];
        for (int i = 0; i < parts.Length && i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out values[i])) return false;
        item = new VersionItem { mainVersion = values[0], subVersion = values[1], macroVersion = values[2], resVersion = values[3] };
        return true;
    }

    /// <summary>1 when this version is greater at the first differing part, -1 when smaller, 0 when all four are equal.</summary>
    public int compareTo(VersionItem version)
    {
        int c = Compare(mainVersion, version.mainVersion);
        if (c == 0) c = Compare(subVersion, version.subVersion);
        if (c == 0) c = Compare(macroVersion, version.macroVersion);
        if (c == 0) c = Compare(resVersion, version.resVersion);
        return c;
    }

    private static int Compare(int a, int b) => a > b ? 1 : a < b ? -1 : 0;

    public override string ToString() =>
        string.Join(".", new[] { mainVersion, subVersion, macroVersion, resVersion }.Select(v => v.ToString(CultureInfo.InvariantCulture)));
}
