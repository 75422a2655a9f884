/*
 * Keeps one game-server connection for the scripts, entirely in static state. Initialize and
 * InitServer come before CreateChannel, which resolves the address, creates the channel and
 * connects. Send and SendByTime each store their request as a closure in a slot of their own, and
 * it stays there until the reply event empties the slot. OnConnected runs whatever the slots still
 * hold, so a request survives a lost connection. OnClosed opens the dialog, whose confirmation
 * leads back through ReConnect and whose cancellation runs the abort callbacks.
 */
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Zund.Framework;

[assembly: InternalsVisibleTo("Client.Tests")]

namespace ZUND
{
    /// <summary>
    /// The handlers below drop an event without a message, so a callback run by them gets a
    /// non-null one.
    /// </summary>
    public delegate void LuaMessageCallback(SCMessage msg);

    /// <summary>
    /// The dialog the network helper asks the player with when the connection closes. The UI layer binds it to the
    /// dialog form (open a two-button dialog; close the dialog form whichever dialog it shows).
    /// </summary>
    public interface IReconnectDialog
    {
        /// <summary>
        /// Opened again from within onConfirm when the server name fails to resolve, so an
        /// implementation must allow reopening during that callback.
        /// </summary>
        void Open(string title, string message, Action onConfirm, Action onCancel);

        /// <summary>
        /// Runs on every connection, the first included, so it must also work when no dialog is
        /// open.
        /// </summary>
        void CloseDialogForm();
    }

    /// <summary>
    /// The scripts' game-server client: one channel, one pending request per slot that is sent again on every
    /// reconnection until its reply arrives, pushes to a callback of their own, and a reconnect dialog on every close.
    /// Main thread only.
    /// </summary>
    [Zund.Lua.ExportToLua]
    public class NetworkHelper
    {
        public const string ReconnectTitle = "网络";
        public const string ReconnectMessage = "连接关闭,重新连接？";

        private static NetworkChannelHelper? m_NetworkChannelHelper;
        private static TcpChannel? m_NetworkChannel;
        /// <summary>
        /// The name last passed to CreateChannel. It outlives m_NetworkChannel, which lets
        /// ReConnect create a channel that is gone.
        /// </summary>
        private static string? m_Channel;
        private static string? m_ServerIp;
        private static int m_ServerPort;
        private static int m_HeartBeatInterval;

        public static LuaMessageCallback? lua_MessageCallback;
        public static Action? lua_MessageAbort;
        /// <summary>
        /// Non-null while a request waits for its reply. Sending does not empty it, so it can run
        /// once per connection.
        /// </summary>
        private static Action? m_LastRequest;
        public static LuaMessageCallback? lua_TimeMessageCallback;
        public static Action? lua_TimeMessageAbort;
        private static Action? m_TimeLastRequest;
        public static LuaMessageCallback? lua_PushMessageCallback;

        private static readonly Action s_OnConnected = OnConnected;
        private static readonly Action s_OnClosed = OnClosed;
        private static readonly EventHandler<FrameworkEventArgs> s_OnMessageReceived = OnMessageReceived;
        private static readonly EventHandler<FrameworkEventArgs> s_OnTimeMessageReceived = OnTimeMessageReceived;
        private static readonly EventHandler<FrameworkEventArgs> s_OnPushMessageReceived = OnPushMessageReceived;

        /// <summary>The reconnect dialog; until the UI binds one, a close is only logged.</summary>
        public static IReconnectDialog? ReconnectDialog { get; set; } = new DialogReconnectPrompt();

        public static bool Initialize()
        {
            m_NetworkChannelHelper = new NetworkChannelHelper();
            m_NetworkChannelHelper.SetOnConnected(s_OnConnected);
            m_NetworkChannelHelper.SetOnClosed(s_OnClosed);
            return true;
        }

        /// <summary>
        /// Only stores the values. Address and port are read at each connection attempt, but the
        /// heartbeat interval is copied to the channel when that is created, so a later change
        /// leaves an existing channel's interval as it was.
        /// </summary>
        public static bool InitServer(string serverIp, int serverPort, int heartBeatInterval)
        {
            m_ServerIp = serverIp;
            m_ServerPort = serverPort;
            m_HeartBeatInterval = heartBeatInterval;
            return true;
        }

