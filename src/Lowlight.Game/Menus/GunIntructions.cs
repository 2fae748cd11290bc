using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Menus;

/// <summary>
/// The weapon prompt: centred in the view on the first level load ever that holds it, hidden before it is drawn on
/// every later one. It never hides itself on its first showing; a dismiss button does that.
/// </summary>
public sealed class GunIntructions : Component
{
    const string SeenKey = "gunSeen";
    static readonly Vector3 ViewCentre = new(0.5f, 0.5f, 1f);

    /// <summary>"gunSeen" as it was at creation, before this load's own write.</summary>
    int seen;
    Camera mainCamera = null!;

    protected override void OnCheckScene(SceneCheck check) => mainCamera = check.MainCamera("to centre the prompt in");

    protected override void OnCreate() => seen = Scene.Host.Preferences.GetInt(SeenKey);

    protected override void OnStart()
    {
        // Written now, not on dismissal: the prompt counts as seen even if the app is closed while it shows.
        Scene.Host.Preferences.SetInt(SeenKey, 1);
        Transform.Position = mainCamera.ViewportToWorldPoint(ViewCentre);
        if (seen != 1) Scene.Host.Events.Add("panelShown " + Name);
    }

    protected override void OnFrame()
    {
        if (seen == 1) SceneObject.SetActive(false);
    }
}
