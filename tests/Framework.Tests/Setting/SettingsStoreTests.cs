/*
 * Checks how settings are kept in a JSON file, first through SettingsStore and then through
 * SettingComponent, which loads from its folder on start and reports failed saves. A save goes
 * through a temporary file named after the process, so the tests plant broken, blocked or foreign
 * temporary files and check that the last good file survives. Values are read back through a
 * second store on the same path, which shares nothing with the first but the file. The host
 * supplies the folder and captures the log lines.
 */
using System.Globalization;
using Framework.Tests.Support;
using Zund.Framework;

namespace Framework.Tests.Setting;

[Collection("FrameworkRegistryCollection")]
public sealed class SettingsStoreTests : IDisposable
{
    private readonly FrameworkHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Lies in a subfolder of the host's folder. Tests that begin with a save do not create it
    /// themselves; the one that plants a corrupt file first has to.
    /// </summary>
    private string SettingsPath => Path.Combine(_host.Folder, "user", SettingComponent.FileName);

    [Fact]
    public void Values_survive_a_save_and_load_whatever_the_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so formatting with the current culture would store 0,75
        // and the check for "0.75" below would fail.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var store = new SettingsStore(SettingsPath);
            store.SetBool("Setting.MusicMuted", true);
            store.SetFloat("Setting.MusicVolume", 0.75f);
            store.SetInt("Setting.TargetFrameRate", 60);
            store.SetString("Setting.Language", "Korean");
            store.Save();

