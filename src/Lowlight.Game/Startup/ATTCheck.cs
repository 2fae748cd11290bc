using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Startup;

/// <summary>
/// The consent gate, which opens at once: at start it activates the scene's advertising objects (inactive as built)
/// and then switches its own object off.
/// </summary>
public sealed class ATTCheck : Component
{
    /// <summary>The advertising objects of the scene, in the order they come to life.</summary>
    public List<SceneObject?> adsObjs = new();

    protected override void OnCheckScene(SceneCheck check)
    {
        foreach (var obj in adsObjs)
            if (obj is { ActiveSelf: true })
                check.Warn($"'{obj.Name}' is active as built; the gate is meant to bring it to life");
    }

    protected override void OnStart()
    {
        // Both ways through the gate do the same, within this call: no frame passes with it closed.
        ActivateAdsObjects();
        SceneObject.SetActive(false);
    }

    void ActivateAdsObjects()
    {
        foreach (var obj in adsObjs)
            if (obj is { IsDestroyed: false, ActiveSelf: false }) obj.SetActive(true);
    }
}
