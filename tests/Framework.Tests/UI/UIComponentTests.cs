/*
 * Checks how UIComponent opens, stacks, pauses, refocuses and closes forms, by comparing the exact
 * order of notices each form receives. The constructor writes small prefabs into a temporary
 * project, adds two groups and subscribes to the open events; a test then asks for a form and
 * steps frames until its load ends. RecordingForm, built from those prefabs, appends its notices
 * to a static journal, while success and failure events land in a per-test list. Tests usually
 * clear the journal just before the action they measure, so earlier notices do not count.
 */
using Framework.Tests.Support;
using Zund.Engine;
using Zund.Framework;

namespace Framework.Tests.UI;

/// <summary>Writes every notice the manager gives, as "asset-name notice arguments".</summary>
public sealed class RecordingForm : UIFormLogic
{
    /// <summary>
    /// Static because the prefab load creates the form instances, so a test has nothing to read
    /// from beforehand. It outlives a test, hence the clearing in the fixture's constructor.
    /// </summary>
    public static readonly List<string> Journal = new();
    public static Action<RecordingForm>? OnOpenHook;
    public static Action<RecordingForm>? OnPauseHook;

    /// <summary>
    /// The instance is named after its prefab plus a suffix, so "LoginForm(Clone)" is journalled as
    /// "LoginForm".
    /// </summary>
    private string Short => SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal);

    /// <summary>
    /// Null user data formats as nothing but the space before it stays, which is why expected lines
    /// such as "HomeForm init " end in a blank.
    /// </summary>
    protected override void OnInit(object? userData) { base.OnInit(userData); Journal.Add($"{Short} init {userData}"); }
    /// <summary>
    /// The hook runs after the line is written, so a hook that throws still leaves the open notice
    /// in the journal.
    /// </summary>
    protected override void OnOpen(object? userData) { base.OnOpen(userData); Journal.Add($"{Short} open {userData}"); OnOpenHook?.Invoke(this); }
    protected override void OnClose(bool isShutdown, object? userData) { base.OnClose(isShutdown, userData); Journal.Add($"{Short} close {isShutdown} {userData}"); }
    protected override void OnPause() { base.OnPause(); Journal.Add($"{Short} pause"); OnPauseHook?.Invoke(this); }
    protected override void OnResume() { base.OnResume(); Journal.Add($"{Short} resume"); }
    protected override void OnCover() { base.OnCover(); Journal.Add($"{Short} cover"); }
    protected override void OnReveal() { base.OnReveal(); Journal.Add($"{Short} reveal"); }
    protected override void OnRefocus(object? userData) { base.OnRefocus(userData); Journal.Add($"{Short} refocus {userData}"); }
    protected override void OnRecycle() { base.OnRecycle(); Journal.Add($"{Short} recycle"); }
    protected override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup) { base.OnDepthChanged(uiGroupDepth, depthInUIGroup); Journal.Add($"{Short} depth {uiGroupDepth} {depthInUIGroup}"); }

    /// <summary>
    /// Counts update calls since creation. Loading takes a varying number of frames, so tests
    /// compare differences, not totals.
    /// </summary>
    public int Updates;
    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds) { base.OnUpdate(elapseSeconds, realElapseSeconds); Updates++; }
}

/// <summary>A group helper that remembers the depths it was given.</summary>
public sealed class RecordingGroupHelper : UIGroupHelper
{
    /// <summary>
    /// Keeps the depths in the order given, starting with the one the group was added with.
    /// </summary>
    public readonly List<int> Depths = new();
    public override void SetDepth(int depth) => Depths.Add(depth);
}

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because the
/// journal, the hooks and the framework registry are static and would mix between parallel tests.
/// </summary>
[Collection("FrameworkRegistryCollection")]
public sealed class UIComponentTests : IDisposable
{
    /// <summary>
    /// The asset name is also the path under the temporary project folder where the constructor
    /// writes the prefab.
    /// </summary>
    private const string Login = "Assets/UI/LoginForm.prefab";
    private const string Home = "Assets/UI/HomeForm.prefab";
    private const string Dialog = "Assets/UI/DialogForm.prefab";

    private readonly FrameworkHost _host = new();
    private readonly EventComponent _events;
    private readonly ResourceComponent _resource;
    private readonly UIComponent _ui;
    private readonly List<string> _seen = new();

