using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// The behaviour of a UI form: the component on a form's root object that the UI manager drives. Derived forms
/// override the life-cycle notices and call the base version first. The base shows the form's object while it is
/// open and not paused, and hides it otherwise.
/// </summary>
public abstract class UIFormLogic : Component
{
    private bool _visible;

    /// <summary>The manager's record of this form (serial id, asset, group, depth); set before <see cref="OnInit"/>.</summary>
    public UIForm UIForm { get; private set; } = null!;

    /// <summary>True between open and close.</summary>
    public bool Available { get; private set; }

    /// <summary>Whether the form shows; only an open form can change it.</summary>
    public bool Visible
    {
        get => Available && _visible;
        set
        {
            if (!Available)
            {
                Log.Warning($"UI form '{Name}' is not open; its visibility cannot change.");
                return;
            }
            if (_visible == value) return;
            _visible = value;
            SetVisibleCore(value);
        }
    }

    internal void Attach(UIForm form) => UIForm = form;

    /// <summary>Once, when the form's object has been made.</summary>
    protected internal virtual void OnInit(object? userData) { }

    /// <summary>When the closed form's object is let go, just before it is destroyed.</summary>
    protected internal virtual void OnRecycle() { }

    protected internal virtual void OnOpen(object? userData)
    {
        Available = true;
        Visible = true;
    }

    /// <summary><paramref name="isShutdown"/> is true when the UI manager itself goes away.</summary>
    protected internal virtual void OnClose(bool isShutdown, object? userData)
    {
        Visible = false;
        Available = false;
    }

    /// <summary>A form above was opened with the pause-covered flag, or the group was paused.</summary>
    protected internal virtual void OnPause() => Visible = false;

    protected internal virtual void OnResume() => Visible = true;

    /// <summary>Another form is now above this one in its group.</summary>
    protected internal virtual void OnCover() { }

    /// <summary>This form is the top of its group again.</summary>
    protected internal virtual void OnReveal() { }

    protected internal virtual void OnRefocus(object? userData) { }

    /// <summary>Every frame while the form is open and not paused: scaled and unscaled seconds of the frame.</summary>
    protected internal virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }

    /// <summary>The group's depth or the form's depth in it (1 at the bottom, the form count at the top) changed.</summary>
    protected internal virtual void OnDepthChanged(int uiGroupDepth, int depthInUIGroup) { }

    /// <summary>Shows or hides the form; by default the form's object is set active or inactive.</summary>
    protected virtual void SetVisibleCore(bool visible) => SceneObject.SetActive(visible);
}
