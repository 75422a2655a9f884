using System.Numerics;
using Zund.Engine;

namespace ZUND
{
    /// <summary>
    /// Moves a pet beside its owner: a walking pet drifts back on the ground while its owner moves on, then hops to
    /// its next sideways offset on a parabola; a flying pet hovers on two sine waves. Both spin at a set rate. The
    /// first child is the moving pet; a descendant named "shadow" follows it on the ground.
    /// </summary>
    public class PetMovement : Component
    {
        public float offset;
        public int layer;
        public float speed;
        public float gravity;
        public bool is_flying;
        public float shadow_offset;
        public float offset_horizontal_length;
        public float offset_horizontal_period = 1;
        public float offset_vertical_length;
        public float offset_vertical_period = 1;
        public float stride_time;
        public float stride_interval;
        public float rotating_velocity;

        internal Transform? pet_unit;
        internal Transform? shadow_tf;
        internal SpriteRenderer[] srs = [];
        internal float last_time_in_stride;
        internal float offset_in_stride;
        internal float last_offset_in_stride;
        internal float stride_forward;
        internal int cur_layer;

        protected override void Awake()
        {
            pet_unit = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
            shadow_tf = LastActiveNamed(Transform, "shadow");
            shadow_tf?.SetParent(Transform, keepWorldPosition: true);
            srs = SceneObject.GetComponentsInChildren<SpriteRenderer>();
        }

        private static Transform? LastActiveNamed(Transform root, string name)
        {
            if (!root.SceneObject.ActiveInHierarchy) return null;
            var found = root.Name == name ? root : null;
            foreach (var child in root.Children)
                found = LastActiveNamed(child, name) ?? found;
            return found;
        }

        public float jumping_height(float stride_time, float striding_time) => (stride_time - striding_time) * striding_time * gravity * 0.5f;

        protected override void Update() => Move(World.Time.Time + offset);

        /// <summary>Places the pet for the moment <paramref name="t"/> (seconds, offset included).</summary>
        internal void Move(float t)
        {
            var period = stride_time + stride_interval;
            // Without a stride there is no phase to move through: the pet stays where it is.
            if (!(period > 0) || !float.IsFinite(period)) return;
            var phase = t % period;
            if (phase < last_time_in_stride)
            {
                last_offset_in_stride = offset_in_stride;
                offset_in_stride = offset_horizontal_length * MathF.Sin(t / offset_horizontal_period);
                stride_forward = offset_in_stride - last_offset_in_stride;
            }
            float x, y;
            if (is_flying)
            {
                x = offset_horizontal_length * MathF.Sin(t / offset_horizontal_period);
                y = offset_vertical_length * MathF.Sin(t / offset_vertical_period);
            }
            else
            {
                var air = MathF.Max(phase - stride_interval, 0);
                var ground = MathF.Min(phase, stride_interval);
                x = last_offset_in_stride + (stride_time > 0 ? air * (stride_interval * speed + stride_forward) / stride_time : 0) - ground * speed;
                y = jumping_height(stride_time, air);
            }
            if (shadow_tf != null && !shadow_tf.IsDestroyed) shadow_tf.LocalPosition = new Vector3(x, shadow_offset, 0);
            if (pet_unit != null && !pet_unit.IsDestroyed)
            {
                pet_unit.LocalPosition = new Vector3(x, y, 0);
                pet_unit.LocalRotation = Transform.FromEuler(new Vector3(0, 0, t * rotating_velocity));
            }
            last_time_in_stride = phase;
            if (cur_layer != layer)
            {
                cur_layer = layer;
                foreach (var r in srs)
                    if (!r.IsDestroyed) r.SortingOrder = layer;
            }
        }
    }
}
