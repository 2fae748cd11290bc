namespace Lowlight.Desktop.Rendering;

/// <summary>
/// The alarm light as drawn with reduced motion: it comes up as the game's light comes up, then holds at
/// <see cref="Level"/> while the alarm lasts instead of pulsing, and goes down with the light once the alarm is over.
/// The game's own light, which the rules and the trace read, is left as it is.
/// </summary>
public sealed class AlarmSteadier
{
    /// <summary>Between the pulse's low (0.5) and high (2): the alarm's rooms stay fully red-tinted.</summary>
    public const float Level = 1.2f;

    float held;

    /// <summary>The strength to draw the alarm light at, from its strength in the game now.</summary>
    public float Drawn(float intensity, bool alarmOn)
    {
        held = alarmOn ? MathF.Max(held, intensity) : MathF.Min(held, intensity);
        return MathF.Min(held, Level);
    }
}
