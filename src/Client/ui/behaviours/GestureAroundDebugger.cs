using System.Numerics;
using Zund.Engine;

namespace ZUND
{
    /// <summary>
    /// Recogniser of a circular pointer gesture for the developer form. One instance lives on its own object,
    /// which survives scene loads; its listener is armed by the entry object. Whoever polls
    /// <see cref="isGestureDone"/> once a frame calls <see cref="OnRotateFinish"/> when it reports true.
    /// </summary>
    public class GestureAroundDebugger : Component
    {
        /// <summary>Samples closer than this to the last one (pixels) are skipped.</summary>
        public const float MinSampleDistance = 10f;
        public const int MinSamples = 10;

        private static GestureAroundDebugger? _i;

        public int numOfCircleToShow = 1;
        public List<Vector2> gestureDetector = new();
        public Vector2 gestureSum;
        public float gestureLength;
        public int gestureCount;

        /// <summary>Called by whoever polls the recogniser once the gesture completes.</summary>
        public Action? OnRotateFinish;

        /// <summary>The live instance, created on first use.</summary>
        public static GestureAroundDebugger I
        {
            get
            {
                if (_i == null || _i.IsDestroyed)
                {
                    var obj = new SceneObject("GestureAroundDebugger");
                    obj.DontDestroyOnLoad();
                    _i = obj.AddComponent<GestureAroundDebugger>();
                }
                return _i;
            }
        }

        public void AddListener(Action action) => OnRotateFinish = action;

        /// <summary>Samples the pointer once and tells whether the gesture has just been completed.</summary>
        public bool isGestureDone()
        {
            Sample(World.Input);
            if (gestureDetector.Count < MinSamples) return false;

            gestureSum = Vector2.Zero;
            gestureLength = 0;
            var previous = Vector2.Zero;
            for (var i = 0; i < gestureDetector.Count - 2; i++)
            {
                var segment = gestureDetector[i + 1] - gestureDetector[i];
                gestureSum += segment;
                gestureLength += segment.Length();
                // The path turned back by more than a right angle: not a circle.
                if (Vector2.Dot(previous, segment) < 0)
                {
                    gestureDetector.Clear();
                    gestureCount = 0;
                    return false;
                }
                previous = segment;
            }

            var s = World.Screen.Width + World.Screen.Height;
            if (gestureLength > s / 4 && gestureSum.Length() < s / 8)
            {
                gestureDetector.Clear();
                gestureCount++;
                return gestureCount >= numOfCircleToShow;
            }
            return false;
        }

        private void Sample(IInput input)
        {
            var platform = AppEnvironment.Current.Platform;
            if (platform is RuntimePlatform.Android or RuntimePlatform.IOS)
            {
                if (input.Touches.Count != 1)
                {
                    gestureDetector.Clear();
                    gestureCount = 0;
                    return;
                }
                var touch = input.Touches[0];
                if (touch.Phase is TouchPhase.Canceled or TouchPhase.Ended) gestureDetector.Clear();
                else if (touch.Phase == TouchPhase.Moved) Append(touch.Position);
                return;
            }
            if (input.GetMouseButtonUp(MouseButton.Left))
            {
                gestureDetector.Clear();
                gestureCount = 0;
            }
            else if (input.GetMouseButton(MouseButton.Left))
            {
                Append(input.MousePosition);
            }
        }

        private void Append(Vector2 point)
        {
            if (gestureDetector.Count == 0 || Vector2.Distance(point, gestureDetector[^1]) > MinSampleDistance) gestureDetector.Add(point);
        }
    }
}
