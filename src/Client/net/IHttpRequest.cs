namespace ZUND.Web.Service
{
    /// <summary>A request being built; every builder call returns the request, so calls chain.</summary>
    public interface IHttpRequest
    {
        IHttpRequest RemoveSuperHeaders();
        IHttpRequest SetHeader(string key, string value);
        IHttpRequest SetHeaders(IEnumerable<KeyValuePair<string, string>> headers);
        IHttpRequest OnUploadProgress(Action<float> onProgress);
        IHttpRequest OnDownloadProgress(Action<float> onProgress);
        IHttpRequest OnSuccess(Action<HttpResponse> onSuccess);
        IHttpRequest OnError(Action<HttpResponse> onError);
        IHttpRequest OnNetworkError(Action<HttpResponse> onNetworkError);
        bool RemoveHeader(string key);
        IHttpRequest SetTimeout(int duration);
        IHttpRequest Send();
        IHttpRequest SetRedirectLimit(int redirectLimit);
        void Abort();
    }

    /// <summary>Builds unsent requests, one operation per method and body kind, and runs them.</summary>
    public interface IHttpService
    {
        IHttpRequest Get(string uri);
        IHttpRequest Post(string uri, string postData);
        IHttpRequest Post(string uri, Dictionary<string, string> formFields);
        IHttpRequest Post(string uri, byte[] bytes, string contentType);
        IHttpRequest PostJson(string uri, string json);
        IHttpRequest PostJson<T>(string uri, T payload);
        IHttpRequest Put(string uri, byte[] bodyData);
        IHttpRequest Put(string uri, string bodyData);
        IHttpRequest Delete(string uri);
        IHttpRequest Head(string uri);

        /// <summary>A routine that sends the request, waits for it over frames and calls the callbacks of its outcome.</summary>
        System.Collections.IEnumerator Send(IHttpRequest request, IReadOnlyList<Action<HttpResponse>> onSuccess,
            IReadOnlyList<Action<HttpResponse>> onError, IReadOnlyList<Action<HttpResponse>> onNetworkError);

        void Abort(IHttpRequest request);
    }
}

namespace ZUND.Web.Service.Tranzel
{
    /// <summary>A request that reports progress when asked once a frame.</summary>
    public interface IUpdateProgress
    {
        void UpdateProgress();
    }
}
