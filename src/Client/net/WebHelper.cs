using ZUND.Web;

namespace ZUND
{
    /// <summary>
    /// The scripts' HTTP requests: GET with a query text, form POST and JSON POST, answered with the response text or a
    /// status number. Holds the game web server's address that the version check sets.
    /// </summary>
    [Zund.Lua.ExportToLua]
    public class WebHelper
    {
        public delegate void LuaHttpSuccessCallback(string repText);

        /// <summary>The HTTP status of an error answer, or <see cref="NetworkErrorCode"/> when no answer came.</summary>
        public delegate void LuaHttpErrorCallback(long statusCode);

        public const long NetworkErrorCode = -999;

        public static string? ServerUrl;

        /// <summary>GET of <paramref name="url"/> + "?" + <paramref name="data"/>, nothing escaped.</summary>
        public static void HttpGet(string url, string? data, LuaHttpSuccessCallback? successCallback, LuaHttpErrorCallback? errorCallback) =>
            Send(Http.Get(url + "?" + data), successCallback, errorCallback);

        /// <summary>Form POST of <paramref name="postData"/>, escaped as a whole.</summary>
        public static void HttpPost(string url, string? postData, LuaHttpSuccessCallback? successCallback, LuaHttpErrorCallback? errorCallback) =>
            Send(Http.Post(url ?? "", postData ?? ""), successCallback, errorCallback);

        public static void HttpPostJson(string url, string? jsonData, LuaHttpSuccessCallback? successCallback, LuaHttpErrorCallback? errorCallback) =>
            Send(Http.PostJson(url ?? "", jsonData ?? ""), successCallback, errorCallback);

        /// <summary>The address set by the version check or a script, or the built-in default when it is shorter than 2 characters.</summary>
        public static string GetServerUrl() => ServerUrl is { Length: >= 2 } ? ServerUrl : Constant.Network.ServerUrl;

        public static void SetServerUrl(string? serverurl) => ServerUrl = serverurl;

        private static void Send(Web.Service.IHttpRequest request, LuaHttpSuccessCallback? successCallback, LuaHttpErrorCallback? errorCallback)
        {
            request
                .OnSuccess(response => successCallback?.Invoke(response.Text ?? ""))
                .OnError(response => errorCallback?.Invoke(response.StatusCode))
                .OnNetworkError(_ => errorCallback?.Invoke(NetworkErrorCode))
                .Send();
        }
    }
}