        /// <summary>Creates the game-server channel and starts connecting; true at once when it exists.</summary>
        public static bool CreateChannel(string channel)
        {
            // Without a prior Initialize there is no codec to give the channel.
            if (m_NetworkChannelHelper == null) return false;
            m_Channel = channel;
            if (GetChannel() != null) return true;

            // Resolved before anything is created: if the lookup throws, no channel is left
            // behind, and the name stored above still lets ReConnect try again.
            var address = ResolveServerAddress();
            var network = FrameworkRegistry.GetComponent<NetworkComponent>()
                ?? throw new FrameworkException($"NetworkHelper: channel '{channel}' needs the network component, which is not registered.");
            var maxLength = GameEntry.Setting?.GetInt(Constant.Setting.NetworkMaxMessageLength, NetworkMessageReceiver.DefaultMaxMessageLength)
                ?? NetworkMessageReceiver.DefaultMaxMessageLength;
            // The codec's setter throws for a cap that is not above the 8-byte header, so a
            // setting of 8 falls back to the default here, while 9 is accepted.
            if (maxLength <= NetworkMessage.HeaderLength)
            {
                Logger.Warn($"NetworkHelper: setting '{Constant.Setting.NetworkMaxMessageLength}' = {maxLength} is not above the header length; the default is used.");
                maxLength = NetworkMessageReceiver.DefaultMaxMessageLength;
            }
            m_NetworkChannelHelper.MaxMessageLength = maxLength;
            var created = network.CreateChannel(channel, m_NetworkChannelHelper);
            created.HeartbeatInterval = m_HeartBeatInterval;
            LimitSettings.ApplyTo(created, GameEntry.Setting);
            // Set before Connect, because a request run by OnConnected looks the channel up
            // through GetChannel.
            m_NetworkChannel = created;
            created.Connect(address, m_ServerPort);
            return true;
        }

        /// <summary>The game-server channel, or null. A channel that the network component no longer holds (after a framework restart) is gone.</summary>
        public static TcpChannel? GetChannel()
        {
            if (m_NetworkChannel == null) return null;
            var network = FrameworkRegistry.GetComponent<NetworkComponent>();
            // Compares the object, not just the name: a new channel under the same name does not
            // count as this one, and the stale reference is dropped.
            if (network != null && network.GetChannel(m_NetworkChannel.Name) == m_NetworkChannel) return m_NetworkChannel;
            m_NetworkChannel = null;
            return null;
        }

        public static bool IsConnected() => GetChannel()?.Connected == true;

        /// <summary>Connects again (or creates the channel); whether it is connected right now, which it is not while connecting.</summary>
        public static bool ReConnect()
        {
            var channel = GetChannel();
            if (channel == null)
            {
                // With no stored name nothing is attempted and the result is false.
                if (m_Channel != null) CreateChannel(m_Channel);
                return IsConnected();
            }
            channel.Connect(ResolveServerAddress(), m_ServerPort);
            return channel.Connected;
        }

        /// <summary>
        /// False has two meanings. Without a channel nothing is stored; with a disconnected one the
        /// request is kept, a reconnection starts and OnConnected sends it later. There is one
        /// slot, so a second call before the reply replaces the first request and its callbacks.
        /// </summary>
        public static bool Send(CSMessage msg, LuaMessageCallback? callback, Action? abort)
        {
            if (GetChannel() == null) return false;
            Subscribe(SCMessageHandleEvent.EventId, s_OnMessageReceived);
            lua_MessageCallback = callback;
            lua_MessageAbort = abort;
            m_LastRequest = () => SendNow(msg);
            return RunOrReconnect(m_LastRequest);
        }

        /// <summary>
        /// Works as Send does, but with its own slot, callbacks and reply event, so one request of
        /// each sort can be pending at the same time.
        /// </summary>
        public static bool SendByTime(CSMessage msg, LuaMessageCallback? callback, Action? abort)
        {
            if (GetChannel() == null) return false;
            Subscribe(SCTimeMessageHandleEvent.EventId, s_OnTimeMessageReceived);
            lua_TimeMessageCallback = callback;
            lua_TimeMessageAbort = abort;
            m_TimeLastRequest = () => SendNow(msg);
            return RunOrReconnect(m_TimeLastRequest);
        }

        /// <summary>
        /// Withdraws the Send request: it is not sent on the next connection, and a late reply no
        /// longer reaches the callback. The SendByTime slot is untouched.
        /// </summary>
        public static void Clear()
        {
            Logger.Debug("NetworkHelper.Clear()");
            Unsubscribe(SCMessageHandleEvent.EventId, s_OnMessageReceived);
            m_LastRequest = null;
        }

        /// <summary>
        /// The subscription lasts over many pushes until UnRegPushHandler. Registering again just
        /// swaps the callback.
        /// </summary>
        public static bool RegPushHandler(LuaMessageCallback? callback)
        {
            if (GetChannel() == null) return false;
            Subscribe(SCPushMessageHandleEvent.EventId, s_OnPushMessageReceived);
            lua_PushMessageCallback = callback;
            return true;
        }

        public static bool UnRegPushHandler()
        {
            Unsubscribe(SCPushMessageHandleEvent.EventId, s_OnPushMessageReceived);
            lua_PushMessageCallback = null;
            return true;
        }

        /// <summary>Forgets the channel, the slots and the callbacks, as at process start.</summary>
        internal static void ResetState()
        {
            m_NetworkChannelHelper = null;
            m_NetworkChannel = null;
            m_Channel = m_ServerIp = null;
            m_ServerPort = m_HeartBeatInterval = 0;
            lua_MessageCallback = lua_TimeMessageCallback = lua_PushMessageCallback = null;
            lua_MessageAbort = lua_TimeMessageAbort = m_LastRequest = m_TimeLastRequest = null;
            ReconnectDialog = new DialogReconnectPrompt();
        }

