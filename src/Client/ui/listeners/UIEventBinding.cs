using System.Reflection;
using Zund.Engine;
using Zund.Engine.UI;

namespace ZUND
{
    /// <summary>
    /// The designer's link from a control on this object to a public handler of a component: a button calls
    /// handler(), a toggle handler(bool), a slider handler(float). It is resolved once, when the object wakes.
    /// </summary>
    public sealed class UIEventBinding : Component
    {
        public Component? target;
        public string handler = "";

        protected override void Awake()
        {
            if (target == null || string.IsNullOrEmpty(handler))
            {
                Log.Error($"UI event binding on '{Transform.GetPath()}' has no target or handler.");
                return;
            }
            try { Bind(); }
            catch (Exception e) when (e is MissingMethodException or ArgumentException)
            {
                Log.Error($"UI event binding on '{Transform.GetPath()}' cannot call {target.GetType().Name}.{handler}: {e.Message}");
            }
        }

        private void Bind()
        {
            if (GetComponent<Toggle>() is { } toggle) toggle.OnValueChanged.AddListener(Handler<Action<bool>>(typeof(bool)));
            else if (GetComponent<Slider>() is { } slider) slider.OnValueChanged.AddListener(Handler<Action<float>>(typeof(float)));
            else if (GetComponent<Button>() is { } button) button.OnClick.AddListener(Handler<Action>());
            else throw new ArgumentException("the object has no button, toggle or slider.");
        }

        private T Handler<T>(params Type[] parameters) where T : Delegate
        {
            var method = target!.GetType().GetMethod(handler, BindingFlags.Instance | BindingFlags.Public, parameters)
                ?? throw new MissingMethodException($"no public method {handler}({string.Join(", ", parameters.Select(p => p.Name))}).");
            return method.CreateDelegate<T>(target);
        }
    }
}
