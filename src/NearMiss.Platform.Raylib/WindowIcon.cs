using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// The game's icon images handed to raylib: shown as the window's icon (the window manager picks the size it
/// wants from the set), or written as PNG files, which needs no window (raylib's image functions run on the CPU).
/// </summary>
public static unsafe class WindowIcon
{
    /// <summary>Sets the open window's icon from one or more square images (RGBA, any sizes).</summary>
    public static void Set(IReadOnlyList<Texture> images)
    {
        if (images.Count == 0) return;
        var pinned = new System.Runtime.InteropServices.GCHandle[images.Count];
        var native = new Image[images.Count];
        try
        {
            for (int i = 0; i < images.Count; i++)
            {
                pinned[i] = System.Runtime.InteropServices.GCHandle.Alloc(images[i].pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
                native[i] = ImageOf(images[i], (void*)pinned[i].AddrOfPinnedObject());
            }
            // The window library copies the pixels, so they are let go of straight after.
            fixed (Image* list = native) RL.SetWindowIcons(list, native.Length);
        }
        finally
        {
            foreach (var h in pinned)
                if (h.IsAllocated) h.Free();
        }
    }

    /// <summary>Writes the image as a PNG file; a file that cannot be written is an <see cref="IOException"/>.</summary>
    public static void SavePng(Texture image, string path)
    {
        // Only raylib's warnings: a successful export is no news on the console.
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        bool ok;
        fixed (Color32* px = image.pixels) ok = RL.ExportImage(ImageOf(image, px), path);
        if (!ok) throw new IOException($"could not write {path}");
    }

    private static Image ImageOf(Texture t, void* pixels) => new()
    {
        Data = pixels, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
