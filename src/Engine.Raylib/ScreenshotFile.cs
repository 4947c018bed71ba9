using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Screenshots of the play area, or of the whole window, as PNG files. The frame thread only reads the pixels back; cropping, encoding and
/// the atomic write happen on a <see cref="DiskWriter"/>, so the frame never waits for the encoder or the disk.
/// </summary>
public static class ScreenshotFile
{
    static string? lastProblem;

    /// <summary>
    /// Why the last screenshot asked for by name (--screenshot) was not saved; null when it was. Such a failure is
    /// not warned about: the caller reports it in its one line.
    /// </summary>
    public static string? LastProblem => Volatile.Read(ref lastProblem);

    /// <summary>A fresh "screenshot-YYYYMMDD-HHMMSS[-n].png" in the folder.</summary>
    public static string NextPath(string folder, DateTime now)
    {
        var stem = $"screenshot-{now:yyyyMMdd-HHmmss}";
        var path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }

    /// <summary>
    /// Reads the drawn frame (before it is presented) and queues the PNG of the play area (the whole window when
    /// <paramref name="area"/> is null) on <paramref name="writer"/>:
    /// to <paramref name="path"/>, or, when it is null, to <see cref="NextPath"/> in <paramref name="folder"/>
    /// (named on the writer, which looks at the folder). <paramref name="saved"/> is called on the writer with
    /// the path written, or null when it could not be (warned).
    /// </summary>
    internal static unsafe void Queue(DiskWriter writer, string? path, string folder, DateTime taken, PlayArea? area, float pixelScale, Action<string?> saved)
    {
        // Read at the framebuffer's own size: raylib's screen capture multiplies its screen size by the display
        // scale, which after a resize on a scaled display is already in framebuffer pixels.
        int fw = RL.GetRenderWidth(), fh = RL.GetRenderHeight();
        var image = new Image { Data = Rlgl.ReadScreenPixels(fw, fh), Width = fw, Height = fh, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var crop = area is PlayArea a ? new Rectangle(a.X * pixelScale, a.Y * pixelScale, a.Width * pixelScale, a.Height * pixelScale) : new Rectangle(0, 0, fw, fh);
        writer.Enqueue(new Job(image, crop, path, folder, taken, saved));
    }

    /// <summary>Crops, encodes and writes one read-back frame; owns the pixels and frees them.</summary>
    sealed unsafe class Job(Image image, Rectangle crop, string? path, string folder, DateTime taken, Action<string?> saved) : IDiskJob
    {
        public void Run()
        {
            string? written = null;
            if (path != null) Volatile.Write(ref lastProblem, null);
            try { written = Write(); }
            finally
            {
                RL.UnloadImage(image);
                saved(written);
            }
        }

        string? Fail(string problem)
        {
            if (path != null) Volatile.Write(ref lastProblem, problem);
            else Debug.LogWarning($"Screenshot not saved: {problem}");
            return null;
        }

        string? Write()
        {
            var target = path ?? folder;
            try
            {
                var dir = path == null ? folder : Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                target = path ?? NextPath(folder, taken);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail($"cannot create the folder for {target} ({LogText.Plain(e.Message)})");
            }
            if (crop.Width > 0 && crop.Height > 0 && (crop.Width < image.Width || crop.Height < image.Height))
                RL.ImageCrop(ref image, crop);
            // The framebuffer's alpha is whatever blending left there; a screenshot is opaque.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = (byte*)RL.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0)
            {
                return Fail($"{target} could not be encoded");
            }
            try
            {
                AtomicFile.Write(target, new ReadOnlySpan<byte>(png, size));
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail($"{target} could not be written ({LogText.Plain(e.Message)})");
            }
            finally { RL.MemFree(png); }
        }
    }
}
