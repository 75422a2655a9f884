namespace Zund.Framework;

/// <summary>A redirect that was not followed: past the limit, or to an address the policy refuses.</summary>
public sealed class RedirectRefusedException(string message) : HttpRequestException(message);
