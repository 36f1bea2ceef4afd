using System.Runtime.InteropServices;
using Plumora.Drawing;
using Plumora.Engine.Files;

namespace Plumora.Desktop;

/// <summary>
/// The graphics driver keeps compiled shaders in a cache folder of its own ($XDG_CACHE_HOME/mesa_shader_cache)
/// through a file it maps into memory: on a full disk, touching that file ends the program with a bus error
/// before a frame is drawn. Where that folder cannot be written, or its disk is short of room, the driver's
/// cache is switched off for this run, before the driver loads; the game only compiles its few shaders anew.
/// </summary>
internal static partial class ShaderCache
{
    /// <summary>Why the driver's cache was switched off for this run; null when it was left alone.</summary>
    public static string? OffBecause { get; private set; }

    /// <summary>Once, at start, before anything loads the graphics driver.</summary>
    public static void SwitchOffWhereItCannotWrite()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return;
        if (Environment.GetEnvironmentVariable("MESA_SHADER_CACHE_DISABLE") is { Length: > 0 }
            || Environment.GetEnvironmentVariable("MESA_GLSL_CACHE_DISABLE") is { Length: > 0 })
            return;
        if (Folder() is not { } folder || Problem(folder, DiskSpace.Free) is not { } why)
            return;
        OffBecause = $"{folder} {why}";
        Set("MESA_SHADER_CACHE_DISABLE", "true");
        // the name the driver read before it was renamed
        Set("MESA_GLSL_CACHE_DISABLE", "true");
    }

    /// <summary>Where the driver puts its cache, by the same rules it follows.</summary>
    private static string? Folder()
    {
        foreach (var name in new[] { "MESA_SHADER_CACHE_DIR", "MESA_GLSL_CACHE_DIR" })
        {
            if (Environment.GetEnvironmentVariable(name) is { Length: > 0 } given && Path.IsPathRooted(given))
                return given;
        }
        if (Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } cache && Path.IsPathRooted(cache))
            return Path.Combine(cache, "mesa_shader_cache");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", "mesa_shader_cache");
    }

    /// <summary>Why the folder (or the nearest thing above it that exists) takes no cache; null when it does.</summary>
    internal static string? Problem(string folder, Func<string, long?> freeSpace)
    {
        string? at = Path.GetFullPath(folder);
        while (at is not null && !Directory.Exists(at) && !File.Exists(at))
            at = Path.GetDirectoryName(at);
        if (at is null)
            return null;
        if (!Directory.Exists(at))
            return $"cannot be made: {at} is a file";
        try
        {
            if (access(at, 2 /* W_OK */) != 0)
                return $"cannot be written ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        if (freeSpace(at) is { } free && free < RasterCache.Reserve)
            return $"is on a disk with only {free >> 20} MB free";
        return null;
    }

    /// <summary>For this program and, before they load, the native libraries, which read the process's own environment.</summary>
    private static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        try
        {
            _ = setenv(name, value, 1);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int access(string path, int mode);
}
