/*
 * Checks what Settings does when the path it is given is a link to a file, a link to nothing, or a
 * file far too large. Each test gets a temporary folder of its own, since xUnit makes a new
 * instance per test, and Dispose deletes it. The first path passed to Load is a file that does not
 * exist, so values can only come from the second; the ListLog shows what was reported.
 */
using Plumora.Engine.Testing;

namespace Plumora.Desktop.Tests;

public sealed class SettingsFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("plumora-settings-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private string In(string name) => Path.Combine(dir, name);

    [Fact]
    public void A_settings_file_linked_to_one_elsewhere_is_read_and_replaced_there_and_the_link_stays()
    {
        Directory.CreateDirectory(In("synced"));
        var target = In("synced/plumora settings");
        File.WriteAllText(target, "# mine\nsound.muted = true\n");
        Directory.CreateDirectory(In("config"));
        File.CreateSymbolicLink(In("config/settings"), target);
        var log = new ListLog();

        var settings = Settings.Load(In("none"), In("config/settings"), log);
        Assert.True(settings.Muted);
        settings.RememberMuted(false);
        Assert.True(settings.Save());

        Assert.Empty(log.Lines);
        // Replacing a file by renaming a new one over the link's path would turn the link into a
        // plain file; this and the next check show that the target was rewritten instead.
        Assert.Equal(target, new FileInfo(In("config/settings")).LinkTarget);
        Assert.Equal("# mine\nsound.muted = false\n", File.ReadAllText(target));
        // The target is alone in its folder, so the save left no temporary file beside it.
        Assert.Equal(["plumora settings"], Directory.GetFiles(In("synced")).Select(Path.GetFileName));
    }

    [Fact]
    public void A_settings_link_to_nothing_is_left_as_it_is()
    {
        Directory.CreateDirectory(In("config"));
        File.CreateSymbolicLink(In("config/settings"), In("missing"));
        var log = new ListLog();

        var settings = Settings.Load(In("none"), In("config/settings"), log);
        settings.RememberMuted(true);
        // The save reports failure and does not create the link's target.
        Assert.False(settings.Save());

        Assert.False(File.Exists(In("missing")));
        Assert.Equal(In("missing"), new FileInfo(In("config/settings")).LinkTarget);
        Assert.Contains(log.Lines, l => l.Contains("not written", StringComparison.Ordinal));
    }

    [Fact]
    public void A_settings_file_too_large_to_be_one_is_left_unread_and_called_what_it_is()
    {
        Directory.CreateDirectory(In("config"));
        // 3 << 19 is 1572864 bytes, one and a half times the limit of 1048576 named in the
        // message.
        File.WriteAllBytes(In("config/settings"), new byte[3 << 19]);
        var log = new ListLog();

        // Null means that no choice was read, which is different from false.
        Assert.Null(Settings.Load(In("none"), In("config/settings"), log).Muted);

        var said = Assert.Single(log.Lines);
        Assert.Contains("more than the 1048576 a settings file can", said, StringComparison.Ordinal);
    }
}
