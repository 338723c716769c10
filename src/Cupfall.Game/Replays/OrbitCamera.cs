using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Match;

namespace Cupfall.Game.Replays;

/// <summary>
/// The replay's free camera: while the viewer asks for it, the match's camera rig stands still and the main
/// camera circles the player's ball instead. Dragging turns it round the ball and tips it up and down, the wheel
/// (or Up and Down) brings it nearer or further, Left and Right turn it too. It keeps looking at the ball as the
/// ball rolls, so a shot can be watched from any side.
/// </summary>
public sealed class OrbitCamera : Component
{
    public const float MinPitch = 8f;
    public const float MaxPitch = 85f;
    public const float MinDistance = 2.5f;
    public const float MaxDistance = 40f;

    private bool _inCharge;
    private float _heading;
    private float _pitch = 35f;
    private float _distance = 9f;

    public float Heading => _heading;

    public float Pitch => _pitch;

    public float Distance => _distance;

    protected override void LateUpdate()
    {
        var wanted = ReplayViewer.Inst is { IsFreeCamera: true } viewer && viewer.Course is not null;
        if (wanted != _inCharge)
        {
            Take(wanted);
        }

        if (!_inCharge || Camera.Main is not { } eye || EngineObject.Live(MapUI.Inst?.ball) is not { } ball)
        {
            return;
        }

        Steer();
        var look = Rotations.FromEuler(new Vector3(_pitch, _heading, 0));
        var target = ball.Transform.Position;
        eye.Transform.Position = target - (Vector3.Transform(Vector3.UnitZ, look) * _distance);
        eye.Transform.Rotation = look;
    }

    private void Steer()
    {
        var input = Input;
        var dt = Time.UnscaledDeltaTime;
        if (input.PointerHeld && !input.PointerPressed && !Loop.Ui.IsPointerOverUi)
        {
            _heading += input.PointerDelta.X * 0.3f;
            _pitch = Math.Clamp(_pitch + (input.PointerDelta.Y * 0.2f), MinPitch, MaxPitch);
        }

        _heading += (input.GetKey(Key.Right) ? 90f : 0f) * dt - (input.GetKey(Key.Left) ? 90f : 0f) * dt;
        var zoom = input.WheelDelta * 0.12f + ((input.GetKey(Key.Up) ? 1.5f : 0f) - (input.GetKey(Key.Down) ? 1.5f : 0f)) * dt;
        _distance = Math.Clamp(_distance * (1f - zoom), MinDistance, MaxDistance);
    }

    /// <summary>Takes the main camera from the match rig, or gives it back.</summary>
    private void Take(bool free)
    {
        _inCharge = free;
        if (Loop.FindComponent<CamController>() is { } rig)
        {
            rig.Enabled = !free;
        }

        if (Camera.Main?.GetComponent<ShotCamera>() is { } shot)
        {
            shot.Enabled = !free;
        }

        if (free && Camera.Main is { } eye)
        {
            // Starts from where the match camera looked, so the switch does not jump the view round.
            _heading = Rotations.ToEuler(eye.Transform.Rotation).Y;
        }
    }
}
