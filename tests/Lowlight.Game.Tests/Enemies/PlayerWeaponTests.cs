/*
 * Drives the player's gun through a headless game and checks when a press of the fire button
 * becomes a shot, whom it hits, what it costs and what it shows. A press makes a request and picks
 * a target, and the shot itself comes later, when the animator float "Shot" rises above 0.5 while
 * a request stands. Tests therefore build an Armed scene, press in one frame and raise "Shot" in a
 * later one, then read the trace events, charges, guard state, line and light. The order of frames
 * matters, since the weapon keeps its request, target and spent rise from one frame to the next.
 */
using System.Numerics;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;
using Lowlight.Game.Player;

namespace Lowlight.Game.Tests.Enemies;

/// <summary>
/// The player's gun. Most tests give the player an animator whose "Shot" nobody drives, and set it by hand; the guard
/// stands with its back to the player, so it neither sees nor hears it.
/// </summary>
public class PlayerWeaponTests
{
    sealed class Armed
    {
        /// <summary>
        /// A guardAt equal to default, which is the zero vector, places no guard, so tests that
        /// need their own order or positions pass default and create guards in extra. With
        /// handDriven off the player keeps its own controller, and "Shot" follows the animation
        /// instead of Frame.
        /// </summary>
        public Armed(Vector3 guardAt, Action<Scene>? extra = null, bool handDriven = true)
        {
            Game = GuardRoom.Level(Vector3.Zero, scene =>
            {
                if (handDriven) scene.Find("player")!.GetComponent<Animator>()!.ControllerAsset = TestControllers.PlayerSwitches();
                if (guardAt != default) GuardRoom.Guard(scene, "guard", guardAt, guardAt);
                extra?.Invoke(scene);
            }, weapon: true);
            Hash = Game.WithTag<HashIDs>(Tags.gameController);
            Weapon = Game.Get<PlayerMovement1>("player");
            Anim = Game.Get<Animator>("player");
            Game.Step(2);
        }

        public GameFixture Game { get; }
        public HashIDs Hash { get; }
        public PlayerMovement1 Weapon { get; }
        public Animator Anim { get; }
        public LineRenderer Line => Game.Get<LineRenderer>("player/gun");
        public Light Flash => Game.Get<Light>("player/gun");
        public bool RequestShown => Anim.GetBool(Hash.enemyInRangeBool);
        /// <summary>
        /// Counts over the whole run and never resets, so a test compares running totals: 1 after
        /// the first shot, 2 after the second.
        /// </summary>
        public int Shots => Game.Events.Count(e => e.StartsWith("playerShot", StringComparison.Ordinal));

        /// <summary>One frame with "Shot" at <paramref name="shot"/>, optionally with "Shoot" pressed in it.</summary>
        public void Frame(float shot, bool press = false)
        {
            // The float and the tap are both set before the step, so the weapon sees them in the
            // same frame.
            Anim.SetFloat(Hash.shotFloat, shot);
            if (press) Game.Press(InputNames.Shoot);
            Game.Step();
        }

        /// <summary>A press, then "Shot" rising over 0.5 and falling back.</summary>
        public void FullShot()
        {
            // The request needs a frame to reach the animator, hence the second frame at 0. The
            // first 0.8 is the rise that can fire, the second shows that holding does not repeat
            // it, and 0.2 ends the shot so the next call starts afresh.
            Frame(0f, press: true);
            Frame(0f);
            Frame(0.8f);
            Frame(0.8f);
            Frame(0.2f);
        }
    }

    [Fact]
    public void A_press_with_nobody_in_range_shows_the_button_for_one_frame_and_requests_nothing()
    {
        var armed = new Armed(new Vector3(0f, 0f, 8f));
        armed.Frame(0f, press: true);
        Assert.True(armed.Anim.GetBool(armed.Hash.shootingBool));
        Assert.Null(armed.Weapon.targetEnemy);
        armed.Frame(0f);
        Assert.False(armed.Anim.GetBool(armed.Hash.shootingBool));
        Assert.False(armed.RequestShown);
        // "Shot" rising without a request must do nothing; the press left none behind.
        armed.Frame(0.8f);
        Assert.Equal(0, armed.Shots);
    }

