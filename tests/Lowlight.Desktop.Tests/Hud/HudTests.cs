/*
 * Checks what the HUD reads, when its messages show and where its parts stand. The game tests
 * start a host on a clock moved by hand, run frames, turn the host's view into a HudState and feed
 * that to a HudTimeline, which keeps its own memory between calls, so the order of Advance calls
 * matters. The layout tests need no game: they build a HudLayout from a window size and check the
 * geometry that comes from it with plain arithmetic.
 */
using Lowlight.Desktop.Hud;
using Lowlight.Engine.Content;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Tests.Hud;

/// <summary>The HUD's reading of the game, its timing and its layout, all without a display.</summary>
public sealed class HudTests
{
    /// <summary>
    /// Built from the test's own output folder, so the result does not depend on the working
    /// directory.
    /// </summary>
    static readonly string Facility = Path.Combine(AppContext.BaseDirectory, "Scenes", "facility.json");

    /// <summary>
    /// The title check stops a test here if another scene is running, before its later assertions
    /// can mislead.
    /// </summary>
    static GameHost Start(ManualRealTime clock)
    {
        var (host, _) = HostFactory.Create(new RunOptions { SceneFile = Facility }, clock, new MemoryLog(), null);
        host.Scenes.LoadFileNow(Facility);
        Assert.Equal("Facility", host.Scene.Title);
        return host;
    }

    [Fact]
    public void Reads_a_calm_level_start()
    {
        var host = Start(new ManualRealTime());
        host.Frame();
        var state = HudState.Read(host.View);
        // HudState is a record, so this one comparison covers all its values.
        Assert.Equal(new HudState("Facility", 100f, 2f, AlarmOn: false, PlayerSeen: false), state);
    }

    [Fact]
    public void A_shout_brings_the_alarm_then_the_guards_shoot_the_player_down()
    {
        var clock = new ManualRealTime();
        var host = Start(clock);
        var timeline = new HudTimeline();
        var seenAlarm = false;
        var flashed = false;
        HudState? state = null;
        // At 60 frames a second the limit is 10 seconds of game time. The pattern also lets a null
        // state through, which is what starts the loop.
        for (var frame = 1; frame <= 600 && state is not { Dead: true }; frame++)
        {
            // One frame has already run by now, so the tap reaches a level that is under way.
            if (frame == 2) host.Input.Tap("Shout");
            clock.Advance(1.0 / 60.0);
            host.Frame();
            state = HudState.Read(host.View);
            timeline.Advance(host.Scene, state, 1f / 60f);
            // Both flags are latched with |=, since the alarm or the flash may be over by the
            // frame in which the player dies.
            seenAlarm |= state!.AlarmOn;
            flashed |= timeline.SpottedAlpha > 0.9f;
        }
        Assert.True(seenAlarm, "the alarm never came on");
        Assert.True(flashed, "no guard was reported seeing the player");
        Assert.True(state!.Dead, $"the player still has {state.Health} health");
    }

    [Fact]
    public void Outside_a_level_there_is_no_hud()
    {
        // The only scene holds a bare object and nothing of a level, so reading the HUD must give
        // null, not a state with empty values.
        var host = new GameHost(new HostOptions
        {
            RealTime = new ManualRealTime(),
            Scenes = new DelegateSceneSource().Add("menu", s => s.CreateObject("board")),
            Content = new ContentLibrary(Path.Combine(AppContext.BaseDirectory, "content")),
            Log = new MemoryLog(),
        });
        host.Scenes.LoadNow(0);
        Assert.Null(HudState.Read(host.View));
    }

