using Raylib_cs;
using Squeaky.Platform.Hosting;

namespace Squeaky.Desktop.Window;

/// <summary>
/// Saves the picture drawn so far this frame as a PNG. The window's multisampled buffer is first resolved into a
/// plain render texture, since reading it directly returns unsmoothed samples on some drivers (Mesa's among them).
/// </summary>
internal static unsafe class Screenshot
{
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlColorBufferBit = 0x4000;
    private const uint GlNearest = 0x2600;

    /// <summary>Call before EndDrawing; creates the folder. A file that cannot be written throws <see cref="OutputFileException"/>.</summary>
    public static void Save(string path)
    {
        var fullPath = Path.GetFullPath(path);
        try
        {
            if (Path.GetDirectoryName(fullPath) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OutputFileException($"cannot write the screenshot '{fullPath}': {e.Message}");
        }
        Rlgl.DrawRenderBatchActive();
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlLibrary.Function("glBlitFramebuffer");

        var resolved = Raylib.LoadRenderTexture(width, height);
        var image = default(Image);
        try
        {
            Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, resolved.Id);
            blit(0, 0, width, height, 0, 0, width, height, GlColorBufferBit, GlNearest);
            Rlgl.BindFramebuffer(GlFramebuffer, 0);
            image = Raylib.LoadImageFromTexture(resolved.Texture);
            // GL rows run bottom-up; PNG rows top-down. Blending leaves partial alpha behind: the picture is opaque.
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            WritePng(image, fullPath);
        }
        finally
        {
            Rlgl.BindFramebuffer(GlFramebuffer, 0);
            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(resolved);
        }
    }

    // Encoded in memory and written by .NET, so a full disk or a refused path is an error here, not a silent loss.
    private static void WritePng(Image image, string fullPath)
    {
        var size = 0;
        byte* png;
        fixed (byte* fileType = ".png\0"u8) png = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)fileType, &size);
        if (png is null) throw new OutputFileException($"cannot write the screenshot '{fullPath}': the picture could not be encoded");
        try
        {
            using var file = new FileStream(fullPath, FileMode.Create, FileAccess.Write);
            file.Write(new ReadOnlySpan<byte>(png, size));
            file.Flush(flushToDisk: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OutputFileException($"cannot write the screenshot '{fullPath}': {e.Message}");
        }
        finally
        {
            Raylib.MemFree(png);
        }
    }
}
