using System.Numerics;
using ZUND;
using Zund.Engine;

/// <summary>
/// Forwards the 2D trigger notices of its object to the actions given to <see cref="Setup"/>, and records the shape
/// of its 2D collider when created so that the scripts can draw it.
/// </summary>
[Zund.Lua.ExportToLua]
public class Trigger2dHelper : Component, IContactListener2D
{
    public const int NoShape = 0;
    public const int BoxShape = 1;
    public const int CircleShape = 2;

    private Action<Collider2D>? onTriggerEnter;
    private Action<Collider2D>? onTriggerStay;
    private Action<Collider2D>? onTriggerExit;

    public Collider2D? col;
    public int colType;
    public float sphereRadius;
    public Vector2 boxSize;
    public Vector3 boxOffset;
    public Transform? parent;
    public Color color1 = new(1, 1, 1, 1);

    protected override void Awake()
    {
        col = GetComponent<Collider2D>();
        parent = Transform.Parent;
        var scale = Transform.LocalScale;
        if (col?.GetType() == typeof(BoxCollider2D))
        {
            var box = (BoxCollider2D)col;
            colType = BoxShape;
            boxSize = new Vector2(box.Size.X * scale.X, box.Size.Y * scale.Y);
            boxOffset = new Vector3(box.Offset.X, box.Offset.Y, 0);
        }
        else if (col?.GetType() == typeof(CircleCollider2D))
        {
            colType = CircleShape;
            sphereRadius = ((CircleCollider2D)col).Radius * scale.X;
        }
        color1 = Name == "Trigger" ? new Color(1, 0, 0, 0.5f) : new Color(0, 0, 1, 0.2f);
    }

    /// <summary>Replaces the three actions; null clears one.</summary>
    public void Setup(Action<Collider2D>? onTriggerEnter, Action<Collider2D>? onTriggerStay, Action<Collider2D>? onTriggerExit)
    {
        this.onTriggerEnter = onTriggerEnter;
        this.onTriggerStay = onTriggerStay;
        this.onTriggerExit = onTriggerExit;
    }

    public void OnTriggerEnter2D(Collider2D other) => onTriggerEnter.InvokeIfNotNull(other);
    public void OnTriggerStay2D(Collider2D other) => onTriggerStay.InvokeIfNotNull(other);
    public void OnTriggerExit2D(Collider2D other) => onTriggerExit.InvokeIfNotNull(other);
}
