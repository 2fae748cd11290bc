using System.Numerics;
using System.Text.Json;
using static Lowlight.Game.Core.TraceNumbers;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Player;

namespace Lowlight.Game.Core;

/// <summary>
/// The headless trace's keys of the level core and the player: the player's position and health, the alarm position
/// (null at the sentinel), the alarm and main light intensities, and where the main camera stands. A key whose object
/// is absent is left out.
/// </summary>
public sealed class LevelCoreTrace : ITraceContributor
{
    public void Write(Utf8JsonWriter json, Scene scene)
    {
        var player = scene.FindWithTag(Tags.player);
        if (player != null)
        {
            json.WriteStartObject("player");
            WriteVector(json, "position", player.Transform.Position);
            if (player.GetComponent<PlayerHealth>() is { } health) json.WriteNumber("health", health.health);
            json.WriteEndObject();
        }

        var sighting = scene.FindWithTag(Tags.gameController)?.GetComponent<LastPlayerSighting>();
        if (sighting != null)
        {
            if (sighting.AlarmIsOn) WriteVector(json, "alarm", sighting.position);
            else json.WriteNull("alarm");
        }

        if (scene.FindWithTag(Tags.alarm)?.GetComponent<Light>() is { } alarmLight)
            json.WriteNumber("alarmLight", Round(alarmLight.Intensity));
        if (scene.FindWithTag(Tags.mainLight)?.GetComponent<Light>() is { } mainLight)
            json.WriteNumber("mainLight", Round(mainLight.Intensity));
        if (Camera.FindMain(scene) is { } camera)
            WriteVector(json, "camera", camera.Transform.Position);
    }
}
