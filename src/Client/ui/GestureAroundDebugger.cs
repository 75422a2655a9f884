using Zund.Engine;

namespace ZUND
{
    /// <summary>
    /// Recogniser of a circular pointer gesture for the developer form. One instance lives on its own object,
    /// which survives scene loads; its listener is armed by the entry object.
    /// </summary>
    public class GestureAroundDebugger : Component
    {
        private static GestureAroundDebugger? _i;

        public int numOfCircleToShow = 1;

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
    }
}
