/*
 * Keeps a raylib texture for an engine texture by storing an Uploaded record in that texture's
 * HostHandle, so lookups need no dictionary. Get compares versions, then returns, updates in place
 * or replaces the GPU copy. The list holds the same records so that Dispose can unload them.
 */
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
                // UpdateTexture cannot change dimensions, so a resize, say 64x64 to 128x64, needs
                // a new GPU texture. The old one is freed here, which leaves a Texture2D kept from
                // an earlier Get unusable.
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
