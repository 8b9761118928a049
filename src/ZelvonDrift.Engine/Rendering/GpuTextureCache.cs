using System.Runtime.InteropServices;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace ZelvonDrift.Engine;

/// <summary>
/// GPU copies of textures for window backends, keyed by the texture and refreshed when its version changes.
/// Shared by the 3D renderer and the interface painter; only valid while a window is open.
/// Rows go up as stored, bottom row first, so texture coordinate v = 0 is the bottom as meshes expect;
/// Raylib's 2D calls treat row 0 as the top, so 2D drawing passes a negative source height.
/// </summary>
internal static unsafe class GpuTextureCache
{
    private struct Entry
    {
        public RlTexture Native;
        public int Version;
        public int Width;
        public int Height;
    }

    private static readonly Dictionary<Texture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);

    public static RlTexture Get(Texture2D texture)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, texture, out var existed);
        if (existed && e.Version == texture.version && e.Width == texture.width && e.Height == texture.height) return e.Native;
        fixed (Color32* data = texture.RawPixels)
        {
            if (existed && e.Width == texture.width && e.Height == texture.height)
            {
                Raylib.UpdateTexture(e.Native, data);
            }
            else
            {
                if (existed) Raylib.UnloadTexture(e.Native);
                var image = new Raylib_cs.Image
                {
                    Data = data,
                    Width = texture.width,
                    Height = texture.height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                e.Native = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(e.Native, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(e.Native, texture.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        e.Version = texture.version;
        e.Width = texture.width;
        e.Height = texture.height;
        return e.Native;
    }

    /// <summary>Drops copies of destroyed textures.</summary>
    public static void Sweep()
    {
        foreach (var (texture, e) in entries)
        {
            if (!texture.IsDestroyed) continue;
            Raylib.UnloadTexture(e.Native);
            entries.Remove(texture);
        }
    }

    // The copies of an earlier window died with its context: forget them without unloading.
    [ResetOnHostStart]
    private static void ResetStatics() => entries.Clear();

    public static void Clear()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Native);
        entries.Clear();
    }
}
