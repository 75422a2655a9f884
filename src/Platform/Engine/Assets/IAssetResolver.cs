namespace Zund.Engine;

/// <summary>Finds assets by full asset path ("Assets/GameMain/..."), for references in prefab and scene files.</summary>
public interface IAssetResolver
{
    /// <summary>The asset at the path as <paramref name="assetType"/> or a type derived from it; throws naming the path when it cannot.</summary>
    Asset LoadAsset(string assetPath, Type assetType);

    /// <summary>The asset type of a kind name in a reference (<c>"type": "Sprite"</c>), or null when no loader makes it.</summary>
    Type? FindAssetKind(string kindName);
}
