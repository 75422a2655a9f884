/*
 * Follows one contact between two boxes through Lua handlers while a script changes the kind of
 * one box. The area carries both a collision forwarder and a trigger forwarder, and each handler
 * prints its own words, so the Lua prints show which forwarder was told and of which phase. Each
 * physics step is taken on its own, and its prints are added to one list that is compared at the
 * end.
 */
using System.Numerics;
using Client.Tests.Host;
using Zund.Engine;
using ZUND;

namespace Client.Tests.Scenes;

/// <summary>Contacts as the game's scripts meet them: Lua handlers on the forwarders, and a collider's kind set from Lua.</summary>
public sealed class ContactLuaTests : IDisposable
{
    private readonly HostWorld _host = new(new Dictionary<string, string> { ["LuaMain"] = "LuaMain = {}" });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_box_made_a_trigger_from_lua_while_touching_is_heard_as_a_trigger_from_the_next_step_and_back()
    {
        GameEntry.Mondel!.Init();
        var area = new SceneObject("Area", _host.World);
        var box = area.AddComponent<BoxCollider2D>();
        var mover = new SceneObject("Mover", _host.World);
        // Half a unit from the area's box, the two overlap from the first step.
        mover.Transform.Position = new Vector3(0.5f, 0, 0);
        mover.AddComponent<BoxCollider2D>();
        mover.AddComponent<PhysicsBody2D>().Kind = BodyKind.Kinematic;
        var env = _host.Manager.GetLuaEnv()!;
        env.SetGlobal("box", box);
        env.SetGlobal("collisions", area.AddComponent<Collider2dHelper>());
        env.SetGlobal("triggers", area.AddComponent<Trigger2dHelper>());
        env.Run("""
            collisions:Setup(function(c) print("collision enter " .. c.Collider.Name) end,
                function(c) print("collision stay " .. c.Collider.Name) end,
                function(c) print("collision exit " .. c.Collider.Name) end)
            triggers:Setup(function(o) print("trigger enter " .. o.Name) end,
                function(o) print("trigger stay " .. o.Name) end,
                function(o) print("trigger exit " .. o.Name) end)
            """, "=test");

        var notices = new List<string>();
        // Runs the script first, then counts the prints, so only what the single fixed-length step
        // printed is taken and not what the script itself might print.
        void StepAndTake(string? script = null)
        {
            if (script != null) env.Run(script, "=test");
            var before = _host.LuaPrints.Count();
            _host.World.Step(_host.World.Time.FixedDeltaTime);
            notices.AddRange(_host.LuaPrints.Skip(before));
        }
        StepAndTake();
        StepAndTake("box.IsTrigger = true");
        StepAndTake("box.IsTrigger = false");
        mover.Transform.Position = new Vector3(9, 0, 0);
        StepAndTake();

        // One notice per step: changing the kind during a touch continues it as a "stay" of the
        // other kind, with no exit and new enter. The exit comes only when the mover is placed 9
        // units away.
        Assert.Equal(["collision enter Mover", "trigger stay Mover", "collision stay Mover", "collision exit Mover"], notices);
        Assert.Empty(_host.Errors);
    }
}