    public UIComponentTests()
    {
        RecordingForm.Journal.Clear();
        RecordingForm.OnOpenHook = null;
        RecordingForm.OnPauseHook = null;
        (_events, _resource) = _host.AddResourceStack();
        _ui = _host.Add<UIComponent>();
        // The prefab text names its component only as "RecordingForm"; registering the type lets
        // that name be resolved.
        _ui.PrefabComponentTypes.Register(typeof(RecordingForm));
        // Set before the groups are added below, since a group gets its helper through it and the
        // depth test casts that helper to RecordingGroupHelper.
        _ui.GroupHelperFactory = (name, parent) =>
        {
            // Gives each group its own object to parent form instances to, so tests can count a
            // group's children to see whether an instance is left.
            var root = new SceneObject("Group " + name, parent.SceneObject.World);
            root.Transform.SetParent(parent);
            return root.AddComponent<RecordingGroupHelper>();
        };
        // The prefab is named after its file, so LoginForm.prefab yields "LoginForm", the prefix
        // in the journal. The doubled dollar sign makes single braces plain JSON and double braces
        // the interpolation.
        foreach (var asset in new[] { Login, Home, Dialog })
            _host.WriteFile(asset, $$"""{ "name": "{{Path.GetFileNameWithoutExtension(asset)}}", "components": [ { "type": "RecordingForm" } ], "children": [ { "name": "Title" } ] }""");
        // A valid prefab without components: it can be read, but has no form logic to open.
        _host.WriteFile("Assets/UI/Plain.prefab", """{ "name": "Plain" }""");
        _events.Subscribe(OpenUIFormSuccessEventArgs.EventId, (_, e) =>
        {
            var s = (OpenUIFormSuccessEventArgs)e;
            _seen.Add($"opened {s.UIForm!.SerialId} {s.UserData}");
        });
        _events.Subscribe(OpenUIFormFailureEventArgs.EventId, (_, e) =>
        {
            var f = (OpenUIFormFailureEventArgs)e;
            // The bar splits the request's own data from the error message, so a test can check
            // the message alone.
            _seen.Add($"failed {f.SerialId} {f.UIFormAssetName} {f.UIGroupName} {f.UserData} | {f.ErrorMessage}");
        });
        _ui.AddUIGroup("Default", 2);
        _ui.AddUIGroup("Top", 5);
        RecordingForm.Journal.Clear();
    }

    public void Dispose()
    {
        // Hooks go before the host, so forms still open at teardown cannot call back into a
        // finished test.
        RecordingForm.OnOpenHook = null;
        RecordingForm.OnPauseHook = null;
        _host.Dispose();
    }

    /// <summary>
    /// Waits only until the id stops loading, which a failed open also satisfies. The returned id
    /// therefore does not prove that a form is open.
    /// </summary>
    private int OpenAndWait(string asset, string group = "Default", bool pauseCovered = false, object? userData = null)
    {
        var id = _ui.OpenUIForm(asset, group, 50, pauseCovered, userData);
        _host.StepUntil(() => !_ui.IsLoadingUIForm(id), $"form {asset} to load");
        return id;
    }

    /// <summary>
    /// A cancelled open is no longer loading for the UI component while its resource load may still
    /// run, so this watches the resource counters instead.
    /// </summary>
    private void WaitForLoadsToSettle() =>
        _host.StepUntil(() => _resource.WaitingLoadCount == 0 && _resource.ActiveLoadCount == 0, "the resource loads to finish");