    [Fact]
    public void A_request_reaches_the_animator_a_frame_late_and_lasts_until_the_frame_after_the_shot()
    {
        var armed = new Armed(new Vector3(0f, 0f, 3f));
        armed.Frame(0f, press: true);
        Assert.Equal("guard", armed.Weapon.targetEnemy?.Name);
        Assert.False(armed.RequestShown);
        armed.Frame(0.2f);
        Assert.True(armed.RequestShown);

        armed.Frame(0.8f);
        Assert.True(armed.RequestShown);
        Assert.True(armed.Game.Get<EnemyAI>("guard").isShot);
        Assert.Contains("playerShot guard", armed.Game.Events);
        // "Shot" is still high here, so the request is dropped by the firing, not by the float
        // falling.
        armed.Frame(0.8f);
        Assert.False(armed.RequestShown);
    }

    [Fact]
    public void One_shot_per_rise_of_Shot_and_none_once_the_charges_are_spent()
    {
        // A downed guard's colliders are off, so each shot finds the next guard standing.
        var armed = new Armed(new Vector3(0f, 0f, 3f), scene =>
        {
            GuardRoom.Guard(scene, "guard_2", new Vector3(2f, 0f, 3f), new Vector3(2f, 0f, 3f));
            GuardRoom.Guard(scene, "guard_3", new Vector3(-2f, 0f, 3f), new Vector3(-2f, 0f, 3f));
        });
        armed.Frame(0f, press: true);
        // Ten frames above 0.5 are one rise, so they cost one of the two charges.
        for (var i = 0; i < 10; i++) armed.Frame(0.8f);
        Assert.Equal(1, armed.Shots);
        Assert.Equal(1f, armed.Weapon.charges);
        // Exactly 0.5 neither fires nor ends the shot.
        armed.Frame(0.5f, press: true);
        // If 0.5 had ended the shot, this return to 0.8 would count as a new rise and fire at
        // once, because the press above has already made a request.
        armed.Frame(0.8f);
        Assert.Equal(1, armed.Shots);
        Assert.True(armed.Line.Enabled);

        // Falling below 0.5 ends the shot and hides the line. The request made at 0.5 is still
        // standing, so the next rise fires without another press.
        armed.Frame(0.2f);
        Assert.False(armed.Line.Enabled);
        armed.Frame(0.8f);
        Assert.Equal(2, armed.Shots);
        Assert.Equal(0f, armed.Weapon.charges);
        Assert.True(armed.Game.Get<EnemyAI>("guard_2").isShot);

        // guard_3 is still standing in range and each call presses and raises "Shot", so only the
        // empty charges can hold the shot back.
        armed.FullShot();
        armed.FullShot();
        Assert.Equal(2, armed.Shots);
        Assert.Equal(0f, armed.Anim.GetFloat(armed.Hash.chargeFloat));
        Assert.False(armed.Game.Get<EnemyAI>("guard_3").isShot);
    }

    /// <summary>
    /// Two guards in range: the shot lands on the one whose collider the range test returns first (the first made),
    /// whether it is the nearer or the farther one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Of_two_guards_in_range_the_first_found_is_shot_not_the_nearest(bool farFirst)
    {
        // The distances are 1.5 and about 4.2, both in range, so swapping the order of creation is
        // what changes the target.
        var near = new Vector3(0f, 0f, 1.5f);
        var far = new Vector3(3f, 0f, 3f);
        var armed = new Armed(default, scene =>
        {
            var first = farFirst ? far : near;
            var second = farFirst ? near : far;
            GuardRoom.Guard(scene, "first", first, first);
            GuardRoom.Guard(scene, "second", second, second);
        });
        armed.Frame(0f, press: true);
        Assert.Equal("first", armed.Weapon.targetEnemy?.Name);
        armed.Frame(0.8f);

        Assert.True(armed.Game.Get<EnemyAI>("first").isShot);
        Assert.False(armed.Game.Get<EnemyAI>("second").isShot);
        Assert.Equal((farFirst ? far : near) + new Vector3(0f, 1.5f, 0f), armed.Line.GetPosition(1));
    }

