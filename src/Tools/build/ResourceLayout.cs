namespace GameEditor.Build
{
    /// <summary>
    /// Which resource an asset of the project folder goes into. The scripts ("Assets/GameMain/LuaScripts/**/*.lua.txt")
    /// form the masked "LuaScripts" bundle; under "Assets/GameMain" and "Assets/GameArt" every top folder is one
    /// resource ("GameMain/DataTables", "GameArt/Atlases"), except a top folder "AssetBundle", whose sub-folders are
    /// one resource each ("GameMain/AssetBundle/Lang"); files right under a root go into the root's resource ("GameMain").
    /// Only the kinds of file the game loads are packed: source files, editor templates and notes stay out.
    /// </summary>
    public static class ResourceLayout
    {
        public const string LuaScriptsResourceName = "LuaScripts";
        public const string LuaScriptsFolder = "Assets/GameMain/LuaScripts/";
        public const string LuaScriptExtension = ".lua.txt";
        public const string StreamingAssetsFolder = "Assets/StreamingAssets/";

        private static readonly string[] Roots = ["GameMain", "GameArt"];

        /// <summary>
        /// The file kinds the game's asset loaders read: texts and tables, images, fonts, sounds, materials, prefabs,
        /// scenes, translation sources, animator controllers, sprite atlases and videos. A kind left out here is
        /// missing from every built package, so whatever refers to it fails to load there and only there.
        /// </summary>
        public static readonly IReadOnlyList<string> PackedExtensions =
        [
            ".txt", ".json", ".xml", ".bytes", ".csv", ".dat", ".png", ".jpg", ".jpeg", ".ttf", ".otf", ".ogg", ".wav", ".mat",
            ".prefab", ".tranzel", Zund.Framework.TranslationSourceAsset.Extension, Zund.Engine.AnimatorControllerFile.Extension,
            Zund.Engine.SpriteAtlasFile.Extension, .. Zund.Engine.VideoClip.Extensions,
        ];

        /// <summary>Files of a packed kind that only the designers' tools read.</summary>
        public static readonly IReadOnlyList<string> EditorOnlyAssets = [DataTableGenerator.CodeTemplateFileName];

        /// <summary>The resource of <paramref name="assetName"/> ('/'-separated, from the project folder), or null when it is not packed into any.</summary>
        public static string? ResourceOf(string assetName)
        {
            var parts = assetName.Split('/');
            if (parts.Any(p => p.StartsWith('.')) || EditorOnlyAssets.Contains(assetName) || !IsPackedKind(assetName)) return null;
            if (assetName.StartsWith(LuaScriptsFolder, StringComparison.Ordinal))
                return assetName.EndsWith(LuaScriptExtension, StringComparison.Ordinal) ? LuaScriptsResourceName : null;
            if (parts.Length < 3 || parts[0] != "Assets" || Array.IndexOf(Roots, parts[1]) < 0) return null;
            if (parts.Length == 3) return parts[1];
            if (parts[2] == "AssetBundle") return parts.Length == 4 ? $"{parts[1]}/AssetBundle" : $"{parts[1]}/AssetBundle/{parts[3]}";
            return $"{parts[1]}/{parts[2]}";
        }

        private static bool IsPackedKind(string assetName) =>
            PackedExtensions.Any(e => assetName.EndsWith(e, StringComparison.OrdinalIgnoreCase));
    }
}