    [Fact]
    public void A_form_loads_then_initialises_opens_and_is_found_by_serial_id_and_asset()
    {
        var id = _ui.OpenUIForm(Login, "Default", 50, false, "hello");
        Assert.Equal(1, id);
        Assert.True(_ui.IsLoadingUIForm(id));
        Assert.True(_ui.IsLoadingUIForm(Login));
        Assert.Equal([id], _ui.GetAllLoadingUIFormSerialIds());
        Assert.False(_ui.HasUIForm(id));
        Assert.False(_ui.HasUIForm(Login));

        _host.StepUntil(() => !_ui.IsLoadingUIForm(id), "the form to load");
        // One more frame before the event list is read.
        _host.Step();

        var form = _ui.GetUIForm(id)!;
        Assert.Same(form, _ui.GetUIForm(Login));
        Assert.Same(form, _ui.GetUIGroup("Default")!.GetUIForm(Login));
        Assert.Null(_ui.GetUIGroup("Top")!.GetUIForm(Login));
        Assert.Equal(Login, form.UIFormAssetName);
        Assert.Equal("LoginForm(Clone)", form.SceneObject.Name);
        Assert.IsType<RecordingForm>(form.Logic);
        Assert.Same(form.Logic.UIForm, form);
        Assert.True(form.Logic.Available);
        Assert.True(form.Logic.Visible);
        Assert.Same(_ui.GetUIGroup("Default")!.Helper.Transform, form.Transform.Parent);
        // "depth 2 1" is the group's depth 2 followed by place 1 in the group. A form opened into
        // an empty group gets neither a cover nor a reveal notice.
        Assert.Equal(["LoginForm init hello", "LoginForm open hello", "LoginForm depth 2 1"], RecordingForm.Journal);
        Assert.Equal(["opened 1 hello"], _seen);
        Assert.Equal(2, OpenAndWait(Home));
    }

    [Fact]
    public void Several_forms_of_one_asset_get_their_own_serial_ids()
    {
        var first = OpenAndWait(Login);
        var second = OpenAndWait(Login);
        Assert.True(second > first);
        Assert.Equal(2, _ui.GetUIForms(Login).Length);
        Assert.Equal(second, _ui.GetUIForm(Login)!.SerialId); // the top one
    }

    [Fact]
    public void Opening_over_a_form_covers_it_and_depths_count_from_the_bottom()
    {
        var login = OpenAndWait(Login);
        RecordingForm.Journal.Clear();
        var home = OpenAndWait(Home);
        // LoginForm keeps place 1 from the bottom, so it is told only that it is covered and gets
        // no depth notice.
        Assert.Equal(["HomeForm init ", "HomeForm open ", "HomeForm depth 2 2", "LoginForm cover"], RecordingForm.Journal);
        Assert.True(_ui.GetUIForm(login)!.IsCovered);
        Assert.False(_ui.GetUIForm(login)!.IsPaused);
        Assert.Equal(1, _ui.GetUIForm(login)!.DepthInUIGroup);
        Assert.Equal(2, _ui.GetUIForm(home)!.DepthInUIGroup);

        RecordingForm.Journal.Clear();
        _ui.CloseUIForm(home, "bye");
        // The closing form is covered and paused before its close notice, and the form below is
        // revealed only after the recycle.
        Assert.Equal(["HomeForm cover", "HomeForm pause", "HomeForm close False bye", "HomeForm recycle", "LoginForm reveal"], RecordingForm.Journal);
        Assert.False(_ui.HasUIForm(home));
        // The form is gone from lookups at once, but its object is counted only after a frame has
        // passed.
        _host.Step();
        Assert.Equal(1, _ui.GetUIGroup("Default")!.Helper.Transform.ChildCount);
    }

    [Fact]
    public void A_form_with_the_pause_rule_pauses_and_hides_the_forms_under_it_until_it_closes()
    {
        var login = OpenAndWait(Login);
        var home = OpenAndWait(Home);
        RecordingForm.Journal.Clear();
        var dialog = OpenAndWait(Dialog, pauseCovered: true);
        // HomeForm was on top, so it is both covered and paused. LoginForm was already covered by
        // HomeForm and gets only the pause.
        Assert.Equal(["DialogForm init ", "DialogForm open ", "DialogForm depth 2 3", "HomeForm cover", "HomeForm pause", "LoginForm pause"], RecordingForm.Journal);
        Assert.False(_ui.GetUIForm(home)!.SceneObject.ActiveSelf);
        Assert.False(_ui.GetUIForm(login)!.Logic.Visible);

        var dialogLogic = (RecordingForm)_ui.GetUIForm(dialog)!.Logic;
        var homeLogic = (RecordingForm)_ui.GetUIForm(home)!.Logic;
        var dialogUpdates = dialogLogic.Updates;
        var homeUpdates = homeLogic.Updates;
        // Over three frames the dialog's count must rise by 3 while the paused form's stays put.
        _host.Step(3);
        Assert.Equal(dialogUpdates + 3, dialogLogic.Updates);
        Assert.Equal(homeUpdates, homeLogic.Updates);

        RecordingForm.Journal.Clear();
        _ui.CloseUIForm(_ui.GetUIForm(dialog)!);
        // Resume comes before reveal. LoginForm is resumed but still lies under HomeForm, so it
        // gets no reveal.
        Assert.Equal(["DialogForm cover", "DialogForm pause", "DialogForm close False ", "DialogForm recycle", "HomeForm resume", "HomeForm reveal", "LoginForm resume"], RecordingForm.Journal);
        Assert.True(_ui.GetUIForm(home)!.SceneObject.ActiveSelf);
        _host.Step();
        Assert.Equal(homeUpdates + 1, homeLogic.Updates);
    }