    [Fact]
    public void A_shot_draws_the_line_to_the_guard_and_the_muzzle_light_fades_out()
    {
        var guardAt = new Vector3(2f, 0f, 3f);
        var armed = new Armed(guardAt);
        armed.Frame(0f, press: true);
        armed.Frame(0.8f);

        Assert.True(armed.Line.Enabled);
        Assert.Equal(armed.Line.Transform.Position, armed.Line.GetPosition(0));
        Assert.Equal(guardAt + new Vector3(0f, 1.5f, 0f), armed.Line.GetPosition(1));
        // The flash starts at 3 and loses a sixth in the very frame that fires: 3 × 5/6 = 2.5.
        Assert.Equal(3f * 5f / 6f, armed.Flash.Intensity, 4);

        // About 26 frames at 60 a second take it below 1 % of its flash.
        for (var i = 0; i < 25; i++) armed.Frame(0.8f);
        Assert.True(armed.Flash.Intensity < 0.03f, $"{armed.Flash.Intensity}");
        Assert.True(armed.Line.Enabled, "the line stays until Shot falls");
    }

    [Fact]
    public void A_guard_behind_a_wall_is_hit_all_the_same()
    {
        var armed = new Armed(new Vector3(0f, 0f, 4f),
            scene => GuardRoom.Wall(scene, "wall", new Vector3(0f, 1.5f, 2f), new Vector3(6f, 3f, 0.3f)));
        armed.Frame(0f, press: true);
        armed.Frame(0.8f);
        Assert.True(armed.Game.Get<EnemyAI>("guard").isShot);
    }

    [Fact]
    public void With_no_layers_in_the_mask_the_weapon_never_fires()
    {
        var armed = new Armed(new Vector3(0f, 0f, 3f));
        // An empty mask makes the range test find nothing, so the full press and rise neither fire
        // nor spend a charge.
        armed.Weapon.mask = 0;
        armed.FullShot();
        Assert.Equal(0, armed.Shots);
        Assert.Equal(2f, armed.Weapon.charges);
        Assert.False(armed.Game.Get<EnemyAI>("guard").isShot);
    }

    [Fact]
    public void Something_in_range_that_is_no_guard_keeps_the_request_for_a_guard_that_comes_later()
    {
        var armed = new Armed(default, scene =>
        {
            var crate = GuardRoom.Wall(scene, "crate", new Vector3(0f, 0.5f, 3f), Vector3.One);
            // On the guards' layer the crate passes the range test, yet it has no guard to shoot.
            // The real guard waits 12 away, out of reach.
            crate.Layer = GuardRoom.GuardLayer;
            GuardRoom.Guard(scene, "guard", new Vector3(0f, 0f, 12f), Vector3.UnitZ);
        });
        armed.Frame(0f, press: true);
        armed.Frame(0.8f);
        Assert.Equal(0, armed.Shots);
        Assert.Equal(2f, armed.Weapon.charges);

        // No new press and no fall of "Shot" follow, so the shot below proves that the crate used
        // up neither the request nor the rise.
        armed.Game.Object("crate").SetActive(false);
        armed.Game.Object("guard").Transform.Position = new Vector3(0f, 0f, 4f);
        armed.Frame(0.8f);
        Assert.Equal(1, armed.Shots);
    }

    [Fact]
    public void A_press_near_a_guard_fires_once_the_real_animator_drives_Shot_and_downs_it_once()
    {
        var armed = new Armed(new Vector3(1f, 0f, 3f), handDriven: false);
        var sparks = armed.Game.Host.Content.Resolve<ObjectTemplate>("sparks");
        armed.Game.Get<EnemyAI>("guard").sparks = sparks;
        armed.Game.Press(InputNames.Shoot);
        armed.Game.AdvanceSeconds(3);

        Assert.Equal(1, armed.Shots);
        Assert.Equal(1f, armed.Weapon.charges);
        Assert.Equal("down", armed.Game.Get<EnemyAI>("guard").Mode);
        // Called again, as a second shot would: the effect is left behind once.
        armed.Game.Get<EnemyAI>("guard").HasBeenShot();
        armed.Game.Step(10);
        var effects = armed.Game.Scene.Objects.Where(o => o.Name == "sparks").ToList();
        var effect = Assert.Single(effects);
        // The effect stands in the scene on its own at the guard's position, not as the guard's
        // child.
        Assert.Null(effect.Parent);
        Assert.Equal(armed.Game.Object("guard").Transform.Position, effect.Transform.Position);
    }
}
