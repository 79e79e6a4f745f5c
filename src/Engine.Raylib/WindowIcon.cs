using Engine.Diagnostics;
using Engine.Graphics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>The window's icon, drawn from the game's SVG icon at the sizes a taskbar and a window switcher pick from.</summary>
internal static unsafe class WindowIcon
{
    private static readonly int[] Sizes = [16, 32, 48, 64, 128];

    /// <summary>Sets it on the open window; a picture that cannot be drawn leaves the window without one, said in the log.</summary>
    public static void Set(string svgFile)
    {
        IconPicture[] pictures;
        try
        {
            pictures = Sizes.Select(size => IconPicture.Render(svgFile, size)).ToArray();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or UnauthorizedAccessException)
        {
            Log.Warning($"The window has no icon: {e.Message}");
            return;
        }
        var handles = pictures.Select(p => System.Runtime.InteropServices.GCHandle.Alloc(p.Pixels, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = new Image[pictures.Length];
            for (int i = 0; i < pictures.Length; i++)
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = pictures[i].Size,
                    Height = pictures[i].Size,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            // The window system keeps a copy: the pixels may go once the call returns.
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }
}
