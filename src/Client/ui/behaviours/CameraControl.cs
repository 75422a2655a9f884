/*
 * Drives a camera from mouse and keyboard in two modes that share one transform. Each LateUpdate
 * handles the mode and reset keys first, then runs the step of the mode now in force, so a switch
 * takes effect in the same frame. Free mode adds up yaw and pitch from mouse movement and shifts
 * the position along the camera's own axes. Look-at mode rebuilds rotation and position from the
 * stored angles, the target and the current distance to it.
 */
using System.Numerics;
using Zund.Engine;

namespace GameBaseFramework
{
    /// <summary>
    /// A developer camera: free mode (right button turns, middle button pans, the wheel moves along the view) and
    /// look-at mode (orbits a target, which a left click on a collider picks). Space resets the current mode, F
    /// switches to free mode and L to look-at mode, each on release.
    /// </summary>
    public class CameraControl : Component
    {
        public enum CameraMode { Free = 0, LookAt = 1 }

        public CameraMode cameraMode = CameraMode.Free;
        public float translationSpeedOfFree = 1;
        public float rotationSpeedOfFree = 5;
        public float zoomSpeedOfFree = 6;
        /// <summary>
        /// In each limit pair X is the minimum and Y the maximum. The X in the name is the mouse
        /// axis: these bound the yaw, which goes into the Y slot of the Euler vector.
        /// </summary>
        public Vector2 limitEulerAnglesXOfFree = new(-360, 360);
        /// <summary>
        /// Pitch stops one degree short of straight up or down, where yaw and roll would turn about
        /// the same axis.
        /// </summary>
        public Vector2 limitEulerAnglesYOfFree = new(-89, 89);
        public Transform? transfrom_TargetOfLookAt;
        public float rotationSpeedXOfLookAt = 250;
        public float rotationSpeedYOfLookAt = 120;
        public float zoomSpeedOfLookAt = 6;
        public float originDistanceOfLookAt = 6;
        public float originXOfLookAt = 130;
        public float originYOfLookAt = 15.52f;
        public Vector2 limitEulerAnglesYOfLookAt = new(1, 90);
        public Vector2 limitDistanceOfLookAt = new(1, 30);

        internal Vector3 originCameraPositionOfFree;
        internal Vector3 originCameraEulerAnglesOfFree;
        internal float rotationDeltaXOfFree;
        internal float rotationDeltaYOfFree;
        internal float axisMouseXOfLookAt;
        internal float axisMouseYOfLookAt;
        internal float reuseDistanceOfLookAt;

        protected override void Awake()
        {
            // This pose is what a reset in free mode returns to, so moving the object before Awake
            // changes the reset pose and moving it later does not.
            originCameraPositionOfFree = Transform.Position;
            originCameraEulerAnglesOfFree = Transform.LocalEulerAngles;
        }

        /// <summary>
        /// Takes off at most one full turn before clamping, so yaw limited to -360..360 can keep
        /// turning: 358 + 5 = 363 becomes 3 instead of sticking at 360. The minimum must not exceed
        /// the maximum, or Math.Clamp throws.
        /// </summary>
        public static float ClampAngle(float angle, float minAngle, float maxAgnle)
        {
            if (angle <= -360) angle += 360;
            if (angle >= 360) angle -= 360;
            return Math.Clamp(angle, minAngle, maxAgnle);
        }

        protected override void LateUpdate()
        {
            var input = World.Input;
            if (input.GetKeyUp(Key.Space)) ResetMode();
            if (input.GetKeyUp(Key.F)) { cameraMode = CameraMode.Free; ResetMode(); }
            if (input.GetKeyUp(Key.L)) { cameraMode = CameraMode.LookAt; ResetMode(); }
            if (cameraMode == CameraMode.Free) FreeStep(input);
            else LookAtStep(input);
        }

