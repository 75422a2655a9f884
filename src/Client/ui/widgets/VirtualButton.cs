/*
 * Pointer events only record whether the button is held and tint its image; Update then turns that
 * held flag into edges by counting the frames of the hold. GetPressed therefore changes with the
 * pointer event itself, while the two edge getters change at the next Update.
 */
using Zund.Engine;
using Zund.Engine.UI;

namespace ZUND
{
    /// <summary>An on-screen button with a held state and one-frame press and release edges.</summary>
    [Zund.Lua.ExportToLua]
    public sealed class VirtualButton : Component, IPointerDownHandler, IPointerUpHandler
    {
        public string inputName = "";
        public Color pressColor = new(0.7f, 0.7f, 0.7f);
        public Image? button;
        public Color releaseColor = Color.White;
        public bool pressed, pressedDown, pressedUp;
        public int frames;
        public int step;

        protected override void Start()
        {
            button = GetComponent<Image>();
            if (button != null) releaseColor = button.Color;
        }

        public void OnPointerDown(PointerEventData eventData)
        {
            if (button != null) button.Color = pressColor;
            pressed = true;
        }

        public void OnPointerUp(PointerEventData eventData)
        {
            if (button != null) button.Color = releaseColor;
            pressed = false;
        }

        protected override void Update()
        {
            if (pressed)
            {
                pressedDown = frames == 0;
                frames++;
            }
            else
            {
                // A non-zero count means the previous Update still saw the hold. After a hold seen
                // by three Updates frames is 3; the fourth sets pressedUp and zeroes the count,
                // and the fifth clears pressedUp.
                pressedUp = frames != 0;
                frames = 0;
                pressedDown = false;
            }
        }

        public bool GetPressed() => pressed;
        public int GetPressedInt() => pressed ? 1 : 0;
        public bool GetPressedDown() => pressedDown;
        public bool GetPressedUp() => pressedUp;
    }
}
