/*
 * Checks how device facts are read from Linux system files and what replaces them when they are
 * missing. A temporary folder plays the file system root, so the tests write only the files they
 * need and the machine's own files stay out of the answers.
 */
using System.Globalization;
using Zund.Engine;

namespace Engine.Tests;

public class DeviceInformationTests
{
    [Fact]
    public void Linux_answers_come_from_the_system_files()
    {
        using var root = new TempFolder();
        root.Write("sys/class/dmi/id/product_name", "ThinkPad X1 Carbon\n");
        root.Write("sys/class/dmi/id/sys_vendor", "LENOVO\n");
        root.Write("etc/os-release", "NAME=\"Debian GNU/Linux\"\nPRETTY_NAME=\"Debian GNU/Linux 12 (bookworm)\"\nID=debian\n");
        root.Write("proc/meminfo", "MemTotal:       24678064 kB\nMemFree:        21972560 kB\n");
        var device = new DeviceInformation(root.Path, CultureInfo.GetCultureInfo("de-DE"));

        Assert.Equal("LENOVO ThinkPad X1 Carbon", device.Model);
        Assert.Equal("Debian GNU/Linux 12 (bookworm)", device.OperatingSystem);
        // 24678064 kB / 1024 is 24099.67, so the result is cut down to whole megabytes, not
        // rounded.
        Assert.Equal(24099, device.SystemMemoryMegabytes);
        Assert.Equal("de-DE", device.Language);
    }

    /// <summary>
    /// The first case ends in a NUL character that must be trimmed, and the second needs the text
    /// after the tab and colon.
    /// </summary>
    [Theory]
    [InlineData("proc/device-tree/model", "Raspberry Pi 4 Model B Rev 1.4\0", "Raspberry Pi 4 Model B Rev 1.4")]
    [InlineData("proc/cpuinfo", "processor\t: 0\nmodel name\t: AMD EPYC\n", "AMD EPYC")]
    public void Without_a_product_name_the_board_or_processor_names_the_model(string file, string text, string model)
    {
        using var root = new TempFolder();
        root.Write(file, text);
        Assert.Equal(model, new DeviceInformation(root.Path).Model);
    }

    [Fact]
    public void Missing_files_fall_back_to_the_runtime()
    {
        using var root = new TempFolder();
        var device = new DeviceInformation(root.Path, CultureInfo.InvariantCulture);

        Assert.EndsWith(" computer", device.Model);
        Assert.Equal(System.Runtime.InteropServices.RuntimeInformation.OSDescription, device.OperatingSystem);
        Assert.True(device.SystemMemoryMegabytes > 0);
        // The invariant culture names no language, so English is reported.
        Assert.Equal("en", device.Language);
    }
}
