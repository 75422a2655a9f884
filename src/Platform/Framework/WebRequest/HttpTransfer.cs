using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Zund.Engine;

namespace Zund.Framework;

public enum HttpTransferResult
{
    InProgress,
    Success,
    /// <summary>The exchange completed with a status of 400 or more.</summary>
    HttpError,
    /// <summary>The exchange did not complete: bad address, no connection, timeout, too many redirects.</summary>
    NetworkError,
    Aborted,
}

/// <summary>
/// One HTTP exchange over the process's one client (<see cref="HttpClientPolicy"/>). Built, given headers and limits,
/// then sent once; the transfer runs in the background and the main thread polls <see cref="IsDone"/> and the progress
/// values.
/// </summary>
public sealed class HttpTransfer : IDisposable
{
    public const string FormContentType = "application/x-www-form-urlencoded";
    public const string JsonContentType = "application/json;charset=utf-8";

    private const int ChunkSize = 16 * 1024;
    private const int MaxInitialBodyCapacity = 1 << 20;
    private static readonly TimeSpan s_MaxTimer = TimeSpan.FromMilliseconds(uint.MaxValue - 1L);

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly byte[]? _body;
    private readonly string? _contentType;
    private readonly CancellationTokenSource _cancel = new();
    private int _sent;
    private volatile bool _aborted;
    private volatile bool _done;
    private int _finished;
    private float _uploadProgress;
    private float _downloadProgress;

    public HttpTransfer(string method, string url, byte[]? body = null, string? contentType = null, bool downloadsBody = true)
    {
        Method = method ?? throw new ArgumentNullException(nameof(method));
        Url = url ?? "";
        FinalUrl = Url;
        _body = body;
        _contentType = contentType;
        DownloadsBody = downloadsBody;
    }

    public static HttpTransfer Get(string url) => new("GET", url);

    /// <summary>A form POST of a prepared text: every byte outside plain letters, digits and a few marks is escaped.</summary>
    public static HttpTransfer PostForm(string url, string? postData) =>
        new("POST", url, string.IsNullOrEmpty(postData) ? null : EscapeFormText(postData), FormContentType);

    /// <summary>A form POST of named fields, each name and value escaped.</summary>
    public static HttpTransfer PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        new("POST", url, EncodeFields(fields), FormContentType);

    /// <summary>A POST of the form: URL-encoded fields, or multipart/form-data once it holds a file.</summary>
    public static HttpTransfer PostForm(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        var (body, contentType) = form.Encode();
        return new HttpTransfer("POST", url, body, contentType);
    }

    /// <summary>A multipart/form-data POST of the sections, in order.</summary>
    public static HttpTransfer PostMultipart(string url, IEnumerable<FormSection> sections)
    {
        var (body, contentType) = FormSection.Encode(sections);
        return new HttpTransfer("POST", url, body, contentType);
    }

    /// <summary>A GET whose answer is decoded as a PNG or JPEG image into <see cref="ResponseTexture"/>.</summary>
    public static HttpTransfer GetTexture(string url) => new("GET", url) { DecodesImage = true };

    public static HttpTransfer PostRaw(string url, byte[] body, string contentType) => new("POST", url, body, contentType);

    public static HttpTransfer PostJson(string url, string json) => PostRaw(url, Encoding.UTF8.GetBytes(json ?? ""), JsonContentType);

    public static HttpTransfer Put(string url, byte[] body, string contentType = "application/octet-stream") => new("PUT", url, body, contentType);

    public static HttpTransfer Delete(string url) => new("DELETE", url, downloadsBody: false);

    public static HttpTransfer Head(string url) => new("HEAD", url, downloadsBody: false);

    public string Method { get; }
    public string Url { get; }
    public bool DownloadsBody { get; }

    /// <summary>Whether a successful answer is decoded as an image; one that is no image fails the transfer.</summary>
    public bool DecodesImage { get; private init; }

    /// <summary>The decoded image of a texture request's successful answer.</summary>
    public Texture2D? ResponseTexture { get; private set; }

    /// <summary>Seconds the whole exchange may take, body included; 0 for no limit.</summary>
    public int TimeoutSeconds { get; set; } = HttpClientPolicy.RequestTimeoutSeconds;

    /// <summary>The largest response body kept; a larger one, announced or arriving, fails the exchange as a network error.</summary>
    public long MaxResponseLength { get; set; } = HttpClientPolicy.MaxResponseLength;

    /// <summary>Redirects followed before the exchange fails as a network error.</summary>
    public int RedirectLimit { get; set; } = HttpClientPolicy.RedirectLimit;

    public bool IsDone => _done;
    public HttpTransferResult Result { get; private set; }
    public long ResponseCode { get; private set; }
    public string? Error { get; private set; }
    /// <summary>The address that gave the final answer, after redirects.</summary>
    public string FinalUrl { get; private set; }
    public byte[]? ResponseBytes { get; private set; }
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    public float UploadProgress => Volatile.Read(ref _uploadProgress);
    public float DownloadProgress => Volatile.Read(ref _downloadProgress);

