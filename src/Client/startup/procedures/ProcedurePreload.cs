/*
 * Fills the game's configuration, data tables and dictionary before the first real scene. OnEnter
 * subscribes to the result events and starts the loads; each load enters its asset name in
 * m_LoadedFlag as false, and the matching success event turns it true. OnUpdate polls that map and
 * moves on to ProcedureChangeScene once no false entry is left. A failure event leaves its entry
 * false and hands StartupFailure a retry, so the procedure stays here until a later try succeeds.
 * OnLeave drops the subscriptions and, unless the game is shutting down, starts Mondel and the hot
 * language asset.
 */
using System.Collections;
using Zund.Engine;
using Zund.Framework;

namespace ZUND
{
    /// <summary>Loads the configuration, the runtime data tables and the dictionary, then starts the Lua host on leaving.</summary>
    public class ProcedurePreload : ProcedureBase
    {
        public const string HotLanguageSourceAsset = "Assets/GameMain/AssetBundle/Lang/LocalizationHot.asset";

        /// <summary>
        /// Null means the list has not been read. Being static, it outlives a single procedure
        /// instance, and the duplicate warnings are logged again only after ResetDataTableNames.
        /// </summary>
        private static string[]? s_DataTableNames;
        // Insertion order is the order of the loads, which the progress walks.
        private readonly OrderedDictionary<string, bool> m_LoadedFlag = new(StringComparer.Ordinal);

        /// <summary>The runtime table list, each name once, read when first asked for.</summary>
        public static string[] DataTableNames => s_DataTableNames ??= DistinctTableNames(Constant.DataTable.RunTimeDataTableNames);

        public override bool UseNativeDialog => true;

        /// <summary>Forgets the list read at start, so the next start reads it again.</summary>
        internal static void ResetDataTableNames() => s_DataTableNames = null;

        protected override void OnEnter(StateMachine<ProcedureComponent> machine)
        {
            base.OnEnter(machine);
            // The handlers are in place before a load starts, so a result raised during the load
            // call itself is not missed. Each Subscribe here needs its matching Unsubscribe in
            // OnLeave.
            var events = GameEntry.Event!;
            events.Subscribe(ConfigReadSuccessEventArgs.EventId, OnLoadConfigSuccess);
            events.Subscribe(ConfigReadFailureEventArgs.EventId, OnLoadConfigFailure);
            events.Subscribe(DataTableLoadSucceededEventArgs.EventId, OnLoadDataTableSuccess);
            events.Subscribe(DataTableLoadFailedEventArgs.EventId, OnLoadDataTableFailure);
            events.Subscribe(DictionaryReadSuccessEventArgs.EventId, OnLoadDictionarySuccess);
            events.Subscribe(DictionaryReadFailureEventArgs.EventId, OnLoadDictionaryFailure);

            // Names left from an earlier run would make Begin return false, and those assets would
            // then not be loaded again.
            m_LoadedFlag.Clear();
            var owner = machine.Owner;
            owner.StartRoutine(LoadConfig("DefaultConfig"));
            foreach (var name in DataTableNames) owner.StartRoutine(LoadDataTable(name));
            owner.StartRoutine(LoadDictionary("Default"));
            SendProgress(0f);
        }

        protected override void OnUpdate(StateMachine<ProcedureComponent> machine, float elapseSeconds, float realElapseSeconds)
        {
            base.OnUpdate(machine, elapseSeconds, realElapseSeconds);
            // Walks the entries in load order and stops at the first unfinished one, which is
            // itself counted. With 5 loads of which the first two are done, count reaches 3 and
            // the progress sent is 3 / 5 = 0.6. A load that finishes behind an unfinished one does
            // not move the value until the walk gets past it. An empty map falls straight through
            // to the scene change.
            var count = 0;
            foreach (var (_, loaded) in m_LoadedFlag)
            {
                count++;
                if (loaded) continue;
                SendProgress((float)count / m_LoadedFlag.Count);
                return;
            }
            // Readable only now, because the configuration's own entry must be true before the
            // loop can run to its end.
            machine.SetValue("NextSceneId", GameEntry.Config!.GetInt("Scene.GameLogin"));
            ChangeState<ProcedureChangeScene>(machine);
        }

