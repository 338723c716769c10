using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Match;

/// <summary>Holds the camera trial component <see cref="CameraMouseRotation"/>; it has nothing of its own.</summary>
public sealed class CameraTest
{
    /// <summary>Turns its object, little by little, to face the point of the ground plane under the pointer.</summary>
    public sealed class CameraMouseRotation : Component
    {
        public float rotationSpeed = 5f;

        protected override void Update()
        {
            if (Camera.Main is not { } cam)
            {
                return;
            }

            var ray = cam.ScreenPointToRay(Input.PointerScreenPoint);
            var here = Transform.Position;
            if (!ray.IntersectPlane(System.Numerics.Vector3.UnitY, here, out var distance))
            {
                return;
            }

            var towards = Rotations.LookRotation(ray.GetPoint(distance) - here);
            var weight = Math.Clamp(rotationSpeed * Time.DeltaTime, 0f, 1f);
            Transform.Rotation = System.Numerics.Quaternion.Lerp(Transform.Rotation, towards, weight);
        }
    }
}
