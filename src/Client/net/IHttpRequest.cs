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

        /// <summary>A GET whose answer is decoded as an image into <see cref="HttpResponse.Texture"/>.</summary>
        IHttpRequest GetTexture(string uri);

        IHttpRequest Post(string uri, string postData);

        /// <summary>A POST of the form: URL-encoded fields, or multipart/form-data once it holds a file.</summary>
        IHttpRequest Post(string uri, Zund.Framework.WebForm form);

        IHttpRequest Post(string uri, Dictionary<string, string> formFields);

        /// <summary>A multipart/form-data POST of the sections, in order.</summary>
        IHttpRequest Post(string uri, List<Zund.Framework.FormSection> multipartSections);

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
