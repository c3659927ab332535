using System.Runtime.InteropServices;

namespace Quorvane.Desktop.Drawing;

/// <summary>The few OpenGL constants and entry points that raylib's layer does not cover.</summary>
internal static unsafe class Gl
{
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

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    public static extern void TexParameter(int target, int name, int value);

    [DllImport("libGL.so.1", EntryPoint = "glEnable")]
    public static extern void Enable(int capability);

    [DllImport("libGL.so.1", EntryPoint = "glDisable")]
    public static extern void Disable(int capability);

    [DllImport("libGL.so.1", EntryPoint = "glDrawElements")]
    public static extern void DrawElements(int mode, int count, int type, void* offset);

    [DllImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    public static extern void DepthFunc(int function);

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    public static extern void Flush();

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    public static extern void Finish();

    [DllImport("libGL.so.1", EntryPoint = "glPolygonOffset")]
    public static extern void PolygonOffset(float factor, float units);

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddress")]
    static extern IntPtr GetProcAddress(byte* name);

    static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blit;
    static delegate* unmanaged<int, int, int, int, int, int, void*, void> readPixels;

    static IntPtr Proc(string name)
    {
        var bytes = global::System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return GetProcAddress(p);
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
