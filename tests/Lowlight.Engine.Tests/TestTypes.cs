using Lowlight.Engine.Content;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests;

/// <summary>
/// The probe components and state behaviours of these tests, which their scene files, templates and controllers name:
/// installed into a host or content library the way a game module installs its own.
/// </summary>
public static class TestTypes
{
    public static GameHost Install(GameHost host)
    {
        host.Types.Add(typeof(TestTypes).Assembly);
        return host;
    }

    /// <summary>The engine's classes and these tests'.</summary>
    public static TypeCatalog Catalog()
    {
        var types = new TypeCatalog();
        types.Add(typeof(TestTypes).Assembly);
        return types;
    }

    /// <summary>A content library over <paramref name="root"/> that knows the engine's classes and these tests'.</summary>
    public static ContentLibrary Library(string root)
    {
        return new ContentLibrary(root, Catalog());
    }
}
