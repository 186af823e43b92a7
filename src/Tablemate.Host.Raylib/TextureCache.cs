using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Tablemate.Engine.Texture2D;

namespace Tablemate.Host.Raylib;

/// <summary>GPU copies of engine textures, uploaded on first use and again whenever the texture's version changes.</summary>
public sealed unsafe class TextureCache : IDisposable
{
    sealed class Uploaded(Texture2D gpu, int version)
    {
        public Texture2D Gpu = gpu;
        public int Version = version;
    }

    readonly List<Uploaded> all = [];
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineTexture, GreyCopy> greys = new();

    public Texture2D Get(EngineTexture texture)
    {
        if (texture.HostHandle is Uploaded u)
        {
            if (u.Version == texture.Version) return u.Gpu;
            if (u.Gpu.Width == texture.Width && u.Gpu.Height == texture.Height)
            {
                fixed (byte* p = texture.Pixels) UpdateTexture(u.Gpu, p);
            }
            else
            {
                UnloadTexture(u.Gpu);
                u.Gpu = Upload(texture);
            }
            u.Version = texture.Version;
            return u.Gpu;
        }
        var made = new Uploaded(Upload(texture), texture.Version);
        texture.HostHandle = made;
        all.Add(made);
        return made.Gpu;
    }

    /// <summary>A greyscale copy of the texture (luminance 0.299 r + 0.587 g + 0.114 b, alpha kept), kept in step with it.</summary>
    public Texture2D GetGrey(EngineTexture texture)
    {
        if (!greys.TryGetValue(texture, out var copy) || copy.Texture.Width != texture.Width || copy.Texture.Height != texture.Height)
        {
            copy = new GreyCopy(new EngineTexture(texture.Width, texture.Height) { Name = texture.Name + " (grey)" });
            greys.AddOrUpdate(texture, copy);
        }
        if (copy.SourceVersion != texture.Version)
        {
            var (src, dst) = (texture.Pixels, copy.Texture.Pixels);
            for (var i = 0; i < src.Length; i += 4)
            {
                var l = (byte)Math.Clamp((int)MathF.Round(0.299f * src[i] + 0.587f * src[i + 1] + 0.114f * src[i + 2]), 0, 255);
                (dst[i], dst[i + 1], dst[i + 2], dst[i + 3]) = (l, l, l, src[i + 3]);
            }
            copy.Texture.Apply();
            copy.SourceVersion = texture.Version;
        }
        return Get(copy.Texture);
    }

    sealed class GreyCopy(EngineTexture texture)
    {
        public readonly EngineTexture Texture = texture;
        public int SourceVersion = -1;
    }

    static Texture2D Upload(EngineTexture texture)
    {
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = LoadTextureFromImage(image);
            SetTextureFilter(gpu, TextureFilter.Bilinear);
            return gpu;
        }
    }

    public void Dispose()
    {
        foreach (var u in all) UnloadTexture(u.Gpu);
        all.Clear();
    }
}
