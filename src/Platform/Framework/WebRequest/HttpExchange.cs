namespace Zund.Framework;

/// <summary>The final answer of an exchange and the address that gave it; disposing it releases the request too.</summary>
public sealed class HttpExchange(HttpRequestMessage request, HttpResponseMessage response, Uri finalUri) : IDisposable
{
    public HttpResponseMessage Response { get; } = response;
    public Uri FinalUri { get; } = finalUri;

    public void Dispose()
    {
        Response.Dispose();
        request.Dispose();
    }
}