        /// <summary>
        /// The caller has already stored the request, so the disconnected branch only has to
        /// connect. A name lookup that fails there throws SocketException to the caller of Send or
        /// SendByTime, with the request still in its slot.
        /// </summary>
        private static bool RunOrReconnect(Action request)
        {
            if (IsConnected())
            {
                request();
                return true;
            }
            ReConnect();
            return false;
        }

        /// <summary>Packs the message from its fields as they are now and queues its blocks.</summary>
        private static void SendNow(CSMessage msg)
        {
            // Looked up at each run, since a stored request may run long after Send, when the
            // channel has been replaced or is gone.
            var channel = GetChannel();
            if (channel == null) return;
            // Both calls work on the packer's shared block list, so no other message may be
            // prepared between them.
            NetworkMessagePacker.SendPrepareMessage(msg);
            NetworkMessagePacker.SendMessage(channel);
        }

        /// <summary>
        /// An address literal skips the lookup; a name blocks the calling thread until DNS answers,
        /// and the first address is taken. An empty answer becomes a SocketException, so
        /// ConfirmReconnect handles it like a failed lookup.
        /// </summary>
        private static IPAddress ResolveServerAddress()
        {
            var host = m_ServerIp ?? "";
            if (IPAddress.TryParse(host, out var literal)) return literal;
            var addresses = Dns.GetHostAddresses(host);
            if (addresses.Length == 0) throw new SocketException((int)SocketError.HostNotFound);
            return addresses[0];
        }

        /// <summary>
        /// Sends the pending requests again, Send's before SendByTime's. If the connection was lost
        /// after the server got a request but before the reply came, the server sees that request
        /// twice.
        /// </summary>
        private static void OnConnected()
        {
            ReconnectDialog?.CloseDialogForm();
            m_LastRequest?.Invoke();
            m_TimeLastRequest?.Invoke();
        }

        /// <summary>
        /// Also reached when the codec closes the channel itself, after a channel error or a second
        /// missed heartbeat. Pending requests stay in their slots.
        /// </summary>
        private static void OnClosed()
        {
            var dialog = ReconnectDialog;
            if (dialog == null)
            {
                Logger.Warn($"NetworkHelper: channel '{m_Channel}' closed and no reconnect dialog is bound.");
                return;
            }
            dialog.Open(ReconnectTitle, ReconnectMessage, ConfirmReconnect, CancelReconnect);
        }

        /// <summary>A server name that does not resolve is a failed attempt like any other: the player is asked again.</summary>
        private static void ConfirmReconnect()
        {
            try
            {
                ReConnect();
            }
            catch (SocketException e)
            {
                Logger.Error($"NetworkHelper: the server name '{m_ServerIp}' could not be resolved: {e.Message}");
                // Reopens the dialog instead of retrying, so each attempt waits for the player and
                // an unresolvable name cannot cause a loop.
                OnClosed();
            }
        }

        private static void CancelReconnect()
        {
            lua_MessageAbort?.Invoke();
            lua_TimeMessageAbort?.Invoke();
        }

        private static void OnMessageReceived(object? sender, FrameworkEventArgs e)
        {
            // The slot is emptied before the callback runs, because the callback may call Send for
            // the next request. Emptying it afterwards would wipe out that new request and its
            // subscription.
            Unsubscribe(SCMessageHandleEvent.EventId, s_OnMessageReceived);
            m_LastRequest = null;
            var msg = ((SCMessageHandleEvent)e).msg;
            if (msg != null) lua_MessageCallback?.Invoke(msg);
        }

        private static void OnTimeMessageReceived(object? sender, FrameworkEventArgs e)
        {
            // Same order as in OnMessageReceived, for a callback that calls SendByTime again.
            Unsubscribe(SCTimeMessageHandleEvent.EventId, s_OnTimeMessageReceived);
            m_TimeLastRequest = null;
            var msg = ((SCTimeMessageHandleEvent)e).msg;
            if (msg != null) lua_TimeMessageCallback?.Invoke(msg);
        }

        private static void OnPushMessageReceived(object? sender, FrameworkEventArgs e)
        {
            var msg = ((SCPushMessageHandleEvent)e).msg;
            if (msg != null) lua_PushMessageCallback?.Invoke(msg);
        }

        private static void Subscribe(int id, EventHandler<FrameworkEventArgs> handler)
        {
            var events = NetworkEvents.Component;
            // Keeps a single subscription per handler when, for example, Send is called twice
            // before a reply.
            if (!events.Check(id, handler)) events.Subscribe(id, handler);
        }

        private static void Unsubscribe(int id, EventHandler<FrameworkEventArgs> handler)
        {
            // Does nothing when the event component is not registered, so Clear and
            // UnRegPushHandler can be called then too.
            var events = FrameworkRegistry.GetComponent<EventComponent>();
            if (events != null && events.Check(id, handler)) events.Unsubscribe(id, handler);
        }
    }
}
