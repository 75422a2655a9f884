using System.Buffers;

namespace Zund.Framework;

/// <summary>
/// A named layer of forms with a depth. The newest or refocused form is on top. Refreshing walks from the top:
/// the top form is revealed and every form under it covered; once a form with the pause-covered rule is passed
/// (or the group is paused), every form below is paused as well; each form's depth in the group is its place
/// counted from the bottom (1 .. count).
/// </summary>
public sealed class UIGroup
{
    // Top first.
    private readonly List<UIForm> _forms = new();
    // The same forms, to tell in one look whether a form is still open while notices open and close others.
    private readonly HashSet<UIForm> _open = new();
    private int _depth;
    private bool _pause;

    internal UIGroup(string name, int depth, UIGroupHelper helper)
    {
        Name = name;
        Helper = helper;
        _depth = depth;
        helper.SetDepth(depth);
    }

    public string Name { get; }
    public UIGroupHelper Helper { get; }
    public int UIFormCount => _forms.Count;

    public int Depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            Helper.SetDepth(value);
            Refresh();
        }
    }

    /// <summary>Pauses every form of the group.</summary>
    public bool Pause
    {
        get => _pause;
        set
        {
            if (_pause == value) return;
            _pause = value;
            Refresh();
        }
    }

    /// <summary>The top form, or null for an empty group.</summary>
    public UIForm? CurrentUIForm => _forms.Count > 0 ? _forms[0] : null;

    public bool HasUIForm(int serialId) => GetUIForm(serialId) != null;

    public bool HasUIForm(string uiFormAssetName) => GetUIForm(uiFormAssetName) != null;

    public UIForm? GetUIForm(int serialId)
    {
        foreach (var f in _forms) if (f.SerialId == serialId) return f;
        return null;
    }

    /// <summary>The topmost form of the asset.</summary>
    public UIForm? GetUIForm(string uiFormAssetName)
    {
        ArgumentNullException.ThrowIfNull(uiFormAssetName);
        foreach (var f in _forms) if (f.UIFormAssetName == uiFormAssetName) return f;
        return null;
    }

    public UIForm[] GetUIForms(string uiFormAssetName)
    {
        ArgumentNullException.ThrowIfNull(uiFormAssetName);
        return _forms.Where(f => f.UIFormAssetName == uiFormAssetName).ToArray();
    }

    /// <summary>Top first.</summary>
    public UIForm[] GetAllUIForms() => _forms.ToArray();

    internal bool Contains(UIForm form) => _open.Contains(form);

    internal void Add(UIForm form)
    {
        if (_open.Add(form)) _forms.Insert(0, form);
    }

    /// <summary>Takes the form out, covering and pausing it first so it leaves in a settled state.</summary>
    internal void Remove(UIForm form)
    {
        if (!_open.Contains(form))
            throw new FrameworkException($"UI group '{Name}' does not hold UI form '{form.UIFormAssetName}' ({form.SerialId}).");
        if (!form.IsCovered)
        {
            form.IsCovered = true;
            form.Logic.OnCover();
        }
        if (!form.IsPaused)
        {
            form.IsPaused = true;
            form.Logic.OnPause();
        }
        _forms.Remove(form);
        _open.Remove(form);
    }

    internal void MoveToTop(UIForm form)
    {
        if (!_forms.Remove(form))
            throw new FrameworkException($"UI group '{Name}' does not hold UI form '{form.UIFormAssetName}' ({form.SerialId}).");
        _forms.Insert(0, form);
    }

    internal void Refresh()
    {
        // A notice may open or close forms, and refresh the group again inside this one: each walks its own copy.
        var count = _forms.Count;
        var snapshot = ArrayPool<UIForm>.Shared.Rent(count);
        _forms.CopyTo(snapshot);
        try { Refresh(snapshot.AsSpan(0, count)); }
        finally { ArrayPool<UIForm>.Shared.Return(snapshot, clearArray: true); }
    }

    private void Refresh(ReadOnlySpan<UIForm> snapshot)
    {
        var pause = _pause;
        var covered = false;
        var depth = snapshot.Length;
        foreach (var form in snapshot)
        {
            // A notice may close forms; those left are still refreshed.
            if (!_open.Contains(form)) { depth--; continue; }
            form.SetDepth(_depth, depth--);
            if (!_open.Contains(form)) continue;
            if (pause)
            {
                if (!form.IsCovered) { form.IsCovered = true; form.Logic.OnCover(); }
                if (!form.IsPaused) { form.IsPaused = true; form.Logic.OnPause(); }
                continue;
            }
            if (form.IsPaused) { form.IsPaused = false; form.Logic.OnResume(); }
            if (form.PauseCoveredUIForm) pause = true;
            if (covered)
            {
                if (!form.IsCovered) { form.IsCovered = true; form.Logic.OnCover(); }
            }
            else
            {
                if (form.IsCovered) { form.IsCovered = false; form.Logic.OnReveal(); }
                covered = true;
            }
        }
    }

    private readonly List<UIForm> _updating = new();

    internal void Update(float elapseSeconds, float realElapseSeconds)
    {
        // Forms may open or close others while they update: walk a copy, kept between frames so a frame allocates nothing.
        _updating.Clear();
        _updating.AddRange(_forms);
        foreach (var form in _updating)
        {
            if (!_open.Contains(form)) continue;
            if (form.IsPaused) break;
            try { form.Logic.OnUpdate(elapseSeconds, realElapseSeconds); }
            catch (Exception e) { Zund.Engine.Log.Error($"UI form '{form.UIFormAssetName}' ({form.SerialId}) update failed: {e}"); }
        }
    }
}
