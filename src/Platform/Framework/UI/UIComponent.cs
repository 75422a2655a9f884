using System.Diagnostics;
using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// The UI manager: groups of forms with depths, and forms opened by asset name. Opening loads the form's prefab
/// through the resource component (asynchronously), makes a copy under the group's root object, and initialises
/// and opens its <see cref="UIFormLogic"/>. Each open gets a serial id (1, 2, ...). Closing a form that is still
/// loading cancels it: when its prefab arrives no form is made.
/// </summary>
public sealed class UIComponent : FrameworkComponent
{
    private readonly List<UIGroup> _groups = new();
    private readonly Dictionary<int, PendingOpen> _loading = new();
    private readonly AssetLoadCallbacks _loadCallbacks;
    private int _serial;
    private Transform? _instanceRoot;
    private bool _ownsInstanceRoot;

    public UIComponent() => _loadCallbacks = new AssetLoadCallbacks(OnFormAssetLoaded, OnFormAssetFailed);

    /// <summary>Makes the root object and helper of each new group; by default a plain object with a <see cref="DefaultUIGroupHelper"/>.</summary>
    public UIGroupHelperFactory GroupHelperFactory { get; set; } = static (name, parent) =>
    {
        var root = new SceneObject("UI Group - " + name, parent.SceneObject.World);
        root.Transform.SetParent(parent);
        return root.AddComponent<DefaultUIGroupHelper>();
    };

    /// <summary>
    /// The component types form prefabs may name, used only when the resource component has no loader for
    /// ".prefab" files yet; the host registers its form and toolkit types here or installs its own loader.
    /// </summary>
    public ComponentTypeRegistry PrefabComponentTypes { get; set; } = ComponentTypeRegistry.CreateWithEngineTypes();

