/*
 * Tests the values that the facility look is built from: painted surface patterns, the baked floor
 * shade, light colours, suit rims and the table that stores pattern pictures. Most tests call one
 * static function and compare plain numbers or bytes. The footprint and alarm tests build a small
 * scene in code, load it through a GameHost with LoadNow, and then hand host.Scene to the
 * rendering code. Nothing is shared between tests, so each builds its own host, lights or content
 * library.
 */
using System.Numerics;
using Lowlight.Desktop.Rendering;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Content;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Tests.Rendering;

/// <summary>The pictures, floor shade and lamp tint behind the facility look, checked without a display.</summary>
public sealed class FacilityLookTests
{
    /// <summary>
    /// One row per name in Material.Patterns, so a pattern added there is held to the seam test
    /// without a change here.
    /// </summary>
    public static TheoryData<string> PatternNames => new(Material.Patterns);

    [Theory]
    [MemberData(nameof(PatternNames))]
    public void Pattern_pictures_repeat_without_a_visible_edge(string pattern)
    {
        // The picture is read as rows of Size pixels, three bytes each, with no padding. Pixel (x,
        // y) therefore starts at byte (y * n + x) * 3.
        var pixels = SurfacePatterns.Paint(pattern);
        const int n = SurfacePatterns.Size;
        // The jump across the picture's edge is no larger than the largest jump between neighbours inside it,
        // so tiled copies join like the picture joins itself.
        int Luma(int x, int y) { var i = (y * n + x) * 3; return pixels[i] + pixels[i + 1] + pixels[i + 2]; }
        // Both maxima are in units of the three channels summed, so they run from 0 to 765 and can
        // be compared directly.
        var inside = 0;
        var edge = 0;
        for (var y = 0; y < n; y++)
        {
            // x starts at 1 because each pixel is compared with its left neighbour. The largest
            // such step in any row becomes the limit for both seams, left to right and top to
            // bottom.
            for (var x = 1; x < n; x++) inside = Math.Max(inside, Math.Abs(Luma(x, y) - Luma(x - 1, y)));
            edge = Math.Max(edge, Math.Abs(Luma(0, y) - Luma(n - 1, y)));
        }
        for (var x = 0; x < n; x++) edge = Math.Max(edge, Math.Abs(Luma(x, 0) - Luma(x, n - 1)));
        Assert.True(edge <= inside, $"{pattern}: a jump of {edge} across the edge, at most {inside} inside");
        // A single flat colour would pass the seam check as 0 <= 0, so the picture must also show
        // some change.
        Assert.True(inside > 0, $"{pattern} is one flat colour");
    }

    [Fact]
    public void Patterns_paint_the_same_picture_on_every_start()
    {
        // Paint runs twice and the arrays are compared byte by byte, so a pattern that drew on an
        // unseeded random source would fail here.
        foreach (var pattern in Material.Patterns) Assert.Equal(SurfacePatterns.Paint(pattern), SurfacePatterns.Paint(pattern));
    }

    [Fact]
    public void Hazard_paint_has_yellow_and_black_bands()
    {
        var pixels = SurfacePatterns.Paint("hazard");
        var yellow = false;
        var dark = false;
        // Steps pixel by pixel. The thresholds must hold together in one pixel, so a yellow spread
        // over separate red and green pixels does not count.
        for (var i = 0; i < pixels.Length; i += 3)
        {
            yellow |= pixels[i] > 180 && pixels[i + 1] > 130 && pixels[i + 2] < 60;
            dark |= pixels[i] < 40 && pixels[i + 1] < 40;
        }
        Assert.True(yellow && dark);
    }

    /// <summary>
    /// The wall in these rows is 0.4 m thick and 10 m long in z. The first point is 0.1 m from its
    /// face, the second lies under the wall itself, and the last two are 2.8 m away on either side.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, true)]   // right beside the wall: dark
    [InlineData(0.1f, 3f, true)]
    [InlineData(3f, 0f, false)]    // three metres out: open floor
    [InlineData(-3f, 0f, false)]   // the wall stands from x = -0.2 to 0.2 only
    public void Floor_darkens_only_near_what_stands_on_it(float x, float z, bool darkened)
    {
        var shade = FloorShade.Bake([new FloorShade.Footprint(-0.2f, -5f, 0.2f, 5f)])!;
        var value = shade.At(x, z);
        // A shade of 1 is unshaded floor. The gap between 0.85 and 0.97 is deliberate room: a
        // value in it fails both kinds of row.
        if (darkened) Assert.InRange(value, 0f, 0.85f);
        else Assert.True(value > 0.97f, $"{value} at ({x}, {z})");
    }

