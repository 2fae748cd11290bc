using System.Security.Cryptography;
using System.Text;
using Lowlight.Engine.Content;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Replays;

/// <summary>
/// What a level is made of, as one hash: the level's file and every content file a fresh build of it reads (templates,
/// materials, sounds, animator controllers, the build list), each by its path in the content folder and its bytes.
/// Two builds with the same fingerprint are the same level, so a replay made with other content can be told apart.
/// </summary>
public static class ContentFingerprint
{
    /// <summary>
    /// Builds the level (build index <paramref name="buildIndex"/>, or <paramref name="sceneFile"/>) into a scene that
    /// never goes live, with a library of its own, and hashes what it read. <paramref name="formats"/> registers the
    /// scene formats beyond JSON (the game's level files). A level that does not build throws <see cref="ContentException"/>.
    /// </summary>
    public static string Of(ContentLibrary content, Action<JsonSceneSource> formats, int buildIndex, string? sceneFile)
    {
        var library = new ContentLibrary(content.Root, content.Types);
        var source = new JsonSceneSource(library);
        formats(source);
        var probe = new GameHost(new HostOptions { Content = library, Scenes = source, Log = new MemoryLog() });
        var file = sceneFile != null ? Path.GetFullPath(sceneFile) : source.Files[buildIndex];
        var scene = new Scene(probe, buildIndex, Path.GetFileNameWithoutExtension(file));
        source.BuildFile(scene, file);
        SceneCheck.AfterBuild(scene);
        var files = library.FilesRead.Append(file).Append(library.PathOf(JsonSceneSource.BuildListFile)).Select(Path.GetFullPath).Distinct().Order(StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var path in files)
        {
            var name = Path.GetRelativePath(library.Root, path).Replace('\\', '/');
            sha.AppendData(Encoding.UTF8.GetBytes(name + "\n"));
            // A file looked for and not found counts as missing, which differs from any content it could hold.
            byte[] bytes;
            try { bytes = File.Exists(path) ? File.ReadAllBytes(path) : "\0missing"u8.ToArray(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ContentException(path, "file", $"cannot be read: {e.Message}", e);
            }
            sha.AppendData(bytes);
            sha.AppendData("\n"u8);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