    [Fact]
    public void Refocus_moves_a_form_to_the_top_and_renumbers_the_depths()
    {
        var login = OpenAndWait(Login);
        OpenAndWait(Home);
        RecordingForm.Journal.Clear();
        _ui.RefocusUIForm(_ui.GetUIForm(login)!, "again");
        // The two forms swap places 1 and 2. The refocus notice comes last, once depths and cover
        // states are settled.
        Assert.Equal(["LoginForm depth 2 2", "LoginForm reveal", "HomeForm depth 2 1", "HomeForm cover", "LoginForm refocus again"], RecordingForm.Journal);
        Assert.Equal(login, _ui.GetUIGroup("Default")!.CurrentUIForm!.SerialId);

        RecordingForm.Journal.Clear();
        _ui.RefocusUIForm(_ui.GetUIForm(login)!);
        Assert.Equal(["LoginForm refocus "], RecordingForm.Journal); // same depths: no depth notice
    }

    // Opens, refocuses and closes in a random order over a dozen forms, some with the pause rule: after each, the
    // group's order, depths, cover and pause states and who updates match a stack kept beside it.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_stack_of_forms_keeps_order_depths_cover_and_pause_through_random_changes(int seed)
    {
        // A fixed seed repeats the same choices on each run, so a failing sequence can be
        // replayed.
        var random = new Random(seed);
        var assets = new[] { Login, Home, Dialog };
        var model = new List<(int Id, bool PauseCovered)>(); // top first
        var group = _ui.GetUIGroup("Default")!;
        void Open()
        {
            var pause = random.Next(4) == 0;
            // The new form goes in at index 0 because an opened form lands on top of its group.
            model.Insert(0, (OpenAndWait(assets[random.Next(3)], pauseCovered: pause), pause));
        }
        for (var i = 0; i < 12; i++) Open();
        for (var step = 0; step < 40; step++)
        {
            var pick = random.Next(model.Count);
            switch (random.Next(3))
            {
                // The last form is not closed: with one left, this case falls to the default and
                // opens another. The list thus stays non-empty, which the random index into it
                // needs.
                case 0 when model.Count > 1:
                    _ui.CloseUIForm(model[pick].Id);
                    model.RemoveAt(pick);
                    break;
                case 1:
                    _ui.RefocusUIForm(_ui.GetUIForm(model[pick].Id)!);
                    // Read before the removal, since afterwards the index points at another form
                    // or past the end.
                    var moved = model[pick];
                    model.RemoveAt(pick);
                    model.Insert(0, moved);
                    break;
                default:
                    Open();
                    break;
            }
            // ToArray takes the counts now; a lazy query would read them after the step and hide
            // the difference.
            var updatesBefore = model.Select(m => ((RecordingForm)_ui.GetUIForm(m.Id)!.Logic).Updates).ToArray();
            _host.Step();

            Assert.Equal(model.Select(m => m.Id), group.GetAllUIForms().Select(f => f.SerialId));
            var paused = false;
            for (var i = 0; i < model.Count; i++)
            {
                var form = _ui.GetUIForm(model[i].Id)!;
                // The model is top first but depths count from the bottom: with five forms, index
                // 0 has depth 5 and index 4 has depth 1.
                Assert.Equal(model.Count - i, form.DepthInUIGroup);
                Assert.Equal(i > 0, form.IsCovered);
                Assert.Equal(paused, form.IsPaused);
                Assert.Equal(updatesBefore[i] + (paused ? 0 : 1), ((RecordingForm)form.Logic).Updates);
                // Set after this form's own checks, because the rule pauses only what lies
                // beneath. With the rule on the second of three forms, the first two run and the
                // third is paused.
                paused |= model[i].PauseCovered;
            }
        }
    }