    /// <summary>
    /// Null stands for no shade at all, so callers of Bake have to handle it or know that they pass
    /// at least one footprint.
    /// </summary>
    [Fact]
    public void A_scene_without_standing_boxes_bakes_no_shade() => Assert.Null(FloorShade.Bake([]));

    [Fact]
    public void Footprints_take_walls_and_crates_but_not_floors_doors_or_glass()
    {
        var log = new MemoryLog();
        var host = new GameHost(new HostOptions
        {
            RealTime = new ManualRealTime(),
            Scenes = new DelegateSceneSource().Add("test", scene =>
            {
                // Position is the centre of the box and scale its full size, so the wall below
                // covers x -5 to 5 and z 4.8 to 5.2. Without a material the renderer gets null.
                SceneObject Box(string name, Vector3 at, Vector3 size, Material? material = null)
                {
                    var o = scene.CreateObject(name);
                    o.Transform.LocalPosition = at;
                    o.Transform.LocalScale = size;
                    o.AddComponent<MeshRenderer>().Material = material;
                    return o;
                }
                Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
                Box("wall", new Vector3(0f, 1.5f, 5f), new Vector3(10f, 3f, 0.4f));
                Box("crate", new Vector3(3f, 0.6f, 0f), new Vector3(1.2f, 1.2f, 1.2f));
                Box("lamp", new Vector3(0f, 2.9f, 0f), new Vector3(1f, 0.1f, 1f));
                Box("glass", new Vector3(-3f, 1.5f, 0f), new Vector3(2f, 3f, 0.1f),
                    new Material("glass", new Vector4(1f, 1f, 1f, 0.3f), Vector3.Zero, 0.1f));
                // The door is an animated parent with a kinematic panel under it. The panel is the
                // size of a wall piece, so it has to be left out for being part of a door and not
                // for its shape.
                var door = scene.CreateObject("door");
                door.AddComponent<Animator>().Controller = "door";
                var panel = Box("panel_left", new Vector3(-6f, 1.5f, 0f), new Vector3(2f, 3f, 0.2f));
                panel.Transform.SetParent(door.Transform);
                panel.AddComponent<Lowlight.Engine.Physics.KinematicBody>();
                scene.CreateObject("panel_right", door);
            }),
            Content = new ContentLibrary(Path.Combine(AppContext.BaseDirectory, "content")),
            Log = log,
            CatchComponentErrors = false,
        });
        host.Scenes.LoadNow(0);
        // Checks that the scene really loaded before its footprints are counted, and shows the log
        // if it did not.
        Assert.True(host.Scene.Name == "test", string.Join("\n", log.Lines));
        var found = FloorFootprints.Of(host.Scene);
        // The count rules out the floor, lamp, glass and door panel together. The next two checks
        // tell which boxes remain: the wall by its edges at -5 and 5.2, the crate by 3 - 0.6 and 3
        // + 0.6.
        Assert.Equal(2, found.Count);
        Assert.Contains(found, f => f.MinX == -5f && f.MaxZ == 5.2f);
        Assert.Contains(found, f => f.MinX == 2.4f && f.MaxX == 3.6f);
    }

    [Theory]
    [InlineData(0.5f)] // the pulse's low
    [InlineData(2f)] // its peak
    public void An_alarm_lights_a_level_red_and_darker_than_calm(float alarmIntensity)
    {
        // Weighs green most and blue least, as the eye does, so a strong red can still count as
        // darker than a weaker white.
        static float Luminance(Vector3 c) => 0.299f * c.X + 0.587f * c.Y + 0.114f * c.Z;
        // The lights of a level as its alarm record leaves them: the main light at full when calm, out in an alarm.
        // What lights the whole level (ambient and directional lights) and what a lamp adds under it, apart.
        (Vector3 Level, Vector3 Lamp) Lit(float main, float alarm)
        {
            var host = new GameHost(new HostOptions
            {
                RealTime = new ManualRealTime(),
                Scenes = new DelegateSceneSource().Add("lights", scene =>
                {
                    // Each light gets the same rotation and range, so the runs differ in the
                    // intensities passed to Lit and nothing else.
                    void Add(string name, string tag, LightKind kind, Vector3 colour, float intensity)
                    {
                        var o = scene.CreateObject(name);
                        o.Tag = tag;
                        o.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f);
                        var light = o.AddComponent<Light>();
                        (light.Kind, light.Color, light.Intensity, light.Range) = (kind, colour, intensity, 7f);
                    }
                    Add("main_light", "MainLight", LightKind.Directional, new Vector3(1f, 0.96f, 0.88f), main);
                    Add("alarm_light", "AlarmLight", LightKind.Directional, new Vector3(1f, 0.1f, 0.05f), alarm);
                    Add("lamp", SceneLights.LampTag, LightKind.Point, new Vector3(1f, 0.92f, 0.78f), 0.5f);
                }),
                Log = new MemoryLog(),
            });
            host.Scenes.LoadNow(0);
            var lights = new SceneLights();
            // The alarm light is handed over separately from the scene, which is how Collect
            // learns which light is the alarm.
            lights.Collect(host.Scene, host.Scene.Find("alarm_light")!.GetComponent<Light>());
            var level = lights.Ambient;
            for (var i = 0; i < lights.DirectionalCount; i++) level += lights.DirectionalColors[i];
            // The scene has one point light, so index 0 is the lamp. Its own colour is nearly
            // white, so any strong red in it comes from Collect.
            return (level, lights.PointColors[0]);
        }

