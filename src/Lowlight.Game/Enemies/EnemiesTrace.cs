using System.Numerics;
using System.Text.Json;
using static Lowlight.Game.Core.TraceNumbers;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;

namespace Lowlight.Game.Enemies;

/// <summary>
/// The headless trace's "guards" key: each guard's name, position, the mode its decision takes (patrol, chase,
/// shoot, down) and its lead, null at the alarm record's sentinel. Left out when the scene has no guards.
/// </summary>
public sealed class EnemiesTrace : ITraceContributor
{
    readonly List<EnemyAI> guards = new();

    public void Write(Utf8JsonWriter json, Scene scene)
    {
        scene.FindComponents(guards);
        if (guards.Count == 0) return;
        var sighting = scene.FindWithTag(Tags.gameController)?.GetComponent<LastPlayerSighting>();

        json.WriteStartArray("guards");
        foreach (var guard in guards)
        {
            json.WriteStartObject();
            json.WriteString("name", guard.Name);
            WriteVector(json, "position", guard.Transform.Position);
            json.WriteString("mode", guard.Mode);
            var sight = guard.GetComponent<EnemySight>();
            if (sight == null || sighting == null || MathUtil.Approximately(sight.personalLastSighting, sighting.resetPosition))
                json.WriteNull("lead");
            else WriteVector(json, "lead", sight.personalLastSighting);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        guards.Clear();
    }
}
