using System.Numerics;
using Lowlight.Desktop.Audio;

namespace Lowlight.Desktop.Hud;

/// <summary>One caption on screen: what is heard, from which side (null: at the player), and how opaque it is now.</summary>
public readonly record struct Caption(string Text, string? Side, float Alpha)
{
    public string Line => Side == null ? Text : $"{Text}, {Side}";
}

/// <summary>
/// The captions: a short line for each sound that matters (a guard's footsteps nearby, the shout, the alarm, a shot)
/// with the side it comes from, seen from the player with the camera's heading. A line stays while its sound goes
/// on and fades a couple of seconds after it last sounded; one line a kind of sound, so a looping or repeated
/// sound keeps its line instead of adding one every time.
/// </summary>
public sealed class Captions
{
    public const float ShowSeconds = 2.5f;
    public const float FadeSeconds = 0.6f;
    /// <summary>Nearer than this (metres) a sound is the player's own or at the player: it has no side.</summary>
    public const float AtPlayer = 2f;

    /// <summary>What each clip is captioned as, and how near (metres from the player) it must be to count.</summary>
    static readonly Dictionary<string, (string Text, float Reach)> Table = new(StringComparer.Ordinal)
    {
        ["guard_footsteps"] = ("Footsteps", 12f),
        ["shout"] = ("Shout", float.PositiveInfinity),
        ["siren"] = ("Alarm", float.PositiveInfinity),
        ["laser_shot_guard"] = ("Guard fires", float.PositiveInfinity),
        ["laser_shot_player"] = ("Your shot", float.PositiveInfinity),
    };

    sealed class Line
    {
        public required string Text;
        public string? Side;
        public float Left;
        public float Nearest;
    }

    readonly List<Line> lines = new();
    readonly List<HeardSounds.Voice> started = new();
    readonly List<Caption> shown = new();

    /// <summary>The captions on screen now, oldest first.</summary>
    public IReadOnlyList<Caption> Shown => shown;

    /// <summary>
    /// Takes what started sounding and what still sounds, <paramref name="realSeconds"/> after the last call;
    /// <paramref name="player"/> is where the sounds are heard from (the listener's place outside a level).
    /// </summary>
    public void Update(HeardSounds heard, Vector3 player, float realSeconds)
    {
        foreach (var line in lines)
        {
            line.Left -= realSeconds;
            line.Nearest = float.PositiveInfinity;
        }
        lines.RemoveAll(l => l.Left <= 0f);
        heard.TakeStarted(started);
        foreach (var voice in started) Hear(voice, player, heard.ListenerForward);
        foreach (var voice in heard.Sounding)
            if (voice.Loop) Hear(voice, player, heard.ListenerForward);
        shown.Clear();
        foreach (var line in lines) shown.Add(new Caption(line.Text, line.Side, Math.Clamp(line.Left / FadeSeconds, 0f, 1f)));
    }

    /// <summary>Nothing shown (a new level, or captions turned off).</summary>
    public void Clear()
    {
        lines.Clear();
        shown.Clear();
    }

    void Hear(HeardSounds.Voice voice, Vector3 player, Vector3 forward)
    {
        if (!Table.TryGetValue(voice.Clip.Name, out var caption)) return;
        var distance = Vector2.Distance(new Vector2(voice.Position.X, voice.Position.Z), new Vector2(player.X, player.Z));
        if (distance > caption.Reach) return;
        Line? line = null;
        foreach (var l in lines)
            if (l.Text == caption.Text) line = l;
        if (line == null) lines.Add(line = new Line { Text = caption.Text, Nearest = float.PositiveInfinity });
        line.Left = ShowSeconds;
        // Of several sources of one kind, the nearest this frame says the side.
        if (distance > line.Nearest) return;
        line.Nearest = distance;
        line.Side = SideOf(voice.Position - player, forward);
    }

    /// <summary>
    /// "ahead", "behind", "left" or "right" of a sound at <paramref name="offset"/> from the player (world space, y up,
    /// +x to the right of +z), with <paramref name="forward"/> the camera's heading; null when it is at the player.
    /// </summary>
    public static string? SideOf(Vector3 offset, Vector3 forward)
    {
        var d = new Vector2(offset.X, offset.Z);
        if (d.Length() < AtPlayer) return null;
        var f = new Vector2(forward.X, forward.Z);
        f = f.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(f);
        var right = new Vector2(f.Y, -f.X);
        var along = Vector2.Dot(d, f);
        var across = Vector2.Dot(d, right);
        if (MathF.Abs(along) >= MathF.Abs(across)) return along >= 0f ? "ahead" : "behind";
        return across > 0f ? "right" : "left";
    }
}