        var calm = Lit(0.25f, 0f);
        var alarm = Lit(0f, alarmIntensity);
        Assert.True(Luminance(alarm.Level) < Luminance(calm.Level), $"the level's light: alarm {alarm.Level}, calm {calm.Level}");
        Assert.True(Luminance(alarm.Lamp) < Luminance(calm.Lamp), $"a lamp: alarm {alarm.Lamp}, calm {calm.Lamp}");
        // Darker alone would also fit a dim grey level, so red must be more than twice green in
        // both the level's light and the lamp's.
        Assert.True(alarm.Level.X > 2f * alarm.Level.Y && alarm.Lamp.X > 2f * alarm.Lamp.Y, $"the alarm's light {alarm.Level}, {alarm.Lamp} is not red");
    }

    /// <summary>
    /// The expected share of red grows by 1.7 per unit of intensity and stops at 0.85: 0.25 gives
    /// 0.425, 0.5 gives 0.85, and 1.7 still gives 0.85.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.425f)] // fading in
    [InlineData(0.5f, 0.85f)] // the pulse's low: red already
    [InlineData(1.7f, 0.85f)] // the pulse's peak tints no further than full
    public void The_alarm_tints_a_lamp_as_it_fades_in(float alarmIntensity, float towardsRed)
    {
        var lamp = new Vector3(1f, 1f, 1f);
        var red = new Vector3(1f, 0f, 0f);
        var tinted = SceneLights.LampColour(lamp, red, alarmIntensity);
        // The lamp has green 1 and the red has green 0, so green shows the blend directly: a share
        // of 0.425 leaves 0.575.
        Assert.Equal(1f - towardsRed, tinted.Y, 3);
    }

    [Fact]
    public void Player_and_guard_rims_keep_their_suits_apart()
    {
        // Uses the content folder beside the test assembly, so a change to either suit material
        // there can fail this test.
        var content = new ContentLibrary(Path.Combine(AppContext.BaseDirectory, "content"));
        var player = SurfaceLook.Of(content.GetMaterial("player_suit")).Rim();
        var guard = SurfaceLook.Of(content.GetMaterial("guard_suit")).Rim();
        // Different hues: the player's is blue-green, the guards' warm olive.
        Assert.True(player.Z > player.X && guard.X > guard.Z, $"player {player}, guard {guard}");
    }

    [Fact]
    public void A_pattern_picture_squared_in_the_shader_gives_the_painted_value_in_linear_light()
    {
        // A ramp in which index and value are equal, so stored[v] is the stored byte for painted
        // value v.
        var painted = Enumerable.Range(0, 256).Select(v => (byte)v).ToArray();
        var stored = SurfaceTextures.HalfLinear(painted);
        Assert.Equal((byte)0, stored[0]);
        Assert.Equal((byte)255, stored[255]);
        // Starts at 1 because the step below needs v - 1, and black is already checked exactly.
        // For v = 100 the linear value is about 0.1275; a stored 91 squares to about 0.1274, well
        // within the step of about 0.0056.
        for (var v = 1; v < 256; v++)
        {
            var linear = MathF.Pow(v / 255f, 2.2f);
            var squared = MathF.Pow(stored[v] / 255f, 2f);
            // Within the picture's own step: what one level of the painting changes at that brightness.
            var step = MathF.Pow(MathF.Min(v + 1, 255) / 255f, 2.2f) - MathF.Pow((v - 1) / 255f, 2.2f);
            Assert.True(MathF.Abs(squared - linear) <= step, $"painted {v}: {squared} in the shader against {linear}");
        }
    }
}