    /// <summary>
    /// The cases follow the name through its course: partly shown at 0 s, rising at 0.15 s, full at
    /// 2 s, half gone at 3.5 s and gone by 4.5 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(0.15f, 0.7f)]
    [InlineData(2f, 1f)]
    [InlineData(3.5f, 0.5f)]
    [InlineData(4.5f, 0f)]
    public void The_level_name_shows_at_the_start_then_fades(float seconds, float alpha)
    {
        var host = Start(new ManualRealTime());
        var timeline = new HudTimeline();
        // Were these 99 seconds counted, the name would be long gone and the four cases above zero
        // would fail. The null state shows that the name needs no reading of the player.
        timeline.Advance(host.Scene, null, 99f); // the first frame of a level starts its clock at 0
        timeline.Advance(host.Scene, null, seconds);
        Assert.Equal(alpha, timeline.NameAlpha, 2);
    }

    [Fact]
    public void Spotted_flashes_when_sight_begins_not_while_it_lasts()
    {
        var host = Start(new ManualRealTime());
        var timeline = new HudTimeline();
        var seen = new HudState("x", 100f, null, false, PlayerSeen: true);
        var unseen = seen with { PlayerSeen = false };
        // A step of no length that only records "not seen", so that the next call is the start of
        // sight.
        timeline.Advance(host.Scene, unseen, 0f);
        timeline.Advance(host.Scene, seen, 0.1f);
        Assert.Equal(1f, timeline.SpottedAlpha);
        // Twenty steps make 2 seconds of unbroken sight, enough for the flash to run out without
        // starting again.
        for (var i = 0; i < 20; i++) timeline.Advance(host.Scene, seen, 0.1f);
        Assert.Equal(0f, timeline.SpottedAlpha);
        // A single unseen step is enough to arm the flash again.
        timeline.Advance(host.Scene, unseen, 0.1f);
        timeline.Advance(host.Scene, seen, 0.1f);
        Assert.Equal(1f, timeline.SpottedAlpha);
    }

    /// <summary>
    /// The directions are of unit length to within rounding, as the dot product below needs. A
    /// negative y points up the screen, so (0, -1) is a watcher straight above the middle, where
    /// the banner is in the way.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 1f, 0f)]
    [InlineData(800, 600, 0f, -1f)]
    [InlineData(1920, 1080, -0.6f, 0.8f)]
    [InlineData(1920, 1080, 0.8f, -0.6f)]
    [InlineData(600, 900, 0.6f, 0.8f)]
    [InlineData(800, 600, 0.3f, -0.954f)]
    [InlineData(1280, 720, 0f, -1f)]
    [InlineData(1920, 1080, -0.2f, -0.98f)]
    public void The_seen_from_wedge_stands_at_the_edge_towards_the_watcher(int width, int height, float x, float y)
    {
        var screen = new ScreenSize(width, height);
        var layout = HudLayout.For(screen);
        var side = new System.Numerics.Vector2(x, y);

        var at = HudRenderer.EdgePoint(screen, layout, side);

        var fromMiddle = at - new System.Numerics.Vector2(width / 2f, height / 2f);
        // The dot product of two unit vectors is 1 only when they point the same way, so this
        // checks direction and leaves distance to the lines below.
        Assert.Equal(1f, System.Numerics.Vector2.Dot(System.Numerics.Vector2.Normalize(fromMiddle), side), 3);
        // Inside the window with room for the wedge, and against one of its edges.
        var room = layout.Margin + 4.2f * layout.Unit;
        Assert.InRange(at.X, room, width - room);
        Assert.InRange(at.Y, room, height - room);
        // Never on the alarm banner, which is up while a watcher sees the player, nor on the SPOTTED line under it:
        // up the screen, the banner's bottom is the edge.
        var (banner, _) = HudTexts.Banner(screen, layout, FontWidths.Measure, HudRenderer.AlarmText);
        var top = y < 0f ? banner.Y + banner.Height : 0f;
        // The smallest of the four distances to an edge. It must stay under twice the room, or the
        // wedge would be floating in the middle of the window.
        var edge = MathF.Min(MathF.Min(at.X, width - at.X), MathF.Min(at.Y - top, height - at.Y));
        Assert.True(edge < room * 2f, $"the wedge stands {edge} px from the nearest edge");
        var reach = HudRenderer.WedgeReach * 4.2f * layout.Unit;
        // A square around the point, with the reach on every side, stands in for the wedge
        // whichever way it is turned.
        var wedge = new Raylib_cs.Rectangle(at.X - reach, at.Y - reach, 2f * reach, 2f * reach);
        Assert.False(Raylib_cs.Raylib.CheckCollisionRecs(wedge, banner), $"the wedge at {at} reaches into the alarm banner");
        var spotted = HudTexts.Spotted(screen, layout, FontWidths.Measure, HudRenderer.SpottedText);
        var spottedSize = FontWidths.Measure(spotted.Text, spotted.Size, spotted.Spacing);
        Assert.False(Raylib_cs.Raylib.CheckCollisionRecs(wedge, new Raylib_cs.Rectangle(spotted.At.X, spotted.At.Y, spottedSize.X, spottedSize.Y)), $"the wedge at {at} stands on the SPOTTED line");
    }

