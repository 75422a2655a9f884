namespace Zund.Framework;

/// <summary>The framework's network channels by name. Each frame it runs every channel's main-thread work.</summary>
public sealed class NetworkComponent : FrameworkComponent
{
    private readonly Dictionary<string, TcpChannel> _channels = new(StringComparer.Ordinal);
    // Updated by index: a listener called from a channel's update may create or destroy channels.
    private readonly List<TcpChannel> _updateOrder = new();

    public int ChannelCount => _channels.Count;

    public bool HasChannel(string name) => _channels.ContainsKey(name);

    public TcpChannel? GetChannel(string name) => _channels.GetValueOrDefault(name);

    /// <summary>
    /// Creates a channel whose events go through the event component, dispatched at once: the channel changes state
    /// on the main thread, and its listeners hear of it in the same moment, so what they read and what they were told agree.
    /// </summary>
    public TcpChannel CreateChannel(string name, IPacketCodec codec)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_channels.ContainsKey(name)) throw new FrameworkException($"Network channel '{name}' already exists.");
        var events = FrameworkRegistry.GetComponent<EventComponent>()
            ?? throw new FrameworkException($"Network channel '{name}' needs the event component, which is not registered.");
        var channel = new TcpChannel(name, codec, events.FireNow);
        _channels.Add(name, channel);
        _updateOrder.Add(channel);
        return channel;
    }

    /// <summary>Closes the channel without a closed event and forgets it.</summary>
    public bool DestroyChannel(string name)
    {
        if (!_channels.Remove(name, out var channel)) return false;
        _updateOrder.Remove(channel);
        channel.Shutdown();
        return true;
    }

    protected override void Update()
    {
        var delta = World.Time.UnscaledDeltaTime;
        for (var i = 0; i < _updateOrder.Count; i++) _updateOrder[i].Update(delta);
    }

    protected override void OnDestroy()
    {
        foreach (var channel in _updateOrder) channel.Shutdown();
        _channels.Clear();
        _updateOrder.Clear();
        base.OnDestroy();
    }
}
