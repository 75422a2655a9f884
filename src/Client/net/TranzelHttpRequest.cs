/*
 * Gathers headers, callbacks and limits for one HTTP transfer through chained calls, then hands
 * itself to Http.Send. Headers wait in a dictionary and reach the transfer only in Send, while the
 * timeout and the redirect limit are written to it at once. Progress is polled: each call of
 * UpdateProgress reads the transfer and reports what has grown since the last call. The transfer
 * is shared with TranzelHttpService, whose Send routine runs it and disposes it at the end.
 */
using Zund.Framework;

namespace ZUND.Web.Service.Tranzel
{
    /// <summary>A request over the framework's HTTP transfer. Its headers start as the super headers of the moment it is built.</summary>
    public class TranzelHttpRequest : IHttpRequest, IUpdateProgress
    {
        private readonly HttpTransfer tranzelWebRequest;
        private readonly Dictionary<string, string> headers;
        private readonly List<Action<float>> onUploadProgress = new();
        private readonly List<Action<float>> onDownloadProgress = new();
        private readonly List<Action<HttpResponse>> onSuccess = new();
        private readonly List<Action<HttpResponse>> onError = new();
        private readonly List<Action<HttpResponse>> onNetworkError = new();
        /// <summary>
        /// Highest value reported so far; as it starts at 0, a progress of 0 is not reported.
        /// </summary>
        private float downloadProgress;
        private float uploadProgress;

        public TranzelHttpRequest(HttpTransfer tranzelWebRequest)
        {
            this.tranzelWebRequest = tranzelWebRequest ?? throw new ArgumentNullException(nameof(tranzelWebRequest));
            // The copy keeps header changes on this request out of the shared super headers. It
            // compares keys with case, so "Accept" and "accept" would be two entries.
            headers = new Dictionary<string, string>(Http.GetSuperHeaders());
            tranzelWebRequest.TimeoutSeconds = Http.TimeoutSeconds;
        }

        public HttpTransfer TranzelWebRequest => tranzelWebRequest;

        /// <summary>The headers the request will be sent with.</summary>
        public IReadOnlyDictionary<string, string> Headers => headers;

        public IHttpRequest RemoveSuperHeaders()
        {
            // Goes by the super headers of this moment and by key alone: a value that SetHeader
            // put under such a key is removed too, and a header that has left the super headers
            // since construction stays.
            foreach (var key in Http.GetSuperHeaders().Keys) headers.Remove(key);
            return this;
        }

        public IHttpRequest SetHeader(string key, string value)
        {
            headers[key] = value;
            return this;
        }

        public IHttpRequest SetHeaders(IEnumerable<KeyValuePair<string, string>> headers)
        {
            foreach (var (key, value) in headers) SetHeader(key, value);
            return this;
        }

        public IHttpRequest OnUploadProgress(Action<float> onProgress) => Add(onUploadProgress, onProgress);
        public IHttpRequest OnDownloadProgress(Action<float> onProgress) => Add(onDownloadProgress, onProgress);
        public IHttpRequest OnSuccess(Action<HttpResponse> onSuccess) => Add(this.onSuccess, onSuccess);
        public IHttpRequest OnError(Action<HttpResponse> onError) => Add(this.onError, onError);
        public IHttpRequest OnNetworkError(Action<HttpResponse> onNetworkError) => Add(this.onNetworkError, onNetworkError);

        public bool RemoveHeader(string key) => headers.Remove(key);

        public IHttpRequest SetTimeout(int duration)
        {
            tranzelWebRequest.TimeoutSeconds = duration;
            return this;
        }

        public IHttpRequest SetRedirectLimit(int redirectLimit)
        {
            tranzelWebRequest.RedirectLimit = redirectLimit;
            return this;
        }

        public IHttpRequest Send()
        {
            // The dictionary is applied only here, so a header set or removed after Send does not
            // change the transfer. The log gets the key but not the value.
            foreach (var (key, value) in headers)
            {
                Logger.Debug("HttpRequest Send head " + key);
                tranzelWebRequest.SetRequestHeader(key, value);
            }
            Logger.Debug("HttpRequest Send  ");
            Http.Send(this, onSuccess, onError, onNetworkError);
            return this;
        }

        public void UpdateProgress()
        {
            var download = tranzelWebRequest.DownloadProgress;
            // Only growth is reported: readings of 0.2, 0.2 and 0.5 give two calls, with 0.2 and
            // 0.5. The new value is stored before the callbacks run, and they run over a copy of
            // the list, so one of them may register another without breaking the loop.
            if (download > downloadProgress)
            {
                downloadProgress = download;
                foreach (var callback in onDownloadProgress.ToArray()) callback(download);
            }
            var upload = tranzelWebRequest.UploadProgress;
            if (upload > uploadProgress)
            {
                uploadProgress = upload;
                foreach (var callback in onUploadProgress.ToArray()) callback(upload);
            }
        }

        public void Abort() => Http.Abort(this);

        private TranzelHttpRequest Add<T>(List<T> list, T callback)
        {
            // A null callback fails here, at registration, and not later when the outcome is
            // delivered.
            ArgumentNullException.ThrowIfNull(callback);
            list.Add(callback);
            return this;
        }
    }
}