        protected override void OnLeave(StateMachine<ProcedureComponent> machine, bool isShutdown)
        {
            var events = GameEntry.Event!;
            events.Unsubscribe(ConfigReadSuccessEventArgs.EventId, OnLoadConfigSuccess);
            events.Unsubscribe(ConfigReadFailureEventArgs.EventId, OnLoadConfigFailure);
            events.Unsubscribe(DataTableLoadSucceededEventArgs.EventId, OnLoadDataTableSuccess);
            events.Unsubscribe(DataTableLoadFailedEventArgs.EventId, OnLoadDataTableFailure);
            events.Unsubscribe(DictionaryReadSuccessEventArgs.EventId, OnLoadDictionarySuccess);
            events.Unsubscribe(DictionaryReadFailureEventArgs.EventId, OnLoadDictionaryFailure);
            base.OnLeave(machine, isShutdown);
            // The subscriptions are already gone by here; on shutdown no new work or asset load is
            // started.
            if (isShutdown) return;

            GameEntry.Mondel!.Init();
            // This load has no entry in m_LoadedFlag, so the scene change does not wait for it,
            // and a failure is only logged, without a retry.
            GameEntry.Resource!.LoadAsset(HotLanguageSourceAsset, typeof(TranslationSourceAsset), ResourceComponent.DefaultPriority, new AssetLoadCallbacks(
                (assetName, asset, duration, userData) =>
                {
                    // The source must be set before LocalizeAll, which would otherwise run without
                    // the newly loaded one.
                    LocalizationBundleLoader.HotLanguageSource = ((TranslationSourceAsset)asset).Source;
                    TranslationPackage.Instance.LocalizeAll(true);
                },
                (assetName, status, errorMessage, userData) =>
                    Logger.Error(HotLanguageSourceAsset + " LoadAsset Failed-->>" + assetName + errorMessage)));
        }

        /// <summary>
        /// An iterator whose body runs only once the owner advances it; it makes one request and
        /// ends. Completion is reported by event, not by the routine finishing.
        /// </summary>
        private IEnumerator LoadConfig(string configName)
        {
            var assetName = AssetUtility.GetConfigAsset(configName, false);
            // The entry is made before the read begins, because Loaded ignores names that are not
            // in the map. Passing this as user data lets the handlers recognise their own
            // requests.
            if (Begin(assetName)) GameEntry.Config!.ReadData(assetName, ResourceComponent.DefaultPriority, this);
            yield break;
        }

        private IEnumerator LoadDataTable(string dataTableName)
        {
            var assetName = AssetUtility.GetDataTableAsset(dataTableName, false);
            // Two table names that lead to the same asset name give one load, since the second
            // Begin returns false.
            if (Begin(assetName)) DataTableExtension.LoadDataTable(GameEntry.DataTable!, dataTableName, assetName, this);
            yield break;
        }

        private IEnumerator LoadDictionary(string dictionaryName)
        {
            var assetName = AssetUtility.GetLangAsset(dictionaryName, false);
            if (Begin(assetName)) GameEntry.Localization!.ReadData(assetName, ResourceComponent.DefaultPriority, this);
            yield break;
        }

        /// <summary>Preloads the main and title fonts and registers them with the form base; nothing calls it yet.</summary>
        public void LoadFonts()
        {
            AddFont("Untagged", "Main");
            AddFont("UI.Title", "Title");
        }

        /// <summary>
        /// Loads the language's font <paramref name="fontName"/> and registers it under <paramref name="fontTag"/>. A font
        /// that fails to load is logged and counted as done, so the preload does not wait for it; texts keep their font.
        /// </summary>
        public void AddFont(string fontTag, string fontName)
        {
            // The key depends on the font name and not on the tag, so two tags using the same font
            // share one entry.
            var flag = "Font." + fontName;
            // Set by index and not through Begin: a second call for the same font puts the entry
            // back to false and loads it again. While this procedure is active, OnUpdate waits for
            // the entry like any other.
            m_LoadedFlag[flag] = false;
            GameEntry.Resource!.LoadAsset(AssetUtility.GetLangFontAsset(fontName), typeof(Font), Constant.AssetPriority.FontAsset, new AssetLoadCallbacks(
                (assetName, asset, duration, userData) =>
                {
                    m_LoadedFlag[flag] = true;
                    UGuiForm.AddFont(fontTag, (Font)asset);
                },
                (assetName, status, errorMessage, userData) =>
                {
                    // Marked as done despite the error, because no retry follows and a false entry
                    // would hold the preload here for good.
                    m_LoadedFlag[flag] = true;
                    Logger.Error($"Font '{fontName}' ({assetName}) did not load: {errorMessage}");
                }));
        }

