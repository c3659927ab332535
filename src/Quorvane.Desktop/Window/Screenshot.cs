using Quorvane.Desktop.Drawing;
using Raylib_cs;

namespace Quorvane.Desktop.Window;

/// <summary>
/// Writes what was drawn this frame to a PNG file, before the frame is shown. With multisampling the
/// window's samples are resolved into a plain framebuffer first, so the picture is smoothed as the
/// window shows it.
/// </summary>
internal static class Screenshot
{
    public static void Save(string path, bool multisampled, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Image image;
        if (multisampled)
        {
            var resolved = Raylib.LoadRenderTexture(width, height);
            try
            {
                Rlgl.BindFramebuffer(Gl.ReadFramebuffer, 0);
                Rlgl.BindFramebuffer(Gl.DrawFramebuffer, resolved.Id);
                Gl.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, Gl.ColorBufferBit, Gl.Nearest);
                Rlgl.BindFramebuffer(Gl.ReadFramebuffer, resolved.Id);
                image = Raylib.LoadImageFromScreen();
            }
            finally
            {
                Rlgl.BindFramebuffer(Gl.ReadFramebuffer, 0);
                Rlgl.BindFramebuffer(Gl.DrawFramebuffer, 0);
                Raylib.UnloadRenderTexture(resolved);
            }
        }
        else image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, path)) throw new IOException($"the picture could not be written to {path}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
