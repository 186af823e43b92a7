using StbImageSharp;
using StbImageWriteSharp;

namespace Tablemate.Engine;

/// <summary>
/// An RGBA8 image held in memory (rows top to bottom). Hosts upload it for drawing and re-upload when
/// <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height}");
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException($"pixel data has {Pixels.Length} bytes, a {width}x{height} RGBA texture needs {width * height * 4}");
    }

    public string Name { get; set; } = "";
    public int Width { get; private set; }
    public int Height { get; private set; }
    public byte[] Pixels { get; private set; }

    /// <summary>Bumped by every change of the pixels.</summary>
    public int Version { get; private set; }

    /// <summary>Host-side handle (a GPU texture); owned by the host that set it.</summary>
    public object? HostHandle { get; set; }

    /// <summary>Decodes PNG, JPEG, BMP, TGA or GIF data; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static Texture2D Decode(byte[] encoded, string name = "")
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"image '{name}' cannot be decoded: {e.Message}", e);
        }
        return new Texture2D(image.Width, image.Height, image.Data) { Name = name };
    }

    /// <summary>Replaces the content with decoded image data, keeping this object (and its users) valid.</summary>
    public void LoadImage(byte[] encoded)
    {
        var decoded = Decode(encoded, Name);
        Width = decoded.Width;
        Height = decoded.Height;
        Pixels = decoded.Pixels;
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]) = c.ToBytes();
        Version++;
    }

    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != Pixels.Length) throw new ArgumentException("pixel data size does not match the texture");
        Pixels = rgba;
        Version++;
    }

    /// <summary>Gives the texture a new size and content, keeping this object (and its users) valid.</summary>
    public void Reinitialize(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height}");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"pixel data has {rgba.Length} bytes, a {width}x{height} RGBA texture needs {width * height * 4}");
        (Width, Height, Pixels) = (width, height, rgba);
        Version++;
    }

    /// <summary>Marks the pixels changed after writing into <see cref="Pixels"/> directly.</summary>
    public void Apply() => Version++;

    public byte[] EncodeToPNG()
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    public byte[] EncodeToJPG(int quality = 90)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, quality);
        return ms.ToArray();
    }
}