    /// <summary>
    /// The object the groups are made under. By default a root object "UI Form Instances" kept across scenes and
    /// destroyed with this component, after the open forms have been closed: a root the host sets under this
    /// component's own object is destroyed before this component, so its forms get no shutdown close.
    /// </summary>
    public Transform InstanceRoot
    {
        get
        {
            if (_instanceRoot is { IsDestroyed: false }) return _instanceRoot;
            var root = new SceneObject("UI Form Instances", World);
            root.DontDestroyOnLoad();
            _ownsInstanceRoot = true;
            return _instanceRoot = root.Transform;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_groups.Count > 0) throw new FrameworkException("The UI form instance root cannot change once UI groups exist.");
            _instanceRoot = value;
            _ownsInstanceRoot = false;
        }
    }

    public int UIGroupCount => _groups.Count;

    public bool AddUIGroup(string uiGroupName, int depth = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(uiGroupName);
        if (HasUIGroup(uiGroupName)) return false;
        var helper = GroupHelperFactory(uiGroupName, InstanceRoot)
            ?? throw new FrameworkException($"The UI group helper factory made no helper for group '{uiGroupName}'.");
        _groups.Add(new UIGroup(uiGroupName, depth, helper));
        return true;
    }

    public bool HasUIGroup(string uiGroupName) => GetUIGroup(uiGroupName) != null;

    public UIGroup? GetUIGroup(string uiGroupName)
    {
        ArgumentNullException.ThrowIfNull(uiGroupName);
        foreach (var g in _groups) if (g.Name == uiGroupName) return g;
        return null;
    }

    public UIGroup[] GetAllUIGroups() => _groups.ToArray();

    /// <summary>
    /// Starts opening the form of <paramref name="uiFormAssetName"/> in the group and returns its serial id. The
    /// open success or failure event follows (with <paramref name="userData"/>); <paramref name="priority"/> is the
    /// asset-load priority.
    /// </summary>
    public int OpenUIForm(string uiFormAssetName, string uiGroupName, int priority = 0, bool pauseCoveredUIForm = false, object? userData = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(uiFormAssetName);
        ArgumentException.ThrowIfNullOrEmpty(uiGroupName);
        var group = GetUIGroup(uiGroupName)
            ?? throw new FrameworkException($"UI form '{uiFormAssetName}' cannot open: UI group '{uiGroupName}' does not exist.");
        var resource = FrameworkRegistry.GetComponent<ResourceComponent>()
            ?? throw new FrameworkException($"UI form '{uiFormAssetName}' cannot open: there is no resource component.");
        EnsurePrefabLoader(resource);
        var serialId = ++_serial;
        var pending = new PendingOpen(serialId, uiFormAssetName, group, pauseCoveredUIForm, userData, Stopwatch.GetTimestamp());
        _loading.Add(serialId, pending);
        try
        {
            resource.LoadAsset(uiFormAssetName, typeof(Prefab), priority, _loadCallbacks, pending);
        }
        catch
        {
            _loading.Remove(serialId);
            throw;
        }
        return serialId;
    }

    public bool IsLoadingUIForm(int serialId) => _loading.ContainsKey(serialId);

    public bool IsLoadingUIForm(string uiFormAssetName)
    {
        ArgumentNullException.ThrowIfNull(uiFormAssetName);
        foreach (var p in _loading.Values) if (p.AssetName == uiFormAssetName) return true;
        return false;
    }

    public int[] GetAllLoadingUIFormSerialIds() => _loading.Keys.ToArray();

    public bool HasUIForm(int serialId) => GetUIForm(serialId) != null;

    public bool HasUIForm(string uiFormAssetName) => GetUIForm(uiFormAssetName) != null;

    public UIForm? GetUIForm(int serialId)
    {
        foreach (var g in _groups)
        {
            var f = g.GetUIForm(serialId);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The open form of the asset in the first group that has one (groups in the order they were added).</summary>
    public UIForm? GetUIForm(string uiFormAssetName)
    {
        ArgumentNullException.ThrowIfNull(uiFormAssetName);
        foreach (var g in _groups)
        {
            var f = g.GetUIForm(uiFormAssetName);
            if (f != null) return f;
        }
        return null;
    }

    public UIForm[] GetUIForms(string uiFormAssetName)
    {
        ArgumentNullException.ThrowIfNull(uiFormAssetName);
        return _groups.SelectMany(g => g.GetUIForms(uiFormAssetName)).ToArray();
    }

    public UIForm[] GetAllLoadedUIForms() => _groups.SelectMany(g => g.GetAllUIForms()).ToArray();

    /// <summary>Closes the open form, or cancels the form still loading, of that serial id.</summary>
    public void CloseUIForm(int serialId, object? userData = null)
    {
        if (_loading.Remove(serialId)) return;
        var form = GetUIForm(serialId) ?? throw new FrameworkException($"UI form {serialId} is neither open nor loading.");
        CloseUIForm(form, userData);
    }

    public void CloseUIForm(UIForm uiForm, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(uiForm);
        if (uiForm.IsClosing) return;
        var group = uiForm.UIGroup;
        if (group == null || !group.Contains(uiForm))
            throw new FrameworkException($"UI form '{uiForm.UIFormAssetName}' ({uiForm.SerialId}) is not open.");
        Close(uiForm, isShutdown: false, userData);
        group.Refresh();
    }

    /// <summary>Closes every open form (the ones still loading go on; see <see cref="CloseAllLoadingUIForms"/>).</summary>
    public void CloseAllLoadedUIForms(object? userData = null)
    {
        foreach (var form in GetAllLoadedUIForms())
            if (form.UIGroup.Contains(form)) CloseUIForm(form, userData);
    }

    public void CloseAllLoadingUIForms() => _loading.Clear();

    /// <summary>Brings the form to the top of its group.</summary>
    public void RefocusUIForm(UIForm uiForm, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(uiForm);
        var group = uiForm.UIGroup;
        if (group == null || !group.Contains(uiForm))
            throw new FrameworkException($"UI form '{uiForm.UIFormAssetName}' ({uiForm.SerialId}) is not open and cannot be refocused.");
        group.MoveToTop(uiForm);
        group.Refresh();
        uiForm.Logic.OnRefocus(userData);
    }

    private readonly List<UIGroup> _updatingGroups = new();

    protected override void Update()
    {
        var time = World.Time;
        _updatingGroups.Clear();
        _updatingGroups.AddRange(_groups);
        foreach (var g in _updatingGroups) g.Update(time.DeltaTime, time.UnscaledDeltaTime);
    }

    /// <summary>Shutdown: every open form is closed as a shutdown, loads are forgotten and the groups removed.</summary>
    protected override void OnDestroy()
    {
        _loading.Clear();
        foreach (var form in GetAllLoadedUIForms())
        {
            try { Close(form, isShutdown: true, userData: null); }
            catch (Exception e) { Log.Error($"UI form '{form.UIFormAssetName}' ({form.SerialId}) failed to close at shutdown: {e}"); }
        }
        foreach (var g in _groups) SceneObject.Destroy(g.Helper.SceneObject);
        _groups.Clear();
        if (_ownsInstanceRoot) SceneObject.Destroy(_instanceRoot?.SceneObject);
        base.OnDestroy();
    }

    private void Close(UIForm form, bool isShutdown, object? userData)
    {
        form.IsClosing = true;
        try { form.UIGroup.Remove(form); }
        finally { form.IsClosing = false; }
        form.Logic.OnClose(isShutdown, userData);
        form.Logic.OnRecycle();
        SceneObject.Destroy(form.SceneObject);
    }

    /// <summary>
    /// Lets the resource component make templates from ".prefab" files with this manager's component types; the
    /// first form opened does it too. Code that instantiates templates before any form opens calls it first.
    /// </summary>
    public void EnsurePrefabLoader(ResourceComponent resource)
    {
        var loaders = resource.AssetLoaders;
        if (loaders.CanLoad("form.prefab", typeof(Prefab)) || resource.EditorProjectFolder == null) return;
        var assets = new ProjectFolderAssets(resource.EditorProjectFolder, loaders);
        new SceneFileReader(PrefabComponentTypes, assets).RegisterPrefabLoader(loaders);
    }

    private void OnFormAssetLoaded(string assetName, object asset, float duration, object? userData)
    {
        var pending = (PendingOpen)userData!;
        // Closed while it loaded, or the manager was shut down.
        if (!_loading.Remove(pending.SerialId) || IsDestroyed) return;
        if (asset is not Prefab prefab)
        {
            Fail(pending, $"UI form asset '{assetName}' is a {asset.GetType().Name}, not a prefab.");
            return;
        }
        if (!_groups.Contains(pending.Group))
        {
            Fail(pending, $"UI form '{assetName}' cannot open: its UI group '{pending.Group.Name}' is gone.");
            return;
        }

        SceneObject? instance = null;
        UIForm? form = null;
        try
        {
            instance = prefab.Instantiate(World, pending.Group.Helper.Transform);
            var logic = instance.GetComponent<UIFormLogic>()
                ?? throw new FrameworkException($"UI form '{assetName}' has no form logic component on its root object '{prefab.Root.Name}'.");
            form = instance.GetComponent<UIForm>() ?? instance.AddComponent<UIForm>();
            form.Init(pending.SerialId, assetName, pending.Group, pending.PauseCoveredUIForm, logic);
            logic.OnInit(pending.UserData);
            pending.Group.Add(form);
            logic.OnOpen(pending.UserData);
            pending.Group.Refresh();
        }
        catch (Exception e)
        {
            if (form != null && pending.Group.Contains(form))
            {
                try { pending.Group.Remove(form); pending.Group.Refresh(); }
                catch (Exception inner) { Log.Error($"UI form '{assetName}' ({pending.SerialId}) could not be taken out after failing: {inner}"); }
            }
            if (instance != null) SceneObject.Destroy(instance);
            Fail(pending, $"UI form '{assetName}' failed to open: {(e is FrameworkException ? e.Message : e.ToString())}");
            return;
        }
        Events?.Fire(this, OpenUIFormSuccessEventArgs.Create(form, (float)Stopwatch.GetElapsedTime(pending.RequestTimestamp).TotalSeconds, pending.UserData));
    }

    private void OnFormAssetFailed(string assetName, AssetLoadStatus status, string errorMessage, object? userData)
    {
        var pending = (PendingOpen)userData!;
        if (!_loading.Remove(pending.SerialId) || IsDestroyed) return;
        Fail(pending, $"UI form '{assetName}' failed to load ({status}): {errorMessage}");
    }

    private void Fail(PendingOpen pending, string message)
    {
        Log.Error(message);
        Events?.Fire(this, OpenUIFormFailureEventArgs.Create(pending.SerialId, pending.AssetName, pending.Group.Name, pending.PauseCoveredUIForm, message, pending.UserData));
    }

    private static EventComponent? Events => FrameworkRegistry.GetComponent<EventComponent>();

    private sealed record PendingOpen(int SerialId, string AssetName, UIGroup Group, bool PauseCoveredUIForm, object? UserData, long RequestTimestamp);
}
