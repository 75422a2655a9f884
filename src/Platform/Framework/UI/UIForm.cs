using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// The UI manager's record of an open form, kept on the form's root object beside its <see cref="UIFormLogic"/>:
/// serial id, asset name, group, depth in the group, the pause-covered rule and the covered/paused state.
/// </summary>
public sealed class UIForm : Component
{
    public int SerialId { get; private set; }
    /// <summary>The asset the form was opened from ("Assets/.../LoginForm.prefab").</summary>
    public string UIFormAssetName { get; private set; } = "";
    public UIGroup UIGroup { get; private set; } = null!;
    /// <summary>1 for the bottom form of the group, the group's form count for the top one; 0 before the first refresh.</summary>
    public int DepthInUIGroup { get; private set; }
    /// <summary>Whether this form pauses the forms under it while it is open.</summary>
    public bool PauseCoveredUIForm { get; private set; }
    public UIFormLogic Logic { get; private set; } = null!;
    public bool IsPaused { get; internal set; }
    public bool IsCovered { get; internal set; }
    /// <summary>The manager is taking it out: the cover and pause notices it gives on the way must not close it again.</summary>
    internal bool IsClosing { get; set; }

    internal int NotifiedGroupDepth { get; private set; } = int.MinValue;

    internal void Init(int serialId, string assetName, UIGroup group, bool pauseCoveredUIForm, UIFormLogic logic)
    {
        SerialId = serialId;
        UIFormAssetName = assetName;
        UIGroup = group;
        PauseCoveredUIForm = pauseCoveredUIForm;
        Logic = logic;
        logic.Attach(this);
    }

    /// <summary>Tells the logic about a new depth; nothing when neither depth changed.</summary>
    internal void SetDepth(int groupDepth, int depthInGroup)
    {
        if (groupDepth == NotifiedGroupDepth && depthInGroup == DepthInUIGroup) return;
        NotifiedGroupDepth = groupDepth;
        DepthInUIGroup = depthInGroup;
        Logic.OnDepthChanged(groupDepth, depthInGroup);
    }
}
