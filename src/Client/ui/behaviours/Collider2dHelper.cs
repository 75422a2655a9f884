using ZUND;
using Zund.Engine;

/// <summary>Forwards the 2D collision notices of its object to the actions given to <see cref="Setup"/>.</summary>
[Zund.Lua.ExportToLua]
public class Collider2dHelper : Component, IContactListener2D
{
    private Action<Contact2D>? onCollisionEnter;
    private Action<Contact2D>? onCollisionStay;
    private Action<Contact2D>? onCollisionExit;

    /// <summary>Replaces the three actions; null clears one.</summary>
    public void Setup(Action<Contact2D>? onCollisionEnter, Action<Contact2D>? onCollisionStay, Action<Contact2D>? onCollisionExit)
    {
        this.onCollisionEnter = onCollisionEnter;
        this.onCollisionStay = onCollisionStay;
        this.onCollisionExit = onCollisionExit;
    }

    public void OnCollisionEnter2D(Contact2D contact) => onCollisionEnter.InvokeIfNotNull(contact);
    public void OnCollisionStay2D(Contact2D contact) => onCollisionStay.InvokeIfNotNull(contact);
    public void OnCollisionExit2D(Contact2D contact) => onCollisionExit.InvokeIfNotNull(contact);
}
