using System.Runtime.InteropServices;

namespace Quorvane.Desktop.Drawing;

/// <summary>The few OpenGL constants and entry points that raylib's layer does not cover. They are bound to the
/// system's OpenGL library, whose name is the Linux one's here and is looked up for the other systems by
/// <see cref="UseSystemLibrary"/>.</summary>
internal static unsafe class Gl
{
    const string Library = "libGL.so.1";

    public const int Float = 0x1406;
    public const int Triangles = 0x0004;
    public const int UnsignedInt = 0x1405;
    public const int Framebuffer = 0x8D40;
    public const int DepthBufferBit = 0x00000100;
    public const int UnsignedByte = 0x1401;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int ColorBufferBit = 0x00004000;
    public const int Nearest = 0x2600;
    public const int Rgba = 0x1908;
    public const int Front = 0x0404;
    public const int Back = 0x0405;

    public const int Texture2D = 0x0DE1;
    public const int TextureMinFilter = 0x2801;
    public const int TextureMagFilter = 0x2800;
    public const int Linear = 0x2601;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int Lequal = 0x0203;
    public const int Always = 0x0207;
    public const int None = 0;
    public const int PolygonOffsetFill = 0x8037;
    public const int TextureSwizzleR = 0x8E42;
    public const int TextureSwizzleG = 0x8E43;
    public const int TextureSwizzleB = 0x8E44;
    public const int TextureSwizzleA = 0x8E45;
    public const int One = 1;
    public const int Red = 0x1903;

    [DllImport(Library, EntryPoint = "glTexParameteri")]
    public static extern void TexParameter(int target, int name, int value);

    [DllImport(Library, EntryPoint = "glEnable")]
    public static extern void Enable(int capability);

    [DllImport(Library, EntryPoint = "glDisable")]
    public static extern void Disable(int capability);

    [DllImport(Library, EntryPoint = "glDrawElements")]
    public static extern void DrawElements(int mode, int count, int type, void* offset);

    [DllImport(Library, EntryPoint = "glDepthFunc")]
    public static extern void DepthFunc(int function);

    [DllImport(Library, EntryPoint = "glFlush")]
    public static extern void Flush();

    [DllImport(Library, EntryPoint = "glFinish")]
    public static extern void Finish();

    [DllImport(Library, EntryPoint = "glPolygonOffset")]
    public static extern void PolygonOffset(float factor, float units);

    [DllImport(Library, EntryPoint = "glXGetProcAddress")]
    static extern IntPtr GetProcAddressGlx(byte* name);

    [DllImport("opengl32.dll", EntryPoint = "wglGetProcAddress")]
    static extern IntPtr GetProcAddressWgl(byte* name);

    /// <summary>The system's OpenGL library by the name each system gives it: opengl32 on Windows, the OpenGL
    /// framework on macOS (libGL elsewhere, as the entry points name it). Called before the first entry point.</summary>
    public static void UseSystemLibrary()
    {
        if (systemLibrary != IntPtr.Zero || !(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())) return;
        systemLibrary = NativeLibrary.Load(SystemLibraryName);
        NativeLibrary.SetDllImportResolver(typeof(Gl).Assembly, (name, _, _) => name == Library ? systemLibrary : IntPtr.Zero);
    }

    static string SystemLibraryName =>
        OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : Library;

    static IntPtr systemLibrary;

    static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blit;
    static delegate* unmanaged<int, int, int, int, int, int, void*, void> readPixels;

    /// <summary>An entry point of the current context's library: asked of GLX on Linux; on Windows of WGL, which knows
    /// only what came after OpenGL 1.1, the rest being the library's own exports; on macOS the framework exports all.</summary>
    static IntPtr Proc(string name)
    {
        if (OperatingSystem.IsMacOS()) return NativeLibrary.GetExport(systemLibrary, name);
        var bytes = global::System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            if (!OperatingSystem.IsWindows()) return GetProcAddressGlx(p);
            var found = GetProcAddressWgl(p);
            // WGL answers 0 to 3 or -1 for the functions it does not know.
            return found is 0 or 1 or 2 or 3 or -1 ? NativeLibrary.GetExport(systemLibrary, name) : found;
        }
    }

    /// <summary>Copies a rectangle between the bound read and draw framebuffers (resolves multisampling).</summary>
    public static void BlitFramebuffer(int x0, int y0, int x1, int y1, int dx0, int dy0, int dx1, int dy1, int mask, int filter)
    {
        if (blit == null) blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Proc("glBlitFramebuffer");
        blit(x0, y0, x1, y1, dx0, dy0, dx1, dy1, mask, filter);
    }

    public static void ReadPixels(int x, int y, int width, int height, void* into)
    {
        if (readPixels == null) readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)Proc("glReadPixels");
        readPixels(x, y, width, height, Rgba, UnsignedByte, into);
    }
}