    /// <summary>
    /// The bar's width shows the scaling: 2560 x 600 goes by its height, 600 * 0.26 = 156 px, while
    /// 600 x 900 goes by its width, 600 * 0.75 * 0.26 = 117 px.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    [InlineData(2560, 600)] // very wide
    [InlineData(600, 900)]  // portrait
    public void The_hud_stays_inside_any_window_and_keeps_its_proportions(int width, int height)
    {
        var screen = new ScreenSize(width, height);
        var l = HudLayout.For(screen);
        Assert.InRange(l.HealthCorner.X, 0f, width);
        // The label stands above the bar, so 1.2 times its size is taken off to find the highest
        // point used.
        Assert.InRange(l.HealthCorner.Y - l.LabelSize * 1.2f, 0f, height);
        Assert.True(l.HealthCorner.Y + l.HealthBar.Y <= height - l.Margin + 0.01f);
        // The charges run leftwards from ChargesRight, so eight pip sizes are kept free on that
        // side.
        Assert.True(l.HealthCorner.X + l.HealthBar.X < l.ChargesRight.X - 8 * l.PipSize, "health and charges overlap");
        Assert.InRange(l.ChargesRight.X, width / 2f, width);
        Assert.True(l.LabelSize >= HudLayout.SmallestText);
        // Sized by the height (or the width, for windows narrower than 4:3).
        Assert.Equal(MathF.Min(height, width * 0.75f) * 0.26f, l.HealthBar.X, 2);
    }
    /// <summary>
    /// In capitals the first name measures 13 * 30 + 2 * 18 = 426 px, but only 282 px as written,
    /// so an underline measured from the wrong text fails. The second comes to 1368 px and must be
    /// held to the margins of an 800 px window.
    /// </summary>
    [Theory]
    [InlineData("The loading bay", 1280, 720)]
    [InlineData("Level of a very long name that does not fit at all", 800, 600)]
    public void The_level_name_s_underline_spans_the_capitals_shown_within_the_margins(string name, int width, int height)
    {
        var screen = new ScreenSize(width, height);
        var l = HudLayout.For(screen);
        // Capitals are wider than small letters, as in any real font.
        static System.Numerics.Vector2 Measure(string t) => new(t.Sum(c => char.IsUpper(c) ? 30f : 18f), 40f);

        var (text, at, underline) = HudRenderer.NameLayout(name, screen, l, Measure);

        Assert.Equal(name.ToUpperInvariant(), text);
        var wide = Measure(text).X;
        Assert.Equal(MathF.Min(wide, width - 2f * l.Margin), underline.Width, 2);
        Assert.Equal(width / 2f, underline.X + underline.Width / 2f, 2);
        if (wide <= width - 2f * l.Margin) Assert.Equal(at.X, underline.X, 2);
        // The 40 is the line height Measure gives, so the underline must lie below the whole line.
        Assert.True(underline.Y > at.Y + 40f);
    }
}
