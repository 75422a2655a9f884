/*
 * Creates a TranzelHttpRequest for each HTTP verb and body kind, and runs such a request as an
 * iterator that is stepped once per frame. Send starts the transfer, waits until it is done,
 * reports the last progress, and then calls one of three callback lists with a response copied
 * from the transfer. Abort only stops the transfer; the waiting Send routine notices the aborted
 * result, ends without callbacks and releases the transfer.
 */
using System.Collections;
using System.Text;
using Newtonsoft.Json;
using Zund.Framework;

namespace ZUND.Web.Service.Tranzel
{
    /// <summary>Builds requests over the framework's HTTP transfers and runs them as routines over frames.</summary>
    public class TranzelHttpService : IHttpService
    {
        public IHttpRequest Get(string uri) => new TranzelHttpRequest(HttpTransfer.Get(uri));

        public IHttpRequest GetTexture(string uri) => new TranzelHttpRequest(HttpTransfer.GetTexture(uri));

        public IHttpRequest Post(string uri, string postData) => new TranzelHttpRequest(HttpTransfer.PostForm(uri, postData));

        public IHttpRequest Post(string uri, WebForm form) => new TranzelHttpRequest(HttpTransfer.PostForm(uri, form));

        public IHttpRequest Post(string uri, Dictionary<string, string> formFields) => new TranzelHttpRequest(HttpTransfer.PostForm(uri, formFields));

        public IHttpRequest Post(string uri, List<FormSection> multipartSections) => new TranzelHttpRequest(HttpTransfer.PostMultipart(uri, multipartSections));

        public IHttpRequest Post(string uri, byte[] bytes, string contentType) => new TranzelHttpRequest(HttpTransfer.PostRaw(uri, bytes, contentType));

        /// <summary>
        /// Null text is sent as an empty body. The text goes out as it stands, without a check that
        /// it is valid JSON.
        /// </summary>
        public IHttpRequest PostJson(string uri, string json) => Post(uri, Encoding.UTF8.GetBytes(json ?? ""), HttpTransfer.JsonContentType);

        /// <summary>
        /// Serializes and passes the text to the overload above. An argument typed as string binds
        /// to that overload directly, so it is taken as finished JSON and not quoted: the string
        /// abc is sent as abc, not as "abc".
        /// </summary>
        public IHttpRequest PostJson<T>(string uri, T payload) => PostJson(uri, JsonConvert.SerializeObject(payload));

        public IHttpRequest Put(string uri, byte[] bodyData) => new TranzelHttpRequest(HttpTransfer.Put(uri, bodyData));

        public IHttpRequest Put(string uri, string bodyData) =>
            new TranzelHttpRequest(HttpTransfer.Put(uri, Encoding.UTF8.GetBytes(bodyData ?? ""), "text/plain;charset=utf-8"));

        public IHttpRequest Delete(string uri) => new TranzelHttpRequest(HttpTransfer.Delete(uri));

        public IHttpRequest Head(string uri) => new TranzelHttpRequest(HttpTransfer.Head(uri));

        public IEnumerator Send(IHttpRequest request, IReadOnlyList<Action<HttpResponse>> onSuccess,
            IReadOnlyList<Action<HttpResponse>> onError, IReadOnlyList<Action<HttpResponse>> onNetworkError)
        {
            // As this is an iterator, the check runs at the first step and not when Send is
            // called, so the exception reaches whoever steps the routine.
            if (request is not TranzelHttpRequest tranzelRequest)
                throw new ArgumentException($"TranzelHttpService cannot send a {request?.GetType().Name ?? "null"} request.", nameof(request));
            var transfer = tranzelRequest.TranzelWebRequest;
            // The finally block releases the transfer on every way out: after the callbacks, on an
            // abort, and when a callback throws. A routine that is dropped half-way reaches it
            // only if the iterator is disposed.
            try
            {
                transfer.Send();
                // Callbacks always come on a later frame, never inside the call that sent the request.
                do yield return null;
                while (!transfer.IsDone);
                // An aborted request calls nobody, not even for progress, but the finally block
                // still runs.
                if (transfer.Result == HttpTransferResult.Aborted) yield break;

                // The last progress values go out before the outcome.
                tranzelRequest.UpdateProgress();
                // The values are gathered before any callback runs, and the headers go into a
                // dictionary of their own, so that the response does not depend on the transfer's
                // collection after it is disposed.
                var response = new HttpResponse
                {
                    Url = transfer.FinalUrl,
                    IsHttpError = transfer.Result == HttpTransferResult.HttpError,
                    IsNetworkError = transfer.Result == HttpTransferResult.NetworkError,
                    IsSuccessful = transfer.Result == HttpTransferResult.Success,
                    StatusCode = transfer.ResponseCode,
                    Bytes = transfer.ResponseBytes,
                    Text = transfer.ResponseText,
                    Error = transfer.Error,
                    ResponseHeaders = new Dictionary<string, string>(transfer.ResponseHeaders),
                    Texture = transfer.ResponseTexture,
                };
                // Exactly one list is chosen: a network error goes to onNetworkError, an HTTP
                // error to onError, and the rest to onSuccess.
                var callbacks = response.IsNetworkError ? onNetworkError : response.IsHttpError ? onError : onSuccess;
                // Runs over a copy, so a callback may change the list. A callback that throws
                // keeps the later ones from being called.
                foreach (var callback in callbacks.ToArray()) callback(response);
            }
            finally
            {
                transfer.Dispose();
            }
        }

        public void Abort(IHttpRequest request)
        {
            // A finished transfer is left alone, so its outcome still goes to the callbacks. Null
            // or another kind of request is ignored.
            if (request is TranzelHttpRequest tranzelRequest && !tranzelRequest.TranzelWebRequest.IsDone)
                tranzelRequest.TranzelWebRequest.Abort();
        }
    }
}
