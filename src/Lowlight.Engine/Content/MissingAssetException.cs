using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Content;

/// <summary>
/// No asset of the name asked for. Where a scene or template names it, the loader reports it against that file and
/// place, since the fault is in the name, not in the asset file that lacks it.
/// </summary>
public sealed class MissingAssetException(string file, string where, string problem) : ContentException(file, where, problem);
