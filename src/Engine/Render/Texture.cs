using Raylib_cs;

namespace Digtown.Engine.Render;

/// <summary>
/// An RGBA image kept on the CPU (<see cref="Pixels"/>, row 0 at the top) and mirrored on the
/// GPU when there is a window. The GPU copy is made the first time the texture is drawn, and
/// the dirty region (see <see cref="MarkDirty(int,int,int,int)"/>) is uploaded before the next
/// draw, so code that edits pixels every frame (the terrain) uploads only what changed.
/// Headless runs never touch the GPU.
/// </summary>
public sealed class Texture : IDisposable
{
    uint _id;
    int _generation = -1;
    int _dirtyX0, _dirtyY0, _dirtyX1, _dirtyY1;
    bool _smooth = true, _filterDirty;
    int _version;
    Texture? _silhouette;
    int _silhouetteVersion = -1;
    static Color[] _staging = new Color[256];

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is out of range");
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
        MarkDirty();
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major pixels, row 0 at the top. Call MarkDirty after changing them.</summary>
    public Color[] Pixels { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>Bilinear filtering (default) or nearest-pixel.</summary>
    public bool Smooth
    {
        get => _smooth;
        set { if (_smooth != value) { _smooth = value; _filterDirty = true; } }
    }

    public Color GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color c) => Pixels[y * Width + x] = c;

    public void MarkDirty() => MarkDirty(0, 0, Width, Height);

    /// <summary>Marks a region as changed; regions marked before the next draw are merged.</summary>
    public void MarkDirty(int x, int y, int width, int height)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(Width, x + width), y1 = Math.Min(Height, y + height);
        if (x1 <= x0 || y1 <= y0) return;
        _version++;
        if (_dirtyX1 <= _dirtyX0) { _dirtyX0 = x0; _dirtyY0 = y0; _dirtyX1 = x1; _dirtyY1 = y1; return; }
        _dirtyX0 = Math.Min(_dirtyX0, x0); _dirtyY0 = Math.Min(_dirtyY0, y0);
        _dirtyX1 = Math.Max(_dirtyX1, x1); _dirtyY1 = Math.Max(_dirtyY1, y1);
    }

    /// <summary>A white copy with the same alpha, which a tint turns into a solid shadow; made again after the pixels change.</summary>
    public Texture Silhouette()
    {
        if (_silhouette != null && _silhouetteVersion == _version) return _silhouette;
        _silhouette ??= new Texture(Width, Height) { Smooth = _smooth };
        var to = _silhouette.Pixels;
        for (int i = 0; i < Pixels.Length; i++) to[i] = new Color(255, 255, 255, Pixels[i].A);
        _silhouette.MarkDirty();
        _silhouetteVersion = _version;
        return _silhouette;
    }

    internal bool HasDirtyRegion => _dirtyX1 > _dirtyX0;

    /// <summary>The GPU texture id, made or refreshed as needed; only called while drawing in a window.</summary>
    internal unsafe uint Bind()
    {
        if (IsDisposed) return Rlgl.GetTextureIdDefault();
        if (_generation != RenderSystem.GpuGeneration || _id == 0)
        {
            fixed (Color* p = Pixels)
                _id = Rlgl.LoadTexture(p, Width, Height, PixelFormat.UncompressedR8G8B8A8, 1);
            _generation = RenderSystem.GpuGeneration;
            _dirtyX0 = _dirtyX1 = 0;
            _filterDirty = true;
            const int wrapS = 0x2802, wrapT = 0x2803, clamp = 0x812F;
            Rlgl.TextureParameters(_id, wrapS, clamp);
            Rlgl.TextureParameters(_id, wrapT, clamp);
        }
        if (_filterDirty)
        {
            const int mag = 0x2800, min = 0x2801, linear = 0x2601, nearest = 0x2600;
            Rlgl.TextureParameters(_id, mag, _smooth ? linear : nearest);
            Rlgl.TextureParameters(_id, min, _smooth ? linear : nearest);
            _filterDirty = false;
        }
        if (HasDirtyRegion) Upload();
        return _id;
    }

    unsafe void Upload()
    {
        int w = _dirtyX1 - _dirtyX0, h = _dirtyY1 - _dirtyY0;
        if (w == Width)
        {
            fixed (Color* p = &Pixels[_dirtyY0 * Width])
                Rlgl.UpdateTexture(_id, 0, _dirtyY0, w, h, PixelFormat.UncompressedR8G8B8A8, p);
        }
        else
        {
            if (_staging.Length < w * h) _staging = new Color[Math.Max(w * h, _staging.Length * 2)];
            for (int y = 0; y < h; y++)
                Array.Copy(Pixels, (_dirtyY0 + y) * Width + _dirtyX0, _staging, y * w, w);
            fixed (Color* p = _staging)
                Rlgl.UpdateTexture(_id, _dirtyX0, _dirtyY0, w, h, PixelFormat.UncompressedR8G8B8A8, p);
        }
        _dirtyX0 = _dirtyX1 = 0;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        _silhouette?.Dispose();
        if (_id != 0 && _generation == RenderSystem.GpuGeneration && RenderSystem.GpuAvailable) Rlgl.UnloadTexture(_id);
        _id = 0;
    }
}
