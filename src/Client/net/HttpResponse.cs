namespace ZUND.Web.Service
{
    /// <summary>The outcome of one HTTP request, as its completion callbacks see it.</summary>
    public class HttpResponse
    {
        public string Url { get; set; } = "";
        public bool IsSuccessful { get; set; }
        public bool IsHttpError { get; set; }
        public bool IsNetworkError { get; set; }
        public long StatusCode { get; set; }
        public byte[]? Bytes { get; set; }
        public string? Text { get; set; }
        public string? Error { get; set; }

        /// <summary>The decoded image of a texture request; none for other requests.</summary>
        public Zund.Engine.Texture2D? Texture { get; set; }
        public Dictionary<string, string> ResponseHeaders { get; set; } = new();
    }
}
