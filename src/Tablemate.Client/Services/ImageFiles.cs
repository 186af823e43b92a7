using System.Collections;
using Tablemate.Engine;
using Tablemate.Engine.Storage;
using Tablemate.Formats.IO;

namespace Tablemate.Client.Services;

public enum ImageType { IMAGE = 0, SCREENSHOT = 1 }

/// <summary>Saving and loading the toolkit's pictures: names, folders, encoding, and the callbacks that report them.</summary>
public static class ImageFiles
{
    public static string DataFolder => ClientServices.Current.Folders.DataPath.TrimEnd('/');

    public static string Extension(string fileType) => fileType == "png" ? ".png" : ".jpg";

    /// <summary>
    /// "name_hh-mm-ss_dd-MM-yy.ext" in the album folder under the data folder (the data folder itself without an
    /// album); null (logged) when a name is not a plain file name.
    /// </summary>
    public static string? ScreenshotPath(string fileName, string albumName, string fileType, DateTime localTime)
    {
        if (!IsPlainName(fileName) || !(string.IsNullOrEmpty(albumName) || IsPlainName(albumName))) return Refused(fileName, albumName);
        var name = fileName + "_" + localTime.ToString("hh-mm-ss_dd-MM-yy", System.Globalization.CultureInfo.InvariantCulture) + Extension(fileType);
        return string.IsNullOrEmpty(albumName) ? DataFolder + "/" + name : DataFolder + "/" + albumName + "/" + name;
    }

    public static string? ImagePath(string fileName, string fileType) =>
        IsPlainName(fileName) ? DataFolder + "/" + fileName + Extension(fileType) : Refused(fileName, "");

    /// <summary>A name that stays inside its folder: no separators, not "." or "..", no control characters.</summary>
    static bool IsPlainName(string? name) =>
        !string.IsNullOrEmpty(name) && name is not ("." or "..") && name.IndexOfAny(['/', '\\', '\0']) < 0 && !name.Any(char.IsControl);

    static string? Refused(string fileName, string albumName)
    {
        Logger.Warning($"[NativeToolkit] picture not saved: '{fileName}' (album '{albumName}') is not a plain file name");
        return null;
    }

    /// <summary>Encodes (PNG for "png", else JPEG), writes through a temporary file, then reports the result.</summary>
    public static IEnumerator Save(Texture2D image, string fileType, string path, ImageType type)
    {
        var bytes = fileType == "png" ? image.EncodeToPNG() : image.EncodeToJPG();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllBytes(path, bytes);
            Logger.Log($"[NativeToolkit] picture saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error($"[NativeToolkit] picture not saved to {path}: {e.Message}");
            NativeUtilsForAndroid.CallBackToLua([new(NativeEventConst.EVENT_ID_KEY, NativeEventConst.IMAGE_SAVE_ERROR), new("error", e.Message)]);
        }
        NativeUtilsForAndroid.CallBackToLua([
            new(NativeEventConst.EVENT_ID_KEY, type == ImageType.SCREENSHOT ? NativeEventConst.SCREEN_SHOT : NativeEventConst.IMAGE_SAVE),
            new("res", true), new("path", path)]);
        yield break;
    }

    /// <summary>
    /// The picture of a PNG or JPEG file; null for "Cancelled" and, logged, for a file that is missing, unreadable
    /// or not a picture.
    /// </summary>
    public static Texture2D? Load(string path)
    {
        if (path == "Cancelled") return null;
        try
        {
            return Texture2D.Decode(File.ReadAllBytes(path), Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            Logger.Warning($"[NativeToolkit.LoadImageFromFile] {path} is not a readable PNG or JPEG picture: {e.Message}");
            return null;
        }
    }

    /// <summary>The part of a screen picture a script asked for (x, y, width, height from the bottom left); all zeros is the whole.</summary>
    public static Texture2D Crop(Texture2D screen, float x, float y, float width, float height)
    {
        if (x == 0 && y == 0 && width == 0 && height == 0) return screen;
        var left = Math.Clamp((int)x, 0, screen.Width - 1);
        var w = Math.Clamp((int)width, 1, screen.Width - left);
        var h = Math.Clamp((int)height, 1, screen.Height);
        var top = Math.Clamp(screen.Height - (int)y - h, 0, screen.Height - h);
        var pixels = new byte[w * h * 4];
        for (var row = 0; row < h; row++)
            Array.Copy(screen.Pixels, ((top + row) * screen.Width + left) * 4, pixels, row * w * 4, w * 4);
        return new Texture2D(w, h, pixels);
    }
}