        private void ResetMode()
        {
            if (cameraMode == CameraMode.Free)
            {
                Transform.Position = originCameraPositionOfFree;
                Transform.LocalEulerAngles = originCameraEulerAnglesOfFree;
                return;
            }
            // Without a live target there is nothing to orbit, so the camera keeps its pose.
            if (EngineObject.IsNull(transfrom_TargetOfLookAt)) return;
            var rotation = Transform.FromEuler(new Vector3(originYOfLookAt, originXOfLookAt, 0));
            Transform.Rotation = rotation;
            // The offset points backwards along the view, so after rotation the camera stands
            // originDistanceOfLookAt behind the target and faces it.
            Transform.Position = transfrom_TargetOfLookAt!.Position + Vector3.Transform(new Vector3(0, 0, -originDistanceOfLookAt), rotation);
        }

        private void FreeStep(IInput input)
        {
            var mouseX = input.GetAxis("Mouse X");
            var mouseY = input.GetAxis("Mouse Y");
            if (input.GetMouseButton(MouseButton.Right))
            {
                rotationDeltaXOfFree = ClampAngle(rotationDeltaXOfFree + mouseX * rotationSpeedOfFree, limitEulerAnglesXOfFree.X, limitEulerAnglesXOfFree.Y);
                rotationDeltaYOfFree = ClampAngle(rotationDeltaYOfFree - mouseY * rotationSpeedOfFree, limitEulerAnglesYOfFree.X, limitEulerAnglesYOfFree.Y);
                Transform.Rotation = Transform.FromEuler(new Vector3(rotationDeltaYOfFree, rotationDeltaXOfFree, 0));
            }
            // Read after the turn above, so panning and zooming in the same frame follow the new
            // view direction.
            var rotationNow = Transform.Rotation;
            if (input.GetMouseButton(MouseButton.Middle))
            {
                // The minus signs move the camera against the mouse, so the scene seems to be
                // dragged along: mouseX 2 at speed 1 shifts it 2 units along its own negative X
                // axis.
                Transform.Position += Vector3.Transform(Vector3.UnitX, rotationNow) * (-mouseX * translationSpeedOfFree)
                    + Vector3.Transform(Vector3.UnitY, rotationNow) * (-mouseY * translationSpeedOfFree);
            }
            var wheel = input.GetAxis("Mouse ScrollWheel");
            if (wheel != 0) Transform.Position += Vector3.Transform(Vector3.UnitZ, rotationNow) * (wheel * zoomSpeedOfFree);
        }

        private void LookAtStep(IInput input)
        {
            // A click that hits no collider leaves the previous target in place. Picking one does
            // not move the camera by itself; the next drag or wheel turn does.
            if (input.GetMouseButtonUp(MouseButton.Left) && World.Module<CameraSet>().Main is { } main
                && World.Physics3D.CastRay(main.ScreenPointToRay(input.MousePosition), out var hit) && hit.Transform != null)
                transfrom_TargetOfLookAt = hit.Transform;
            var wheel = input.GetAxis("Mouse ScrollWheel");
            // The && binds tighter than the ||: the step ends when there is no target, or when the
            // right button is up and the wheel is still.
            if (EngineObject.IsNull(transfrom_TargetOfLookAt) || !input.GetMouseButton(MouseButton.Right) && wheel == 0) return;
            var target = transfrom_TargetOfLookAt!.Position;
            // Measured from the actual position rather than remembered, so a newly picked target
            // is orbited from where the camera stands, once the distance is clamped.
            var distance = Vector3.Distance(Transform.Position, target);
            axisMouseXOfLookAt += input.GetAxis("Mouse X") * rotationSpeedXOfLookAt * 0.02f;
            axisMouseYOfLookAt = ClampAngle(axisMouseYOfLookAt - input.GetAxis("Mouse Y") * rotationSpeedYOfLookAt * 0.02f,
                limitEulerAnglesYOfLookAt.X, limitEulerAnglesYOfLookAt.Y);
            // A positive wheel value moves closer: from 6, a wheel of 0.1 at speed 6 gives 5.4.
            distance = Math.Clamp(distance - wheel * zoomSpeedOfLookAt, limitDistanceOfLookAt.X, limitDistanceOfLookAt.Y);
            reuseDistanceOfLookAt = distance;
            var rotation = Transform.FromEuler(new Vector3(axisMouseYOfLookAt, axisMouseXOfLookAt, 0));
            Transform.Rotation = rotation;
            Transform.Position = target + Vector3.Transform(new Vector3(0, 0, -distance), rotation);
        }
    }
}
