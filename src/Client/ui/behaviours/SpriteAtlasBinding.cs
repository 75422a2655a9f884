/*
 * While enabled, answers each request for a sprite atlas by tag: RequestAtlas builds the asset
 * path, starts a load through the resource component and hands the result to the requester's done
 * callback.
 */
using Zund.Engine;
using Zund.Framework;

/// <summary>While enabled, loads the sprite atlases the scene asks for by tag through the resource component.</summary>
public class SpriteAtlasBinding : Component
{
    public const string AtlasFolder = "Assets/GameArt/AssetBundle/Atlas/";
    public const string AtlasExtension = ".spriteatlas";

    private AtlasRequestHandler? handler;

    /// <summary>
    /// Tag "Common" gives "Assets/GameArt/AssetBundle/Atlas/Common.spriteatlas".
    /// </summary>
    public static string AtlasAssetName(string tag) => AtlasFolder + tag + AtlasExtension;

    protected override void OnEnable()
    {
        // Created once and kept, so that OnDisable unsubscribes the same delegate that was
        // subscribed, however often the component is toggled.
        handler ??= RequestAtlas;
        World.Module<SpriteAtlasRequests>().Subscribe(handler);
    }

    protected override void OnDisable()
    {
        if (handler != null) World.Module<SpriteAtlasRequests>().Unsubscribe(handler);
    }

    private void RequestAtlas(string tag, Action<SpriteAtlas?> done)
    {
        var assetName = AtlasAssetName(tag);
        var resource = ZUND.GameEntry.Resource;
        if (resource == null)
        {
            ZUND.Logger.Error("Lua LoadPrefabAsset Failed-->>" + assetName + "the resource component is not registered");
            // A request that cannot be served is still answered, with null, as it is when the load
            // fails below.
            done(null);
            return;
        }
        resource.LoadAsset(assetName, typeof(SpriteAtlas), ResourceComponent.DefaultPriority, new AssetLoadCallbacks(
            (_, asset, _, _) => done(asset as SpriteAtlas),
            (name, _, message, _) =>
            {
                ZUND.Logger.Error("Lua LoadPrefabAsset Failed-->>" + name + message);
                done(null);
            }));
    }
}
