using Raylib_cs;
using Squeaky.Game.Icons;
using Squeaky.Platform.Core;

namespace Squeaky.Desktop.Window;

/// <summary>The game's icon on its window, painted at the sizes a title bar and a task switcher show.</summary>
internal static unsafe class WindowIcon
{
    private static readonly int[] Sizes = [16, 32, 64, 128];
    private static readonly Lazy<byte[][]> Pictures = new(() => Sizes.Select(AppIconFiles.TopDownRgba).ToArray());

    /// <summary>Starts painting the icon on a worker thread, so the window finds it painted when it opens.</summary>
    public static void PaintAhead() => LazyAhead.Start(Pictures);

    /// <summary>Sets the icon on the open window; the windowing system keeps its own copy of the pixels.</summary>
    public static void Apply()
    {
        var pictures = Pictures.Value;
        var handles = pictures.Select(p => System.Runtime.InteropServices.GCHandle.Alloc(p, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Image[Sizes.Length];
            for (var i = 0; i < Sizes.Length; i++)
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(), Width = Sizes[i], Height = Sizes[i], Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            Raylib.SetWindowIcons(images, Sizes.Length);
        }
        finally
        {
            foreach (var handle in handles) handle.Free();
        }
    }
}
