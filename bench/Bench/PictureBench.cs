using BenchmarkDotNet.Attributes;
using Digtown.Content.Panels;
using Digtown.Engine.Render;

namespace Digtown.Bench;

/// <summary>
/// The collectable pictures: painting a scene, cutting one fragment and washing out the board
/// from it, against making a sprite of prepared pixels (baseline), the only part left on the
/// main thread once the worker has prepared a picture.
/// </summary>
[MemoryDiagnoser]
public class PictureBench
{
    PictureArt.Painted _scene = null!;

    [GlobalSetup]
    public void Setup() => _scene = PictureArt.Paint(1);

    [Benchmark(Baseline = true)]
    public Sprite SpriteOfPreparedPixels() => PictureArt.Sprite(_scene.Pixels, PictureArt.PixelSize, "Full");

    [Benchmark]
    public object PaintScene() => PictureArt.Paint(1);

    [Benchmark]
    public Color[] CutFragment() => PictureArt.PiecePixels(_scene, 4);

    [Benchmark]
    public Color[] WashBoard() => PictureArt.BoardPixels(_scene);
}
