using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Advertising;
using Lowlight.Game.Devices;
using Lowlight.Game.Menus;

namespace Lowlight.Game.Tests.Progression;

/// <summary>
/// A test level with the in-level screens of the content templates: the pause panel, the level-complete screen and
/// the pause button ride with the main camera, as in the lift fixture; the lift stands north of the player.
/// </summary>
public sealed class EndLevelScene
{
    public static readonly Vector3 LiftPosition = new(0f, 0f, 5f);
    /// <summary>The middle of the car's volume, where a test puts the player to step in.</summary>
    public static readonly Vector3 InCar = LiftPosition + new Vector3(0f, 0f, 1.6f);

    public bool Lift { get; init; } = true;
    public int NextLevelToLoad { get; init; }
    /// <summary>Runs on the lift's trigger before the level goes live.</summary>
    public Action<LiftTrigger>? Tune { get; init; }
    public bool Mission { get; init; } = true;
    /// <summary>
    /// The lift's own door device opens the outer doors as someone comes near. Off, the tests move the outer doors
    /// themselves, to see the inner doors follow.
    /// </summary>
    public bool OuterDoorDevice { get; init; }

    public void Build(Scene scene) => new TestLevel { Camera = true, Extra = AddScreens }.Build(scene);

    void AddScreens(Scene scene)
    {
        var camera = scene.FindWithTag(Camera.MainCameraTag)!.Transform;
        // Each copy is checked against the scene so far: the panels before the buttons and the lift that need them.
        Spawn(scene, "pause_panel").Transform.SetParent(camera);
        var win = Spawn(scene, "win_screen");
        win.Transform.SetParent(camera);
        win.GetComponent<CompletedScript>()!.levelToUnlock = "3";
        win.FindPath("next_button")!.GetComponent<NextLevelScript>()!.nextLevelToLoad = NextLevelToLoad;
        Spawn(scene, "pause_button").Transform.SetParent(camera);
        if (!Lift) return;
        var lift = Spawn(scene, "lift");
        lift.Transform.Position = LiftPosition;
        lift.GetComponent<DoorAnimation>()!.Enabled = OuterDoorDevice;
        var trigger = lift.FindPath("lift_car")!.GetComponent<LiftTrigger>()!;
        if (!Mission) trigger.mission = null;
        Tune?.Invoke(trigger);
    }

    static SceneObject Spawn(Scene scene, string template) =>
        scene.Spawn(scene.Host.Content.Resolve<ObjectTemplate>(template), ScreenPanel.ParkingPosition, Quaternion.Identity);
}

/// <summary>Presses on scene objects through the main camera, as a mouse click on their place on screen.</summary>
public static class Clicks
{
    public static Vector2 ScreenPointOf(GameFixture game, SceneObject obj)
    {
        var view = Camera.FindMain(game.Scene)!.WorldToViewportPoint(obj.Transform.Position);
        var screen = game.Host.ScreenSize;
        return new Vector2(view.X * screen.Width, (1f - view.Y) * screen.Height);
    }

    /// <summary>Clicks where the object is seen now; the press reaches it in the next frame.</summary>
    public static void Click(this GameFixture game, string path) => game.Input.PressAt(ScreenPointOf(game, game.Object(path)));
}

/// <summary>
/// A live facade that keeps one pending interstitial and, as no advertisement is ever loaded, runs its closed action
/// once its real-time delay has passed; a newer request replaces the pending one. It lives on an object that survives
/// scene loads, and is plugged into one game's run.
/// </summary>
public sealed class FakeLiveFacade : Component, IAdsFacade
{
    double dueAt;
    Action? closed;
    bool pending;

    public List<string> Calls { get; } = new();

    public static FakeLiveFacade Plug(GameFixture game)
    {
        var obj = game.Scene.CreateObject("ads");
        var facade = obj.AddComponent<FakeLiveFacade>();
        game.Scene.SurviveSceneLoads(obj);
        GameRun.Of(game.Host).UseFacade(facade);
        return facade;
    }

    public bool IsLive => !SceneObject.IsDestroyed;

    public void _ShowInterstitial(float delay, Action? InterstitialClosed)
    {
        Calls.Add($"interstitial {delay}");
        closed = InterstitialClosed;
        dueAt = Time.RealTimeSeconds + delay;
        pending = true;
    }

    protected override void OnFrame()
    {
        if (!pending || Time.RealTimeSeconds < dueAt) return;
        pending = false;
        var action = closed;
        closed = null;
        action?.Invoke();
    }

    public void _ShowBannerView(BannerPosition pos) => Calls.Add($"banner {pos}");
    public void _HideBannerView() => Calls.Add("hideBanner");
    public bool IsInterstitialAvailable() => false;
    public bool _IsVideoReady() => false;
    public void _ShowRewardVideo(Action<bool> onReward) => onReward(false);
    public void ShowInterstitialOrVideo(Action<bool> onVideoClosed, float delay) => Calls.Add($"interstitialOrVideo {delay}");
}