    [Fact]
    public void A_group_depth_change_reaches_its_helper_and_every_form()
    {
        OpenAndWait(Login);
        OpenAndWait(Home);
        var group = _ui.GetUIGroup("Default")!;
        RecordingForm.Journal.Clear();
        group.Depth = 3;
        // The 2 comes from adding the group in the constructor, the 3 from the change above.
        Assert.Equal([2, 3], ((RecordingGroupHelper)group.Helper).Depths);
        // Forms are told from the top down, and their places within the group stay 2 and 1.
        Assert.Equal(["HomeForm depth 3 2", "LoginForm depth 3 1"], RecordingForm.Journal);
    }

    [Fact]
    public void Pausing_a_group_pauses_every_form_in_it()
    {
        OpenAndWait(Login);
        var group = _ui.GetUIGroup("Default")!;
        RecordingForm.Journal.Clear();
        group.Pause = true;
        Assert.Equal(["LoginForm cover", "LoginForm pause"], RecordingForm.Journal);
        group.Pause = false;
        // The journal was not cleared in between, so the first two lines are the earlier pause.
        // Unpausing mirrors it: resume, then reveal.
        Assert.Equal(["LoginForm cover", "LoginForm pause", "LoginForm resume", "LoginForm reveal"], RecordingForm.Journal);
    }

    [Fact]
    public void Closing_a_form_while_it_loads_cancels_it()
    {
        var id = _ui.OpenUIForm(Login, "Default", 50, false, "x");
        var other = _ui.OpenUIForm(Home, "Default");
        _ui.CloseUIForm(id);
        Assert.False(_ui.IsLoadingUIForm(id));
        Assert.False(_ui.IsLoadingUIForm(Login));
        Assert.True(_ui.IsLoadingUIForm(other));

        // Lets the cancelled load run out first; otherwise a form appearing late would go
        // unnoticed by the checks below.
        WaitForLoadsToSettle();
        _host.Step();
        Assert.False(_ui.HasUIForm(id));
        Assert.False(_ui.HasUIForm(Login));
        Assert.True(_ui.HasUIForm(other));
        Assert.Equal([$"opened {other} "], _seen);
        Assert.DoesNotContain(RecordingForm.Journal, l => l.StartsWith("LoginForm", StringComparison.Ordinal));
        Assert.Single(_ui.GetUIGroup("Default")!.Helper.Transform.Children);
    }

    [Fact]
    public void Close_all_loading_forms_cancels_every_pending_open()
    {
        _ui.OpenUIForm(Login, "Default");
        _ui.OpenUIForm(Home, "Top");
        _ui.CloseAllLoadingUIForms();
        Assert.Empty(_ui.GetAllLoadingUIFormSerialIds());
        WaitForLoadsToSettle();
        Assert.Empty(_ui.GetAllLoadedUIForms());
    }

    /// <summary>
    /// Both rows re-enter the close from inside the pause notice, once through a direct close and
    /// once through shutdown. A single close and a single recycle must follow, and the outer call's
    /// arguments are the ones reported.
    /// </summary>
    [Theory]
    [InlineData("close", "LoginForm close False bye")]
    [InlineData("shutdown", "LoginForm close True ")]
    public void A_form_that_closes_itself_when_the_closing_pauses_it_is_closed_once(string how, string close)
    {
        var id = OpenAndWait(Login);
        RecordingForm.OnPauseHook = f => _ui.CloseUIForm(f.UIForm);
        RecordingForm.Journal.Clear();

        if (how == "close") _ui.CloseUIForm(id, "bye");
        else
        {
            SceneObject.Destroy(_host.Entry);
            // The frame lets the destruction of the entry object run its course before the journal
            // is read.
            _host.Step();
        }

        Assert.Equal(["LoginForm cover", "LoginForm pause", close, "LoginForm recycle"], RecordingForm.Journal);
        Assert.False(_ui.HasUIForm(id));
    }

