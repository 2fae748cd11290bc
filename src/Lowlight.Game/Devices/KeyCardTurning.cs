using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Game.Devices;

/// <summary>Turns a key card's picture about the world's up axis, so the card catches the eye where it lies.</summary>
public sealed class KeyCardTurning : Component
{
    /// <summary>Degrees per second of frame time: the card stands still while the game is paused.</summary>
    [Range(-3600f, 3600f)]
    public float degreesPerSecond = 90f;

    protected override void OnFrame()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * MathF.PI / 180f * Time.DeltaTime);
        Transform.Rotation = Quaternion.Normalize(turn * Transform.Rotation);
    }
}
