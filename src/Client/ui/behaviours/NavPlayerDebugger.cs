using Zund.Engine;

/// <summary>Click-to-move test for a navigation agent: a left click on a 3D collider sends the agent there.</summary>
public class NavPlayerDebugger : Component
{
    public const float MaxRayDistance = 100f;

    public NavigationAgent? agent;
    public Hit3D hit;

    protected override void Start() => agent = GetComponent<NavigationAgent>();

    protected override void Update()
    {
        var camera = World.Module<CameraSet>().Main;
        if (camera == null) return;
        if (World.Input.GetMouseButtonDown(MouseButton.Left) && World.Physics3D.CastRay(camera.ScreenPointToRay(World.Input.MousePosition), out hit, MaxRayDistance))
            agent?.SetDestination(hit.Point);
        Transform.Rotation = camera.Transform.Rotation;
    }
}
