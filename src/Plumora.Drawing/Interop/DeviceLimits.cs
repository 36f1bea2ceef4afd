using System.Runtime.InteropServices;

namespace Plumora.Drawing.Interop;

/// <summary>What the OpenGL device in use can draw, asked of the context current on the calling thread.</summary>
internal static partial class DeviceLimits
{
    private const int MaxTextureSize = 0x0D33;
    private const int MaxViewportDims = 0x0D3A;
    private const int MaxRenderbufferSize = 0x84E8;

    /// <summary>The largest back buffer, each side no more than <paramref name="cap"/>; the cap when the device cannot say.</summary>
    public static (int Width, int Height) BackBuffer(int cap)
    {
        try
        {
            Span<int> viewport = stackalloc int[2];
            viewport.Clear();
            glGetIntegerv(MaxViewportDims, ref viewport[0]);
            var texture = 0;
            glGetIntegerv(MaxTextureSize, ref texture);
            var renderbuffer = 0;
            glGetIntegerv(MaxRenderbufferSize, ref renderbuffer);
            // The screenshot and the pictures go through textures and render targets as large as the window.
            var side = Math.Min(Known(texture, cap), Known(renderbuffer, cap));
            return (Math.Min(Known(viewport[0], cap), side), Math.Min(Known(viewport[1], cap), side));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return (cap, cap);
        }
    }

    private static int Known(int value, int cap) => value > 0 ? Math.Min(value, cap) : cap;

    [LibraryImport("libGL.so.1")]
    private static partial void glGetIntegerv(int name, ref int value);
}
