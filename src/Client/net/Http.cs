using System.Collections;
using Zund.Engine;
using Zund.Framework;
using ZUND.Web.Service;
using ZUND.Web.Service.Tranzel;

namespace ZUND.Web
{
    /// <summary>
    /// The process's HTTP client: builds requests through its service, runs each sent request as a routine on its own
    /// scene object and reports their progress once a frame. Headers set as super headers go out with every request
    /// built afterwards. Main thread only.
    /// </summary>
    [Zund.Lua.ExportToLua]
    public class Http : Component
    {
        private static Http? instance;

        private IHttpService service = null!;
        private Dictionary<string, string> superHeaders = null!;
        private Dictionary<IHttpRequest, Routine> httpRequests = null!;
        private readonly List<IHttpRequest> progressing = new();
        private int timeoutSeconds = HttpClientPolicy.RequestTimeoutSeconds;

        public static Http Instance
        {
            get
            {
                if (instance == null || instance.IsDestroyed) Init(new TranzelHttpService());
                return instance!;
            }
        }

        /// <summary>
        /// Seconds a request built from now on may take, the whole transfer included, unless it sets its own; when they
        /// pass it ends as a network error. 0 for no limit.
        /// </summary>
        public static int TimeoutSeconds
        {
            get => Instance.timeoutSeconds;
            set => Instance.timeoutSeconds = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A timeout cannot be negative.");
        }

        /// <summary>Requests sent and not finished yet.</summary>
        public static int PendingCount => Instance.httpRequests.Count;

        public static void Init(IHttpService service)
        {
            ArgumentNullException.ThrowIfNull(service);
            if (instance != null && !instance.IsDestroyed) return;
            var world = World.Current ?? throw new InvalidOperationException("Http needs a running world.");
            var obj = new SceneObject("Http", world);
            var http = obj.AddComponent<Http>();
            http.superHeaders = new Dictionary<string, string>();
            http.httpRequests = new Dictionary<IHttpRequest, Routine>();
            http.service = service;
            obj.DontDestroyOnLoad();
            instance = http;
        }

        public static Dictionary<string, string> GetSuperHeaders() => new(Instance.superHeaders);

        public static void SetSuperHeader(string key, string value)
        {
            if (string.IsNullOrEmpty(key)) throw new ArgumentException("Key cannot be null or empty.");
            if (string.IsNullOrEmpty(value))
                throw new ArgumentException("Value cannot be null or empty, if you are intending to remove the value, use the RemoveSuperHeader() method.");
            Instance.superHeaders[key] = value;
        }

        public static bool RemoveSuperHeader(string key)
        {
            if (string.IsNullOrEmpty(key)) throw new ArgumentException("Key cannot be null or empty.");
            return Instance.superHeaders.Remove(key);
        }

        public static IHttpRequest Get(string uri) => Instance.service.Get(uri);
        public static IHttpRequest GetTexture(string uri) => Instance.service.GetTexture(uri);
        public static IHttpRequest Post(string uri, string postData) => Instance.service.Post(uri, postData);
        public static IHttpRequest Post(string uri, Zund.Framework.WebForm form) => Instance.service.Post(uri, form);
        public static IHttpRequest Post(string uri, Dictionary<string, string> formFields) => Instance.service.Post(uri, formFields);
        public static IHttpRequest Post(string uri, List<Zund.Framework.FormSection> multipartSections) => Instance.service.Post(uri, multipartSections);
        public static IHttpRequest Post(string uri, byte[] bytes, string contentType) => Instance.service.Post(uri, bytes, contentType);
        public static IHttpRequest PostJson(string uri, string json) => Instance.service.PostJson(uri, json);
        public static IHttpRequest PostJson<T>(string uri, T payload) => Instance.service.PostJson(uri, payload);
        public static IHttpRequest Put(string uri, byte[] bodyData) => Instance.service.Put(uri, bodyData);
        public static IHttpRequest Put(string uri, string bodyData) => Instance.service.Put(uri, bodyData);
        public static IHttpRequest Delete(string uri) => Instance.service.Delete(uri);
        public static IHttpRequest Head(string uri) => Instance.service.Head(uri);

        public static void Send(IHttpRequest request, IReadOnlyList<Action<HttpResponse>> onSuccess,
            IReadOnlyList<Action<HttpResponse>> onError, IReadOnlyList<Action<HttpResponse>> onNetworkError)
        {
            var http = Instance;
            // The cause of a failed request goes to the log once, here, whatever the caller does with it.
            onError = [LogFailure, .. onError];
            onNetworkError = [LogFailure, .. onNetworkError];
            var routine = http.StartRoutine(http.SendRoutine(request, http.service.Send(request, onSuccess, onError, onNetworkError)));
            // A request that finished within the first step has already left the map.
            if (!routine.IsDone) http.httpRequests[request] = routine;
        }

        private static void LogFailure(HttpResponse response) =>
            Logger.Warn(response.IsHttpError
                ? $"HTTP request to {response.Url} failed with status {response.StatusCode}: {response.Error}"
                : $"HTTP request failed: {response.Error}");

        /// <summary>Stops the request: none of its completion callbacks is called.</summary>
        public static void Abort(IHttpRequest request)
        {
            var http = Instance;
            http.service.Abort(request);
            if (http.httpRequests.Remove(request, out var routine)) http.StopRoutine(routine);
        }

        protected override void Update()
        {
            if (httpRequests.Count == 0) return;
            // Progress callbacks may send or abort requests: the pass walks a copy, kept between frames so a frame
            // allocates nothing.
            progressing.Clear();
            progressing.AddRange(httpRequests.Keys);
            foreach (var request in progressing)
            {
                if (request is not IUpdateProgress progress) continue;
                try
                {
                    progress.UpdateProgress();
                }
                catch (Exception e)
                {
                    Logger.Error($"Http: a progress callback failed: {e}");
                }
            }
            progressing.Clear();
        }

        /// <summary>Runs the service's routine; whatever its callbacks do, the request leaves the map when it ends.</summary>
        private IEnumerator SendRoutine(IHttpRequest request, IEnumerator send)
        {
            try
            {
                while (true)
                {
                    bool more;
                    try
                    {
                        more = send.MoveNext();
                    }
                    catch (Exception e)
                    {
                        Logger.Error($"Http: a completion callback failed: {e}");
                        (send as IDisposable)?.Dispose();
                        yield break;
                    }
                    if (!more) yield break;
                    yield return send.Current;
                }
            }
            finally
            {
                httpRequests.Remove(request);
            }
        }
    }
}