            Assert.Contains("\"0.75\"", File.ReadAllText(SettingsPath));
            var loaded = new SettingsStore(SettingsPath);
            Assert.True(loaded.Load());
            Assert.True(loaded.GetBool("Setting.MusicMuted"));
            // The default passed here differs from the saved value, so falling back to it would be
            // noticed.
            Assert.Equal(0.75f, loaded.GetFloat("Setting.MusicVolume", 1f));
            Assert.Equal(60, loaded.GetInt("Setting.TargetFrameRate", 30));
            Assert.Equal("Korean", loaded.GetString("Setting.Language"));
            Assert.Equal(4, loaded.Count);
        }
        finally
        {
            // Restored even when an assertion fails, so the German culture does not leak into code
            // that runs later on this thread.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Missing_and_malformed_values_give_the_typed_defaults()
    {
        // Saved values are quoted strings, but a bare number or boolean must load too. "high" is
        // text that is no integer, and the nested object is no single value, so it is left out.
        File.WriteAllText(Path.Combine(_host.Folder, "s.json"),
            "{ \"Setting.QualityLevel\": \"high\", \"Setting.ScreenRatio\": 2, \"Setting.SoundMuted\": true, \"Nested\": { \"a\": 1 } }");
        var store = new SettingsStore(Path.Combine(_host.Folder, "s.json"));
        Assert.True(store.Load());

        // The unreadable value gives the caller's default of 3 and a log line naming the key and
        // the text. A key that is merely absent gives the default as well.
        Assert.Equal(3, store.GetInt("Setting.QualityLevel", 3));
        Assert.Equal(2, store.GetInt("Setting.ScreenRatio", 1));
        Assert.True(store.GetBool("Setting.SoundMuted"));
        Assert.Equal(1f, store.GetFloat("Setting.VoiceVolume", 1f));
        Assert.False(store.GetBool("Setting.VoiceMuted"));
        Assert.Null(store.GetString("Setting.Language"));
        Assert.False(store.HasSetting("Nested"));
        Assert.Contains(_host.LogLines, l => l.Text.Contains("'Setting.QualityLevel' is 'high'"));
    }

    [Fact]
    public void An_interrupted_save_leaves_the_old_file_and_its_temporary_file_is_ignored()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetString("Setting.Language", "English");
        store.Save();
        // The temporary file exists only while a save is running.
        Assert.False(File.Exists(store.TempFilePath));

        // What a crash in the middle of the next save leaves behind: a half-written temporary file.
        File.WriteAllText(store.TempFilePath, "{ \"Setting.Language\": \"Kor");

        var reloaded = new SettingsStore(SettingsPath);
        Assert.True(reloaded.Load());
        Assert.Equal("English", reloaded.GetString("Setting.Language"));
        // The load also clears away the half-written file, which carries this process's own id.
        Assert.False(File.Exists(reloaded.TempFilePath));
    }

    [Fact]
    public void A_save_that_cannot_write_names_the_file_and_keeps_the_old_one()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetString("Setting.Language", "English");
        store.Save();
        var before = File.ReadAllText(SettingsPath);

        // A directory with that name blocks the file, so the save fails before it touches the
        // settings file.
        Directory.CreateDirectory(store.TempFilePath); // the temporary file cannot be created
        store.SetString("Setting.Language", "Korean");
        // The store throws on a failed save, whereas the component's Save returns false and raises
        // SaveFailed.
        var error = Assert.Throws<FrameworkException>(store.Save);

        Assert.Contains(SettingsPath, error.Message);
        Assert.Equal(before, File.ReadAllText(SettingsPath));
    }

    /// <summary>
    /// Three ways to be unusable: no JSON at all, valid JSON whose root is an array instead of an
    /// object, and JSON cut off in the middle.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"Setting.Language\": \"Kor")]
    public void A_corrupt_file_is_kept_aside_as_a_copy_before_the_defaults_are_used_and_saved(string corrupt)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        File.WriteAllText(SettingsPath, corrupt);
        var store = new SettingsStore(SettingsPath);
        // False tells the caller that nothing was loaded; the store is empty but can still be used
        // and saved.
        Assert.False(store.Load());
        Assert.Equal(0, store.Count);

        store.SetString("Setting.Language", "English");
        store.Save();
        // Searched for after the save, which has replaced the corrupt file by then, so the copy is
        // the only place where the old text remains.
        var copy = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(SettingsPath)!, SettingComponent.FileName + ".corrupt-*"));
        Assert.Equal(corrupt, File.ReadAllText(copy));
        Assert.Contains(_host.LogLines, l => l.Level == Zund.Engine.LogLevel.Error && l.Text.Contains(SettingsPath) && l.Text.Contains(copy));

        // A second corrupt file in the same second gets a copy of its own.
        File.WriteAllText(SettingsPath, "still not json");
        Assert.False(new SettingsStore(SettingsPath).Load());
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(SettingsPath)!, SettingComponent.FileName + ".corrupt-*").Length);
    }

    [Fact]
    public void The_component_loads_from_its_folder_when_it_starts()
    {
        var first = new SettingsStore(Path.Combine(_host.Folder, SettingComponent.FileName));
        first.SetInt("Setting.QualityLevel", 1);
        first.Save();

        var settings = _host.Add<SettingComponent>();
        // The folder has to be set before the first step, because the component loads when it
        // starts and refuses a new folder from then on.
        settings.Folder = _host.Folder;
        _host.Step();

        // The default is 3, so the answer 1 can only come from the file.
        Assert.Equal(1, settings.GetInt("Setting.QualityLevel", 3));
        Assert.Throws<FrameworkException>(() => settings.Folder = Path.Combine(_host.Folder, "other"));
        settings.RemoveSetting("Setting.QualityLevel");
        settings.Save();
        Assert.DoesNotContain("QualityLevel", File.ReadAllText(settings.FilePath));
    }

    [Fact]
    public void A_save_on_a_full_disk_is_reported_and_keeps_the_old_file_and_the_values_in_memory()
    {
        var settings = _host.Add<SettingComponent>();
        settings.Folder = Path.GetDirectoryName(SettingsPath)!;
        _host.Step();
        settings.SetString("Setting.Language", "English");
        Assert.True(settings.Save());
        var before = File.ReadAllText(SettingsPath);
        var reported = new List<string>();
        settings.SaveFailed += reported.Add;

        // /dev/full stands in for a full file system: the write of this process's temporary file fails with ENOSPC.
        var temporary = new SettingsStore(SettingsPath).TempFilePath;
        File.CreateSymbolicLink(temporary, "/dev/full");
        settings.SetString("Setting.Language", "Korean");

        Assert.False(settings.Save());
        var error = Assert.Single(reported);
        Assert.Contains(SettingsPath, error);
        Assert.Contains("No space left on device", error);
        // The event and the log carry the same text, so a listener shows the user what the log
        // says.
        Assert.Contains(_host.LogLines, l => l.Level == Zund.Engine.LogLevel.Error && l.Text == error);
        Assert.Equal(before, File.ReadAllText(SettingsPath));
        Assert.Equal("Korean", settings.GetString("Setting.Language"));
        // LinkTarget looks at the link itself and is null once it is gone. Had it stayed, the next
        // save would write to the full device again and fail.
        Assert.Null(new FileInfo(temporary).LinkTarget); // the failed temporary file is gone

        // The new value was kept in memory, so saving again is enough and nothing has to be set
        // twice.
        Assert.True(settings.Save());
        Assert.Contains("Korean", File.ReadAllText(SettingsPath));
    }

    [Theory]
    [InlineData(1, true)] // a process that runs (init) may be saving right now
    [InlineData(2147483646, false)] // no process has this id: what it left is stale
    [InlineData(-1, false)] // this process
    public void Each_process_saves_through_its_own_temporary_file_and_a_load_deletes_only_what_ended_processes_left(int processId, bool kept)
    {
        var store = new SettingsStore(SettingsPath);
        store.SetString("Setting.Language", "English");
        store.Save();
        // Attribute arguments must be constants, so -1 marks the case whose id is known only at
        // run time.
        var id = processId == -1 ? Environment.ProcessId : processId;
        Assert.Equal($"{SettingsPath}.{Environment.ProcessId}.tmp", store.TempFilePath);
        var left = $"{SettingsPath}.{id}.tmp";
        File.WriteAllText(left, "{ \"Setting.Language\": \"Kor");

        var reloaded = new SettingsStore(SettingsPath);
        Assert.True(reloaded.Load());

        Assert.Equal("English", reloaded.GetString("Setting.Language"));
        // A temporary file is deleted when its process has ended or is this one. That of another
        // running process stays, since deleting it could break a save in progress.
        Assert.Equal(kept, File.Exists(left));
    }
}
