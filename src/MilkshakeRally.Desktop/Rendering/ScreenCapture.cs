using Raylib_cs;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>Saves what has been drawn so far this frame as a PNG file (call before the frame is shown).</summary>
internal static unsafe class ScreenCapture
{
    /// <summary>Writes the current frame to <paramref name="path"/>; false (and the reason) when it could not.</summary>
    public static bool SavePng(string path, out string? problem)
    {
        problem = null;
        Rlgl.DrawRenderBatchActive(); // anything still batched belongs in the picture
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data is null || size <= 0)
            {
                problem = "the frame could not be encoded as PNG";
                return false;
            }
            try
            {
                // Written by .NET rather than raylib so any path works, not only ASCII ones.
                var folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                var temp = path + ".tmp";
                using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
                    file.Write(new ReadOnlySpan<byte>(data, size));
                File.Move(temp, path, overwrite: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                return false;
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
