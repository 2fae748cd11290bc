using System.Numerics;
using System.Text.Json;

namespace Lowlight.Game.Core;

/// <summary>How the game's trace keys write numbers: four decimals keep the lines short and stable across runs.</summary>
internal static class TraceNumbers
{
    public static double Round(float value) => Math.Round(value, 4);

    public static void WriteVector(Utf8JsonWriter json, string name, Vector3 v)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(Round(v.X));
        json.WriteNumberValue(Round(v.Y));
        json.WriteNumberValue(Round(v.Z));
        json.WriteEndArray();
    }
}
