namespace Zund.Framework;

/// <summary>Why an asset load failed.</summary>
public enum AssetLoadStatus
{
    /// <summary>The asset name is empty, absolute or leaves the project folder.</summary>
    InvalidName,
    NotFound,
    ReadError,
    /// <summary>No asset loader makes the asked-for type from the file's extension.</summary>
    NoLoader,
    /// <summary>The loader failed to make the asset from the bytes.</summary>
    CreateError,
}

public delegate void AssetLoadSuccessCallback(string assetName, object asset, float duration, object? userData);

public delegate void AssetLoadFailureCallback(string assetName, AssetLoadStatus status, string errorMessage, object? userData);

/// <summary>The pair of callbacks of an asset load; exactly one of them is called, on the main thread, on a later frame.</summary>
public sealed class AssetLoadCallbacks
{
    public AssetLoadCallbacks(AssetLoadSuccessCallback success, AssetLoadFailureCallback failure)
    {
        Success = success ?? throw new ArgumentNullException(nameof(success));
        Failure = failure ?? throw new ArgumentNullException(nameof(failure));
    }

    public AssetLoadSuccessCallback Success { get; }
    public AssetLoadFailureCallback Failure { get; }
}

public delegate void BytesLoadSuccessCallback(string fileUri, byte[] bytes, float duration, object? userData);

public delegate void BytesLoadFailureCallback(string fileUri, string errorMessage, object? userData);

/// <summary>The pair of callbacks of a bytes load (<see cref="ResourceComponent.LoadBytes"/>).</summary>
public sealed class BytesLoadCallbacks
{
    public BytesLoadCallbacks(BytesLoadSuccessCallback success, BytesLoadFailureCallback failure)
    {
        Success = success ?? throw new ArgumentNullException(nameof(success));
        Failure = failure ?? throw new ArgumentNullException(nameof(failure));
    }

    public BytesLoadSuccessCallback Success { get; }
    public BytesLoadFailureCallback Failure { get; }
}
