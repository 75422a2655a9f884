using Zund.Engine;

namespace ZUND
{
    public static partial class Constant
    {
        /// <summary>The lists of data tables the game loads.</summary>
        public static class DataTable
        {
            public const string ConfigPath = "LocalAssets/Config/";
            public const string DataTablePath = "LocalAssets/DataTable/";

            /// <summary>Read from the streaming assets each time it is asked for.</summary>
            public static string[] DataTableNames => LoadTableListFromConfig("DataTables");

            /// <summary>The tables loaded at start-up, read from the streaming assets each time it is asked for.</summary>
            public static string[] RunTimeDataTableNames => LoadTableListFromConfig("DataTablesRuntime");

            /// <summary>The non-empty lines of a list in the streaming assets; CR LF counts as LF.</summary>
            public static string[] LoadTableListFromConfig(string name)
            {
                var text = FileUtility.GetTextFromStreamingAssets(ConfigPath + name + ".txt");
                if (string.IsNullOrEmpty(text)) return Array.Empty<string>();
                return text.Replace("\r\n", "\n").Split('\n').Where(line => line.Length > 0).ToArray();
            }

            /// <summary>The non-empty lines of a list file relative to the working folder (CR LF lines).</summary>
            public static string[] GetFileListFromConfig(string name)
            {
                var path = ConfigPath + name + ".txt";
                if (!File.Exists(path)) return Array.Empty<string>();
                return File.ReadAllText(path).Split("\r\n").Where(line => line.Length > 0).ToArray();
            }

            /// <summary>The names of the ".txt" files of the data-table folder, without the extension.</summary>
            public static string[] GetFileListFromDir()
            {
                if (!Directory.Exists(DataTablePath)) return Array.Empty<string>();
                return Directory.GetFiles(DataTablePath, "*.txt").Select(f => Path.GetFileName(f).Replace(".txt", "")).ToArray();
            }
        }

        /// <summary>Layer names and the ids the engine gives them.</summary>
        public static class Layer
        {
            public const string DefaultLayerName = "Default";
            public const string UILayerName = "UI";
            public const string TargetableObjectLayerName = "Targetable Object";

            public static readonly int DefaultLayerId = Layers.NameToLayer(DefaultLayerName);
            public static readonly int UILayerId = Layers.NameToLayer(UILayerName);
            public static readonly int TargetableObjectLayerId = Layers.NameToLayer(TargetableObjectLayerName);
        }
    }
}
