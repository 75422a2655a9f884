/// <summary>
/// What the publisher server API client needs: the server's addresses, the game's id and signing key, the reply
/// decryption's initialisation vector and the time one request may take. The key and the vector are secrets.
/// </summary>
public sealed record NebbetServicesConfig(string ApiUrl, string WebRoot, string GameId, string GameKey, byte[] DesIv, int TimeoutSeconds)
{
    /// <summary>From the SDK settings and the advertisement settings asset.</summary>
    public static NebbetServicesConfig FromSettings() => new(ZUND.SdkSettings.ServicesApiUrl, ZUND.SdkSettings.ServicesWebRoot,
        TolvanMobileContent.GameId, TolvanMobileContent.GameSecret, ZUND.SdkSettings.ServicesDesIv, ZUND.SdkSettings.ServicesTimeoutSeconds);

    public bool IsComplete => !string.IsNullOrEmpty(ApiUrl) && !string.IsNullOrEmpty(GameId) && !string.IsNullOrEmpty(GameKey);

    // Never print the key or the vector.
    public override string ToString() => $"NebbetServicesConfig {{ ApiUrl = {ApiUrl}, GameId = {GameId} }}";
}