        /// <summary>Registers a load; an asset already loading is loaded once.</summary>
        private bool Begin(string assetName) => m_LoadedFlag.TryAdd(assetName, false);

        /// <summary>
        /// Keeps the first appearance of each name in its order: A, B, A gives A, B and one
        /// warning. The comparison is ordinal, so names that differ only in case both stay.
        /// </summary>
        private static string[] DistinctTableNames(string[] names)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var result = new List<string>();
            foreach (var name in names)
            {
                if (seen.Add(name)) result.Add(name);
                else Logger.Warn($"Data table '{name}' is named twice in the runtime table list; it is loaded once.");
            }
            return result.ToArray();
        }

        private static void SendProgress(float value) =>
            EventUtil.SendMessage(ConstEvent.UIUpdateCheckInfoProcessBar, new CheckInfoProcessParam(ProcessState.Preload, value));

        /// <summary>
        /// Shared end of the three success handlers.
        /// </summary>
        private void Loaded(string assetName, object? userData)
        {
            // The events are global, so results of loads requested elsewhere arrive here too; a
            // reference comparison drops them.
            if (userData != this) return;
            // Without the check, the indexer would add an unknown name and change the total that
            // the progress is divided by.
            if (m_LoadedFlag.ContainsKey(assetName)) m_LoadedFlag[assetName] = true;
        }

        private void OnLoadConfigSuccess(object? sender, FrameworkEventArgs e)
        {
            var a = (ConfigReadSuccessEventArgs)e;
            Loaded(a.ConfigAssetName, a.UserData);
        }

        private void OnLoadConfigFailure(object? sender, FrameworkEventArgs e)
        {
            var a = (ConfigReadFailureEventArgs)e;
            if (a.UserData != this) return;
            var assetName = a.ConfigAssetName;
            // The retry calls ReadData directly: the asset name is still in the map, so going
            // through LoadConfig again would stop at Begin and read nothing. The entry stays false
            // until the retry's success event arrives.
            StartupFailure.Report($"the configuration '{assetName}' did not load: {a.ErrorMessage}",
                () => GameEntry.Config!.ReadData(assetName, ResourceComponent.DefaultPriority, this));
        }

        private void OnLoadDataTableSuccess(object? sender, FrameworkEventArgs e)
        {
            var a = (DataTableLoadSucceededEventArgs)e;
            Loaded(a.DataTableAssetName, a.UserData);
        }

        private void OnLoadDataTableFailure(object? sender, FrameworkEventArgs e)
        {
            var a = (DataTableLoadFailedEventArgs)e;
            if (a.UserData != this) return;
            // Copied into locals so that the retry, which may run much later, does not depend on
            // the event object.
            var (rowType, name, assetName) = (a.DataRowType, a.DataTableName, a.DataTableAssetName);
            StartupFailure.Report($"the data table '{name}' did not load: {a.ErrorMessage}", () =>
            {
                // When a table already exists for this row type and variant, the retry reads into
                // it. With no row type or no such table, the whole load is run again.
                var table = rowType == null ? null : GameEntry.DataTable!.GetDataTable(rowType, DataTableVariant(name));
                if (table != null) table.ReadData(assetName, Constant.AssetPriority.DataTableAsset, this);
                else DataTableExtension.LoadDataTable(GameEntry.DataTable!, name, assetName, this);
            });
        }

        private void OnLoadDictionarySuccess(object? sender, FrameworkEventArgs e)
        {
            var a = (DictionaryReadSuccessEventArgs)e;
            Loaded(a.DictionaryAssetName, a.UserData);
        }

        private void OnLoadDictionaryFailure(object? sender, FrameworkEventArgs e)
        {
            var a = (DictionaryReadFailureEventArgs)e;
            if (a.UserData != this) return;
            var assetName = a.DictionaryAssetName;
            // Same pattern as the configuration: the entry stays false, and the retry reads
            // directly because Begin would refuse the name.
            StartupFailure.Report($"the dictionary '{assetName}' did not load: {a.ErrorMessage}",
                () => GameEntry.Localization!.ReadData(assetName, ResourceComponent.DefaultPriority, this));
        }

        /// <summary>
        /// Takes the variant part that ResolveDataTableName gives for a table name and ignores its
        /// return value; GetDataTable needs it to tell apart tables sharing a row type. It may be
        /// null.
        /// </summary>
        private static string? DataTableVariant(string dataTableName)
        {
            DataTableExtension.ResolveDataTableName(dataTableName, out var variant);
            return variant;
        }
    }
}
