using System.Text;
using Plumora.Engine.Services;
using Plumora.Engine.Store;

namespace Plumora.Desktop;

/// <summary>
/// A plain <c>key = value</c> text, one setting a line, '#' starting a comment line. Lines that are not
/// settings are kept as they are, so a hand-edited file keeps its comments when the program writes it back.
/// </summary>
internal sealed class SettingsFile
{
    private readonly List<(string? Key, string Text)> lines = [];

    public string Path { get; }

    private SettingsFile(string path) => Path = path;

    public static SettingsFile Empty(string path) => new(path);

    /// <summary>Reads the file; a missing one is empty, an unreadable one is empty with a log line.</summary>
    public static SettingsFile Read(string path, ILog log)
    {
        var file = new SettingsFile(path);
        string[] text;
        try
        {
            if (!File.Exists(path))
                return file;
            // bounded, and a pipe or device under the name reads as empty instead of blocking the start
            var bytes = DiskStoreFiles.ReadBounded(path, StoreFormat.MaxBytes, "a settings file");
            text = Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF').ReplaceLineEndings("\n").Split('\n');
            if (text.Length > 0 && text[^1].Length == 0)
                text = text[..^1];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Info($"settings {Printable.Quote(path)} cannot be read ({ex.Message}); going without them");
            return file;
        }
        for (var i = 0; i < text.Length; i++)
        {
            var line = text[i];
            var trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#')
            {
                file.lines.Add((null, line));
                continue;
            }
            var eq = trimmed.IndexOf('=', StringComparison.Ordinal);
            var key = eq > 0 ? trimmed[..eq].Trim() : "";
            if (key.Length == 0)
            {
                log.Info($"settings {Printable.Quote(path)} line {i + 1} is not 'key = value'; ignored");
                file.lines.Add((null, line));
                continue;
            }
            file.lines.Add((key, line));
        }
        return file;
    }

    /// <summary>The value of the last line with this key, trimmed; null when there is none.</summary>
    public string? Get(string key)
    {
        for (var i = lines.Count - 1; i >= 0; i--)
        {
            if (string.Equals(lines[i].Key, key, StringComparison.Ordinal))
            {
                var text = lines[i].Text;
                return text[(text.IndexOf('=', StringComparison.Ordinal) + 1)..].Trim();
            }
        }
        return null;
    }

    /// <summary>Whether anything was set to a new value since the file was read.</summary>
    public bool Changed { get; private set; }

    public void Set(string key, string value)
    {
        if (string.Equals(Get(key), value, StringComparison.Ordinal))
            return;
        Changed = true;
        var text = $"{key} = {value}";
        for (var i = lines.Count - 1; i >= 0; i--)
        {
            if (string.Equals(lines[i].Key, key, StringComparison.Ordinal))
            {
                lines[i] = (key, text);
                return;
            }
        }
        lines.Add((key, text));
    }

    /// <summary>
    /// Writes the file whole or not at all: a temporary file, flushed, renamed over the old one. A settings file
    /// that is a link to a file elsewhere is replaced there, so the link stays; a link to anything else is left alone.
    /// </summary>
    public bool Write(ILog log)
    {
        var target = Path;
        if (new FileInfo(Path).LinkTarget is { } to)
        {
            if (DiskStoreFiles.FileBehindLink(Path) is not { } file)
            {
                log.Info($"settings {Printable.Quote(Path)} is a link to {Printable.Quote(to)}, which is no file of settings; not written");
                return false;
            }
            target = file;
        }
        var temp = target + ".tmp";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            var text = new StringBuilder();
            foreach (var (_, line) in lines)
                text.Append(line).Append('\n');
            // made new, never opened through a link or a pipe left under its name
            using (var stream = DiskStoreFiles.CreateReplacing(temp))
            {
                var bytes = Encoding.UTF8.GetBytes(text.ToString());
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Info($"settings {Printable.Quote(Path)} cannot be written ({ex.Message})");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException or ArgumentException)
            {
            }
            return false;
        }
    }
}
