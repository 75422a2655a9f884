using System.Text;

namespace Zund.Framework;

/// <summary>A web request finished with an answer below 400.</summary>
public sealed class WebRequestSucceededEvent : PooledEventArgs<WebRequestSucceededEvent>
{
    public int SerialId { get; set; }
    public string Url { get; set; } = "";
    public byte[] Bytes { get; set; } = [];
    public object? UserData { get; set; }

    public string GetText() => Encoding.UTF8.GetString(Bytes);

    public override void Clear()
    {
        SerialId = 0;
        Url = "";
        Bytes = [];
        UserData = null;
    }
}

/// <summary>A web request failed: no answer, or an answer of 400 or more.</summary>
public sealed class WebRequestFailedEvent : PooledEventArgs<WebRequestFailedEvent>
{
    public int SerialId { get; set; }
    public string Url { get; set; } = "";
    public string ErrorMessage { get; set; } = "";
    /// <summary>The HTTP status, 0 when no answer came.</summary>
    public long StatusCode { get; set; }
    public object? UserData { get; set; }

    public override void Clear()
    {
        SerialId = 0;
        Url = "";
        ErrorMessage = "";
        StatusCode = 0;
        UserData = null;
    }
}

/// <summary>Fire-and-forget web requests whose outcome comes back as an event carrying the caller's user data.</summary>
public sealed class WebRequestComponent : FrameworkComponent
{
    private readonly TransferQueue<Request> _queue = new(r => r.Transfer.IsDone);
    private readonly Action<Request> _raiseOutcome;
    private int _nextSerialId;

    public WebRequestComponent() => _raiseOutcome = RaiseOutcome; // made once, not on every frame

    /// <summary>Seconds each request may take; 0 for no limit.</summary>
    public int TimeoutSeconds { get; set; } = HttpClientPolicy.RequestTimeoutSeconds;

    public int Count => _queue.Running.Count;

    /// <summary>Starts a GET, or a POST of <paramref name="postData"/> as a form body; returns the request's serial id.</summary>
    public int AddWebRequest(string url, byte[]? postData = null, object? userData = null)
    {
        var transfer = postData == null ? HttpTransfer.Get(url) : HttpTransfer.PostRaw(url, postData, HttpTransfer.FormContentType);
        transfer.TimeoutSeconds = TimeoutSeconds;
        var serialId = ++_nextSerialId;
        _queue.AddRunning(new Request(serialId, transfer, userData));
        transfer.Send();
        return serialId;
    }

    /// <summary>Aborts a running request; it raises no event.</summary>
    public bool RemoveWebRequest(int serialId)
    {
        var request = _queue.Remove(r => r.SerialId == serialId);
        request?.Transfer.Dispose();
        return request != null;
    }

    protected override void Update()
    {
        if (_queue.Running.Count > 0) _queue.Update(null, _raiseOutcome);
    }

    protected override void OnDestroy()
    {
        foreach (var r in _queue.Running) r.Transfer.Dispose();
        _queue.Clear();
        base.OnDestroy();
    }

    private void RaiseOutcome(Request request)
    {
        Raise(request.SerialId, request.Transfer, request.UserData);
        request.Transfer.Dispose();
    }

    private void Raise(int serialId, HttpTransfer transfer, object? userData)
    {
        var events = FrameworkRegistry.GetComponent<EventComponent>()
            ?? throw new FrameworkException($"Web request {serialId} to '{transfer.Url}' finished, but the event component is not registered.");
        if (transfer.Result == HttpTransferResult.Success)
        {
            var e = ReferencePool.Acquire<WebRequestSucceededEvent>();
            e.SerialId = serialId;
            e.Url = transfer.Url;
            e.Bytes = transfer.ResponseBytes ?? [];
            e.UserData = userData;
            events.Fire(this, e);
        }
        else
        {
            var e = ReferencePool.Acquire<WebRequestFailedEvent>();
            e.SerialId = serialId;
            e.Url = transfer.Url;
            e.ErrorMessage = transfer.Error ?? transfer.Result.ToString();
            e.StatusCode = transfer.ResponseCode;
            e.UserData = userData;
            events.Fire(this, e);
        }
    }

    private sealed record Request(int SerialId, HttpTransfer Transfer, object? UserData);
}