    [Fact]
    public void Close_all_loaded_forms_closes_every_group_and_leaves_loads_going()
    {
        OpenAndWait(Login);
        OpenAndWait(Home, "Top");
        var pending = _ui.OpenUIForm(Dialog, "Default");
        _ui.CloseAllLoadedUIForms("all");
        Assert.Empty(_ui.GetAllLoadedUIForms());
        Assert.Contains("LoginForm close False all", RecordingForm.Journal);
        Assert.Contains("HomeForm close False all", RecordingForm.Journal);
        // No frame is stepped after the open request, so it is still pending here and must survive
        // the closing of loaded forms.
        Assert.True(_ui.IsLoadingUIForm(pending));
    }

    /// <summary>
    /// The rows fail at different points: no such file, a prefab that has no form logic, and a path
    /// that leads out of the project folder.
    /// </summary>
    [Theory]
    [InlineData("Assets/UI/Missing.prefab", "NotFound")]
    [InlineData("Assets/UI/Plain.prefab", "no form logic component")]
    [InlineData("../outside.prefab", "InvalidName")]
    public void A_form_that_cannot_open_reports_failure_with_its_user_data(string asset, string reason)
    {
        var id = _ui.OpenUIForm(asset, "Top", 0, true, "ud");
        _host.StepUntil(() => !_ui.IsLoadingUIForm(id), "the load to end");
        _host.Step();
        var line = Assert.Single(_seen);
        Assert.StartsWith($"failed {id} {asset} Top ud | ", line);
        Assert.Contains(reason, line);
        // Searches from the bar onwards, since the asset name before it would satisfy the check
        // even if the message left it out.
        Assert.Contains(asset, line[line.IndexOf('|')..]);
        Assert.False(_ui.HasUIForm(id));
        Assert.Contains(_host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains(asset));
        WaitForLoadsToSettle();
        // A destroyed child may still be listed under the group, so only living ones count as left
        // over.
        Assert.DoesNotContain(_ui.GetUIGroup("Top")!.Helper.Transform.Children, c => !c.IsDestroyed);
    }

    [Fact]
    public void A_form_that_throws_while_opening_is_taken_out_and_reported()
    {
        RecordingForm.OnOpenHook = _ => throw new InvalidOperationException("open broke");
        var id = OpenAndWait(Login, userData: "u");
        _host.Step();
        Assert.False(_ui.HasUIForm(id));
        Assert.Equal(0, _ui.GetUIGroup("Default")!.UIFormCount);
        // A single entry also shows that no success event was sent for the form that broke.
        Assert.Contains("open broke", Assert.Single(_seen));
    }

    [Fact]
    public void Wrong_requests_are_errors_that_name_what_is_wrong()
    {
        var e = Assert.Throws<FrameworkException>(() => _ui.OpenUIForm(Login, "Nowhere"));
        Assert.Contains("Nowhere", e.Message);
        Assert.Contains(Login, e.Message);
        Assert.Throws<FrameworkException>(() => _ui.CloseUIForm(99));
        // Adding a group name twice is answered with false, unlike the other wrong requests here,
        // which throw.
        Assert.False(_ui.AddUIGroup("Default"));
        var id = OpenAndWait(Login);
        var form = _ui.GetUIForm(id)!;
        _ui.CloseUIForm(form);
        // The reference is still held but its form is closed, so closing or refocusing through it
        // must be refused.
        Assert.Throws<FrameworkException>(() => _ui.CloseUIForm(form));
        Assert.Throws<FrameworkException>(() => _ui.RefocusUIForm(form));
    }

    [Fact]
    public void Shutdown_closes_every_open_form_as_a_shutdown_and_forgets_pending_ones()
    {
        OpenAndWait(Login);
        OpenAndWait(Home, "Top");
        var pending = _ui.OpenUIForm(Dialog, "Default");
        RecordingForm.Journal.Clear();
        SceneObject.Destroy(_host.Entry);
        _host.Step();
        // True marks a shutdown, and the blank after it means no user data was passed.
        Assert.Contains("LoginForm close True ", RecordingForm.Journal);
        Assert.Contains("HomeForm close True ", RecordingForm.Journal);
        Assert.False(_ui.IsLoadingUIForm(pending));
        Assert.Equal(0, _ui.UIGroupCount);
        Assert.DoesNotContain(_host.World.Roots, r => r.Name == "UI Form Instances");
    }
}
