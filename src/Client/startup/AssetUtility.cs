/*
 * Turns short asset names into full content paths by filling fixed templates, so callers never
 * spell out folders or extensions. The methods only build text: they do not check that the asset
 * exists, and a null name simply leaves its place empty. Most depend on their arguments alone, but
 * GetLangAsset and GetLangFontAsset also ask LangUtility, so their results should not be kept
 * across a language change.
 */
namespace ZUND
{
    /// <summary>Asset path templates of the game's content.</summary>
    public static class AssetUtility
    {
        /// <summary>
        /// Pass the name without extension: ("Main", true) gives
        /// "Assets/GameMain/Configs/Main.bytes", and false ends it in ".txt".
        /// </summary>
        public static string GetConfigAsset(string assetName, bool fromBytes) =>
            string.Format("Assets/GameMain/Configs/{0}.{1}", assetName, fromBytes ? "bytes" : "txt");

        public static string GetDataTableAsset(string assetName, bool fromBytes) =>
            string.Format("Assets/GameMain/DataTables/{0}.{1}", assetName, fromBytes ? "bytes" : "txt");

        /// <summary>
        /// The current language is a folder of the path, and the text form is ".xml", not ".txt" as
        /// for configs and tables.
        /// </summary>
        public static string GetLangAsset(string assetName, bool fromBytes) =>
            string.Format("Assets/GameMain/AssetBundle/Lang/{0}/{1}.{2}", LangUtility.GetLang(), assetName, fromBytes ? "bytes" : "xml");

        public static string GetSceneAsset(string assetName) => string.Format("Assets/GameMain/Scenes/{0}.tranzel", assetName);
        public static string GetUIFormAsset(string assetName) => string.Format("Assets/GameMain/AssetBundle/UI/UIForms/{0}.prefab", assetName);
        public static string GetLuaAsset(string assetName) => string.Format("Assets/GameMain/LuaScripts/{0}.lua.txt", assetName);
        public static string GetMusicAsset(string assetName) => string.Format("Assets/GameArt/AssetBundle/Musics/{0}.ogg", assetName);
        public static string GetSoundAsset(string assetName) => string.Format("Assets/GameArt/AssetBundle/Sounds/{0}.ogg", assetName);
        public static string GetUISoundAsset(string assetName) => string.Format("Assets/GameMain/AssetBundle/UI/UISounds/{0}.ogg", assetName);
        /// <summary>
        /// The name is first mapped by LangUtility.GetFont and the file is a ".ttf"; GetFontAsset
        /// uses the name as given and expects ".otf".
        /// </summary>
        public static string GetLangFontAsset(string fontName) => string.Format("Assets/GameArt/AssetBundle/Fonts/{0}.ttf", LangUtility.GetFont(fontName));
        public static string GetFontAsset(string assetName) => string.Format("Assets/GameArt/AssetBundle/Fonts/{0}.otf", assetName);
        /// <summary>
        /// The name must include its folder: "UI/UISprites/Icon" gives the same path as
        /// GetUISpriteAsset("Icon").
        /// </summary>
        public static string GetSpriteAsset(string assetName) => string.Format("Assets/GameMain/AssetBundle/{0}.png", assetName);
        public static string GetUISpriteAsset(string assetName) => string.Format("Assets/GameMain/AssetBundle/UI/UISprites/{0}.png", assetName);
        public static string GetTerrainAsset(string assetName) => string.Format("Assets/GameArt/AssetBundle/Terrains/{0}.prefab", assetName);
        /// <summary>
        /// Starts at "GameArt", without the leading "Assets/" the other templates have.
        /// </summary>
        public static string GetVideoAsset(string assetName) => string.Format("GameArt/AssetBundle/Videos/{0}.mp4", assetName);
    }
}
