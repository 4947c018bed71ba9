using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Screenshots of the play area as PNG files.</summary>
public static class ScreenshotFile
{
    /// <summary>A fresh "screenshot-YYYYMMDD-HHMMSS[-n].png" in the folder.</summary>
    public static string NextPath(string folder, DateTime now)
    {
        var stem = $"screenshot-{now:yyyyMMdd-HHmmss}";
        var path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }

    /// <summary>Reads the drawn frame (before it is presented) and writes the play area to <paramref name="path"/>.</summary>
    internal static unsafe bool Save(string path, PlayArea area, float pixelScale)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Screenshot not saved: cannot create the folder for {path} ({e.Message})");
            return false;
        }
        // Read at the framebuffer's own size: raylib's screen capture multiplies its screen size by the display
        // scale, which after a resize on a scaled display is already in framebuffer pixels.
        int fw = RL.GetRenderWidth(), fh = RL.GetRenderHeight();
        var image = new Image { Data = Rlgl.ReadScreenPixels(fw, fh), Width = fw, Height = fh, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var crop = new Rectangle(area.X * pixelScale, area.Y * pixelScale, area.Width * pixelScale, area.Height * pixelScale);
        if (crop.Width > 0 && crop.Height > 0 && (crop.Width < image.Width || crop.Height < image.Height))
            RL.ImageCrop(ref image, crop);
        // The framebuffer's alpha is whatever blending left there; a screenshot is opaque.
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        bool ok = RL.ExportImage(image, Path.GetFullPath(path));
        RL.UnloadImage(image);
        if (!ok) Debug.LogWarning($"Screenshot not saved: {path} could not be written");
        return ok;
    }
}
