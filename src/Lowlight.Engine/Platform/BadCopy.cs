namespace Lowlight.Engine.Platform;

/// <summary>Where a damaged file is kept aside: every damage keeps its own copy, none overwrites an older one.</summary>
public static class BadCopy
{
    /// <summary>"NAME.bad", or "NAME.bad.2" and on when older damaged copies are already kept.</summary>
    public static string FreePath(string path)
    {
        var bad = path + ".bad";
        for (var n = 2; File.Exists(bad) || Directory.Exists(bad) || new FileInfo(bad).LinkTarget != null; n++) bad = $"{path}.bad.{n}";
        return bad;
    }
}
