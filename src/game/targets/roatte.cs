/*
 * Each frame the first touch is read: its start stores an x position, and while its phase is Moved
 * the object turns about y, in the direction given by the side of that x where the finger now is.
 */
using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Input;

namespace ShootingRange.Game.Targets;

/// <summary>Turns its object left or right while the first touch is dragged to one side of where it went down.</summary>
public sealed class roatte : Component
{
    public float rotatespeed = 10;
    private float startingPosition;

    protected override void OnUpdate()
    {
        var input = Host.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                startingPosition = touch.Position.X;
                break;
            case TouchPhase.Moved:
                // Only the side matters, not the distance dragged: at the default speed a frame of
                // 0.02 gives 0.2 degrees, and a touch exactly at the starting x turns nothing.
                float degrees = rotatespeed * Time.DeltaTime;
                float radians = degrees * MathF.PI / 180f;
                if (touch.Position.X < startingPosition)
                    Transform.Rotation = Quaternion.CreateFromAxisAngle(-Vector3.UnitY, radians) * Transform.Rotation;
                else if (touch.Position.X > startingPosition)
                    Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians);
                break;
            case TouchPhase.Ended:
                Log.Write("Touch Phase Ended.");
                break;
        }
    }
}
