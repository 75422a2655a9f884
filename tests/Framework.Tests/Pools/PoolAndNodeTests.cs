/*
 * Checks the object pool and the data node tree, each on a fresh FrameworkHost to which the test
 * adds the component it needs. The pool test moves time on by stepping the host and collects
 * released objects through the release callback, while the node test writes values and reads them
 * back by path.
 */
using Framework.Tests.Support;
using Zund.Framework;

namespace Framework.Tests.Pools;

[Collection("FrameworkRegistryCollection")]
public sealed class PoolAndNodeTests : IDisposable
{
    private readonly FrameworkHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Waiting_objects_are_reused_by_key_and_released_past_capacity_or_expiry()
    {
        var pools = _host.Add<ObjectPoolComponent>();
        var released = new List<string>();
        var pool = pools.CreatePool<string>("Forms", capacity: 2, expireSeconds: 1f, onRelease: released.Add);
        pool.Register("login-1", "Login", spawned: true);
        pool.Register("home-1", "Home", spawned: false);
        // The only Login object is registered as in use, so none is free.
        Assert.False(pool.CanSpawn("Login"));
        Assert.Equal("home-1", pool.Spawn("Home"));
        Assert.Null(pool.Spawn("Home"));

        pool.Unspawn("login-1");
        Assert.Throws<FrameworkException>(() => pool.Unspawn("login-1"));
        Assert.Equal("login-1", pool.Spawn("Login"));
        pool.Unspawn("login-1");
        pool.Register("login-2", "Login", spawned: false);   // three held, capacity two: the longest waiting goes
        _host.Step();
        Assert.Equal(["login-1"], released);

        _host.Step(60);                                     // 1.2 s: past the expiry
        Assert.Equal(["login-1", "login-2"], released);
        // home-1 is still spawned, so neither capacity nor expiry touches it; destroying the pool
        // releases it too.
        Assert.Equal(1, pool.Count);
        Assert.True(pools.DestroyPool<string>("Forms"));
        Assert.Equal(["login-1", "login-2", "home-1"], released);
    }

    [Fact]
    public void Data_nodes_are_reached_by_path()
    {
        var nodes = _host.Add<DataNodeComponent>();
        nodes.SetData("Player.Level", 12);
        // Dot, slash and backslash all separate path parts, and FullName joins them with dots.
        nodes.SetData("Player/Name", "Ann");
        Assert.Equal(12, nodes.GetData<int>("Player.Level"));
        Assert.Equal("Player.Name", nodes.GetNode("Player\\Name")!.FullName);
        Assert.Equal(2, nodes.GetNode("Player")!.Children.Count);
        Assert.Contains("not Int32", Assert.Throws<FrameworkException>(() => nodes.GetData<int>("Player.Name")).Message);
        Assert.True(nodes.RemoveNode("Player.Level"));
        Assert.Null(nodes.GetNode("Player.Level"));
        // Two dots in a row leave an empty part, which throws, whereas a well-formed path to a
        // missing node gives null.
        Assert.Throws<FrameworkException>(() => nodes.GetNode("Player..Level"));
    }
}
