using System.Numerics;
using Zund.Engine;

namespace ZUND
{
    /// <summary>
    /// Moves a background layer by a fraction of the camera root's movement since <see cref="Reset"/>, so layers at
    /// different depths move at different speeds. Without a camera root the layer stays where it is.
    /// </summary>
    [Zund.Lua.ExportToLua]
    public class ParallexHelper : Component
    {
        public Transform? CamRoot;
        public float MoveRate;
        public float StartPositionX;
        public float StartPositionY;
        public float StartCamPositionX;
        public float StartCamPositionY;
        public bool LockY;

        protected override void Start() => Reset(Transform);

        /// <summary>Captures the layer's start position (of <paramref name="trans"/>, or its own when null) and the camera root's.</summary>
        public void Reset(Transform? trans)
        {
            var start = (trans ?? Transform).Position;
            StartPositionX = start.X;
            StartPositionY = start.Y;
            if (EngineObject.IsNull(CamRoot)) return;
            var cam = CamRoot!.Position;
            StartCamPositionX = cam.X;
            StartCamPositionY = cam.Y;
        }

        protected override void Update()
        {
            if (EngineObject.IsNull(CamRoot)) return;
            var cam = CamRoot!.Position;
            var position = Transform.Position;
            var x = StartPositionX + (cam.X - StartCamPositionX) * MoveRate;
            var y = LockY ? position.Y : StartPositionY + (cam.Y - StartCamPositionY) * MoveRate;
            Transform.Position = new Vector3(x, y, position.Z);
        }
    }
}