    /// <summary>The body as text, in the charset the answer names, UTF-8 otherwise.</summary>
    public string? ResponseText { get; private set; }

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new KeyValuePair<string, string>(name, value ?? ""));
    }

    public void Send()
    {
        if (Interlocked.Exchange(ref _sent, 1) != 0) throw new FrameworkException($"HTTP request to '{Url}' was already sent.");
        _ = RunAsync();
    }

    /// <summary>Stops the exchange; it ends as <see cref="HttpTransferResult.Aborted"/>. Nothing happens once it is done.</summary>
    public void Abort()
    {
        if (_done) return;
        _aborted = true;
        _cancel.Cancel();
        if (Volatile.Read(ref _sent) == 0) Finish(HttpTransferResult.Aborted, "Request aborted");
    }

    public void Dispose()
    {
        if (!_done) Abort();
        _cancel.Dispose();
    }

    /// <summary>Name=value pairs, URL-encoded and joined by "&amp;".</summary>
    public static byte[] EncodeFields(IEnumerable<KeyValuePair<string, string>> fields)
    {
        using var content = new FormUrlEncodedContent(fields);
        return content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
    }

    /// <summary>
    /// Escapes a form text byte by byte: a blank is "%20"; control and non-ASCII bytes and the characters
    /// @ &amp; ; : &lt; &gt; = ? ' / \ ! # % + $ , { } | ^ [ ] " and ` become "%" and two lower-case hexadecimal digits.
    /// </summary>
    public static byte[] EscapeFormText(string text)
    {
        const string escaped = "@&;:<>=?'/\\!#%+$,{}|^[]\"`";
        var output = new List<byte>(text.Length * 2);
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            if (b == (byte)' ')
            {
                output.AddRange("%20"u8);
            }
            else if (b < 0x20 || b > 0x7E || escaped.Contains((char)b))
            {
                output.Add((byte)'%');
                output.Add((byte)"0123456789abcdef"[b >> 4]);
                output.Add((byte)"0123456789abcdef"[b & 15]);
            }
            else
            {
                output.Add(b);
            }
        }
        return output.ToArray();
    }

    private async Task RunAsync()
    {
        if (_aborted) return;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish(HttpTransferResult.NetworkError, $"Invalid URL '{Url}': an absolute http or https address is needed.");
            return;
        }
        var timedOut = false;
        if (TimeoutSeconds > 0)
        {
            // The timer counts at most about 49 days; a longer limit would throw here, and the transfer would never finish.
            var limit = TimeSpan.FromSeconds(TimeoutSeconds);
            _cancel.CancelAfter(limit < s_MaxTimer ? limit : s_MaxTimer);
        }
        using var timeoutWatch = _cancel.Token.Register(() => timedOut = !_aborted);
        try
        {
            using var exchange = await HttpClientPolicy.SendAsync(new HttpMethod(Method), uri, _body, RedirectLimit, BuildRequest, _cancel.Token).ConfigureAwait(false);
            Volatile.Write(ref _uploadProgress, 1f);
            await ReadResponseAsync(exchange.Response, exchange.FinalUri).ConfigureAwait(false);
        }
        catch (RedirectRefusedException e) when (!_aborted && !timedOut)
        {
            Finish(HttpTransferResult.NetworkError, e.Message);
        }
        catch (Exception e)
        {
            if (_aborted) Finish(HttpTransferResult.Aborted, "Request aborted");
            else if (timedOut) Finish(HttpTransferResult.NetworkError, $"Request timeout after {TimeoutSeconds} s: '{Url}'.");
            else Finish(HttpTransferResult.NetworkError, $"Request to '{Url}' failed: {e.Message}");
        }
    }

    private HttpRequestMessage BuildRequest(HttpMethod method, Uri uri, byte[]? body)
    {
        var request = new HttpRequestMessage(method, uri);
        if (body != null)
        {
            request.Content = new ProgressContent(body, p => Volatile.Write(ref _uploadProgress, p));
            if (_contentType != null) request.Content.Headers.TryAddWithoutValidation("Content-Type", _contentType);
        }
        foreach (var (name, value) in _headers)
        {
            if (request.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content headers (Content-Type and the like) belong to the body.
            request.Content ??= new ByteArrayContent([]);
            request.Content.Headers.Remove(name);
            request.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return request;
    }

    private async Task ReadResponseAsync(HttpResponseMessage response, Uri uri)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
        foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);

        byte[]? bytes = null;
        if (DownloadsBody)
        {
            var expected = response.Content.Headers.ContentLength;
            if (expected > MaxResponseLength)
            {
                Finish(HttpTransferResult.NetworkError, $"Response of '{uri}' announces {expected} bytes, above the cap of {MaxResponseLength} bytes.");
                return;
            }
            await using var stream = await response.Content.ReadAsStreamAsync(_cancel.Token).ConfigureAwait(false);
            // The claimed length only sizes the first buffer, within a bound: the buffer grows with the bytes that arrive.
            var buffer = new MemoryStream(expected is > 0 ? (int)Math.Min(expected.Value, MaxInitialBodyCapacity) : 0);
            var chunk = new byte[ChunkSize];
            int n;
            while ((n = await stream.ReadAsync(chunk, _cancel.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > MaxResponseLength)
                {
                    Finish(HttpTransferResult.NetworkError, $"Response of '{uri}' is larger than the cap of {MaxResponseLength} bytes.");
                    return;
                }
                buffer.Write(chunk, 0, n);
                if (expected > 0) Volatile.Write(ref _downloadProgress, Math.Min(1f, (float)((double)buffer.Length / expected.Value)));
            }
            bytes = buffer.ToArray();
            var encoding = response.Content.Headers.ContentEncoding.LastOrDefault();
            if (encoding != null && bytes.Length > 0)
            {
                var decoded = Decode(bytes, encoding, uri);
                if (decoded == null) return;
                if (!ReferenceEquals(decoded, bytes))
                {
                    // What the scripts get is the decoded body: the encoding and the wire length no longer describe it.
                    headers.Remove("Content-Encoding");
                    headers.Remove("Content-Length");
                }
                bytes = decoded;
            }
        }
        Volatile.Write(ref _downloadProgress, 1f);

        ResponseHeaders = headers;
        ResponseCode = (int)response.StatusCode;
        FinalUrl = uri.ToString();
        ResponseBytes = bytes;
        ResponseText = bytes == null ? null : TextOf(bytes, response.Content.Headers.ContentType);
        if (ResponseCode >= 400)
        {
            Finish(HttpTransferResult.HttpError, $"HTTP/{response.Version} {ResponseCode} {response.ReasonPhrase}");
            return;
        }
        if (DecodesImage)
        {
            try
            {
                ResponseTexture = Texture2D.Decode(bytes!, Path.GetFileNameWithoutExtension(uri.AbsolutePath));
            }
            catch (InvalidDataException e)
            {
                Finish(HttpTransferResult.NetworkError, $"The answer of '{uri}' is not an image: {e.Message}");
                return;
            }
        }
        Finish(HttpTransferResult.Success, null);
    }

    /// <summary>
    /// The body of a gzip or deflate answer, decoded within <see cref="MaxResponseLength"/>; the bytes as they are for
    /// an encoding this transfer does not know; null when the transfer has failed (finished here).
    /// </summary>
    private byte[]? Decode(byte[] body, string encoding, Uri uri)
    {
        var kind = encoding.Trim().ToLowerInvariant();
        if (kind is not ("gzip" or "x-gzip" or "deflate")) return body;
        try
        {
            return kind == "deflate" ? Inflate(body) : Unpack(new GZipStream(new MemoryStream(body, writable: false), CompressionMode.Decompress));
        }
        catch (InvalidDataException e)
        {
            Finish(HttpTransferResult.NetworkError, $"Response of '{uri}' is not valid {kind}: {e.Message}");
        }
        catch (ResponseTooLargeException)
        {
            Finish(HttpTransferResult.NetworkError, $"Response of '{uri}' decodes to more than the cap of {MaxResponseLength} bytes.");
        }
        return null;
    }

    // "deflate" is meant to be zlib-wrapped, but some servers send the bare deflate stream.
    private byte[] Inflate(byte[] body)
    {
        try
        {
            return Unpack(new ZLibStream(new MemoryStream(body, writable: false), CompressionMode.Decompress));
        }
        catch (InvalidDataException)
        {
            return Unpack(new DeflateStream(new MemoryStream(body, writable: false), CompressionMode.Decompress));
        }
    }

    /// <summary>Reads the decoder to its end, at most one byte past the response cap.</summary>
    private byte[] Unpack(Stream decoder)
    {
        using (decoder)
        {
            var output = new MemoryStream();
            var chunk = new byte[ChunkSize];
            int n;
            while ((n = decoder.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (output.Length + n > MaxResponseLength) throw new ResponseTooLargeException();
                output.Write(chunk, 0, n);
            }
            return output.ToArray();
        }
    }

    private sealed class ResponseTooLargeException : Exception;

    private static string TextOf(byte[] bytes, MediaTypeHeaderValue? contentType)
    {
        var encoding = Encoding.UTF8;
        var charset = contentType?.CharSet?.Trim('"');
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset);
            }
            catch (ArgumentException)
            {
                // An unknown charset: read as UTF-8.
            }
        }
        return encoding.GetString(bytes);
    }

    private void Finish(HttpTransferResult result, string? error)
    {
        // The transfer and an abort on the main thread may finish at the same time: the first one wins.
        if (Interlocked.Exchange(ref _finished, 1) != 0) return;
        Result = result;
        Error = error;
        _done = true;
    }

    /// <summary>A body written in chunks, reporting the share sent so far.</summary>
    private sealed class ProgressContent(byte[] body, Action<float> report) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            for (var offset = 0; offset < body.Length; offset += ChunkSize)
            {
                var count = Math.Min(ChunkSize, body.Length - offset);
                await stream.WriteAsync(body.AsMemory(offset, count)).ConfigureAwait(false);
                report((float)(offset + count) / body.Length);
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            length = body.Length;
            return true;
        }
    }
}
