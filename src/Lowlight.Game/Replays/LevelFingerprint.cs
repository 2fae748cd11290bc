using Lowlight.Engine.Content;
using Lowlight.Engine.Replays;
using Lowlight.Game.Levels;

namespace Lowlight.Game.Replays;

/// <summary>The content hash of one of the game's levels (a level file or a scene file, with everything it reads).</summary>
public static class LevelFingerprint
{
    public static string Of(ContentLibrary content, int buildIndex, string? sceneFile) =>
        ContentFingerprint.Of(content, source => source.RegisterFormat(LevelSceneFormat.Extension, new LevelSceneFormat()), buildIndex, sceneFile);
}
